namespace Ambervale.Game.Scenes;

/// <summary>What the scene builders take from the way the game was started.</summary>
/// <param name="Classic">The classic edition of the rules.</param>
/// <param name="Development">A development build: debug keys and tools in the scenes.</param>
public sealed record SceneOptions(bool Classic, bool Development);
