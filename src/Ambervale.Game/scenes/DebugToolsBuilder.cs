using Ambervale.Game.Core;

namespace Ambervale.Game.Scenes;

/// <summary>The debug helpers of a level scene; their keys work only in a development build.</summary>
public static class DebugToolsBuilder
{

    public static DebugTools Build(LevelBuildContext ctx)
    {
        var tools = ctx.World.CreateObject("DebugTools").AddComponent<DebugTools>();
        ctx.World.Assets.TryGet<DebugConfig>(AssetIds.DebugConfig, out var config);
        tools._config = config;
        tools.developmentKeys = ctx.Options.Development;
        return tools;
    }
}
