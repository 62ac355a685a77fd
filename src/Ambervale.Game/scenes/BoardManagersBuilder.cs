/*
 * Creates three scene objects for a level and records them in the build context for later
 * builders; the selection also gets a direct link to the feedback manager.
 */
using Ambervale.Game.Board;

namespace Ambervale.Game.Scenes;

/// <summary>The board's managers: the grid, the selection (with the camera's depth bounds) and the feedback director.</summary>
public static class BoardManagersBuilder
{
    public static void Build(LevelBuildContext ctx)
    {
        var world = ctx.World;
        var grid = world.CreateObject("EntityGrid").AddComponent<EntityGrid>();
        grid.GridSize = ctx.Level.gridSize;
        ctx.Grid = grid;

        var selection = world.CreateObject("SelectionManager").AddComponent<SelectionManager>();
        // The start depth is 5 - 118 * cos 50°, about -70.85, so a range of 1.5 either way gives
        // limits of about -72.35 and -69.35.
        float z = CameraBuilder.StartPosition.Z;
        selection._minDistance = z - CameraBuilder.DepthRange;
        selection._maxDistance = z + CameraBuilder.DepthRange;
        selection._cameraSpeedMobile = 6f;
        ctx.Selection = selection;

        var feels = world.CreateObject("FeelsManager").AddComponent<FeelsManager>();
        BoardBuilder.BuildHighlights(ctx, feels);
        selection._feelsManager = feels;
        ctx.Feels = feels;
    }
}
