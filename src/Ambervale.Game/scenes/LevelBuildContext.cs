using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;
using Ambervale.Game.Board;
using Ambervale.Game.Content;

namespace Ambervale.Game.Scenes;

/// <summary>
/// What the builders of one level scene share while it is assembled: the world, the content, this
/// level's file, how the game was started, and the objects earlier builders made (camera, grid, …).
/// </summary>
public sealed class LevelBuildContext
{
    public LevelBuildContext(World world, GameContent content, LevelContent level, SceneOptions options)
    {
        World = world;
        Content = content;
        Level = level;
        Options = options;
    }

    public World World { get; }
    public GameContent Content { get; }
    public LevelContent Level { get; }
    public SceneOptions Options { get; }

    public Camera? Camera { get; set; }
    public EntityGrid? Grid { get; set; }
    public SelectionManager? Selection { get; set; }
    public FeelsManager? Feels { get; set; }
}
