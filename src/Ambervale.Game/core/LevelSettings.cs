namespace Ambervale.Game.Core;

/// <summary>One entry of the level list: the scene to load, whether a load skips it, its configuration.</summary>
public sealed class LevelSettings
{
    public string sceneName = "Level_1";
    public bool exclude;
    public LevelConfiguration? LevelConfiguration;
}
