using Ambervale.Game.Prefabs;
using Ambervale.Game.UI;

namespace Ambervale.Game.Scenes;

/// <summary>
/// Assembles a level scene from its level file. Each subsystem has its own builder; this method only
/// calls them in order. Add a subsystem by adding one call here (its builder reads what it needs
/// from the context and may leave what it made there for the builders after it).
/// </summary>
public static class LevelSceneBuilder
{
    public static void Build(LevelBuildContext ctx)
    {
        CameraBuilder.Build(ctx);
        CameraBuilder.BuildSun(ctx);
        BoardBuilder.Build(ctx);
        BoardManagersBuilder.Build(ctx);
        FeedbackBuilder.Build(ctx);
        OccupantBuilder.Build(ctx);
        ForgeBuilder.Build(ctx);
        SceneryBuilder.Build(ctx);
        HudBuilder.Build(ctx);
        BoxBuilder.Build(ctx.World, ctx.Content.Boxes, c => HeroPrefabBuilder.Registered(ctx.World, c));
        ServicesBuilder.Build(ctx);
        WindowsBuilder.Build(ctx);
        var settings = SettingsWindowBuilder.Build(ctx);
        DebugToolsBuilder.Build(ctx);
        var tutorial = TutorialBuilder.Build(ctx);
        TutorialBuilder.StepBackUnder(ctx.World, tutorial, settings?.SettingsPanel, settings?.ResetConfirmPanel, settings?.KeysPanel,
            settings?.StatisticsPanel, ctx.World.FindFirst<DebugConfirm>()?.panel);
        KeyboardBuilder.Build(ctx, settings);
    }
}
