using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Feedback;
using Ambervale.Game.Combat;
using Ambervale.Game.Core;
using Ambervale.Game.Services;

namespace Ambervale.Game.Board;

/// <summary>
/// The board's feel. One authored feedback sequence per board event (a hero picked up, placed or
/// merged, a box spawned, landed or opened, a coin collected, a merge partner shown), each played on
/// the entity concerned by pointing the sequence's scale and position steps at it first; and the three
/// on-board highlights: the grid cell a carried hero would take, one marker per enemy it would strike,
/// and the merge indicator.
/// </summary>
public sealed class FeelsManager : Singleton<FeelsManager>
{
    public FeedbackPlayer? takeEntityFeedBack;
    public FeedbackPlayer? placeEntityFeedBack;
    public FeedbackPlayer? mergeEntityFeedBack;
    public FeedbackPlayer? preMergeEntityFeedBack;
    public FeedbackPlayer? placeBoxFeedBack;
    public FeedbackPlayer? openBoxFeedBack;
    public FeedbackPlayer? coinCollectFeedBack;
    public FeedbackPlayer? spawnBoxFeedBack;
    public FeedbackPlayer? mergeIndicatorShowingFeedBack;

    /// <summary>The grid-cell highlight, or absent.</summary>
    public SceneObject? gridCellParticle;

    /// <summary>Template of an enemy-cell marker, or absent.</summary>
    public IPrefab? enemyCellParticlePrefab;

    /// <summary>The markers made so far; reused, never destroyed, so the list only grows.</summary>
    public List<SceneObject> enemyCellParticles = new();

    public SceneObject? mergeIndicatorParticle;

    // ------------------------------------------------------------------ feedback operations

    public void RunTakeEntityFeedBack(Entity entity)
    {
        if (!Ready(takeEntityFeedBack, entity)) return;
        ChangeScaleFeedBackTargetParameter(takeEntityFeedBack!, entity.Transform);
        takeEntityFeedBack!.Play();
    }

    public void RunPlaceEntityFeedBack(Entity entity) => ScaleAndDestination(placeEntityFeedBack, entity);

    public void RunMergeEntityFeedBack(Entity entity)
    {
        // The merge sounds a step higher for every level the new hero has reached.
        if (Component.Exists(mergeEntityFeedBack) && entity is Hero hero) mergeEntityFeedBack!.SoundPitch = SoundCues.MergePitch(hero.Level);
        ScaleAndDestination(mergeEntityFeedBack, entity);
    }

    public void RunPreMergeEntityFeedBack(Entity entity) => ScaleAndDestination(preMergeEntityFeedBack, entity);

    public void RunPlaceBoxFeedBack(Entity entity) => ScaleAndDestination(placeBoxFeedBack, entity);

    public void RunOpenBoxFeedBack(Entity entity) => ScaleAndDestination(openBoxFeedBack, entity);

    public void RunCoinCollectFeedBack(Transform target)
    {
        if (!Component.Exists(coinCollectFeedBack) || target is null || !target.Object.IsAlive) return;
        ChangePositionFeedBackTargetParameter(coinCollectFeedBack!, target);
        coinCollectFeedBack!.Play();
    }

    public void RunSpawnBoxFeedBack(Entity entity)
    {
        if (!Ready(spawnBoxFeedBack, entity)) return;
        ChangeScaleFeedBackTargetParameter(spawnBoxFeedBack!, entity.Transform);
        ChangePositionFeedBackObjectParameter(spawnBoxFeedBack!, entity.Transform);
        spawnBoxFeedBack!.Play();
    }

    public void RunMergeIndicatorShowingFeedBack(Entity entity)
    {
        if (!Ready(mergeIndicatorShowingFeedBack, entity)) return;
        ChangePositionFeedBackTargetParameter(mergeIndicatorShowingFeedBack!, entity.Transform);
        mergeIndicatorShowingFeedBack!.Play();
    }

    /// <summary>Points the player's scale steps at <paramref name="target"/>.</summary>
    public static void ChangeScaleFeedBackTargetParameter(FeedbackPlayer player, Transform target) => player.SetScaleTarget(target);

    /// <summary>Sets the destination of the player's position steps.</summary>
    public static void ChangePositionFeedBackTargetParameter(FeedbackPlayer player, Transform target) => player.SetPositionDestination(target);

    /// <summary>Makes the player's position steps move <paramref name="target"/>'s object.</summary>
    public static void ChangePositionFeedBackObjectParameter(FeedbackPlayer player, Transform target) => player.SetPositionObject(target.Object.Transform);

    private static bool Ready(FeedbackPlayer? player, Entity? entity) => Component.Exists(player) && Component.Exists(entity);

    private static void ScaleAndDestination(FeedbackPlayer? player, Entity entity)
    {
        if (!Ready(player, entity)) return;
        ChangeScaleFeedBackTargetParameter(player!, entity.Transform);
        ChangePositionFeedBackTargetParameter(player!, entity.Transform);
        player!.Play();
    }

    // ------------------------------------------------------------------ highlights

    /// <summary>Shows the grid-cell highlight just above the centre of cell (x, y). Nothing hides it again in play.</summary>
    public void PositionateGridCell(int x, int y)
    {
        if (!SceneObject.Exists(gridCellParticle)) return;
        if (!gridCellParticle!.ActiveSelf) gridCellParticle.SetActive(true);
        gridCellParticle.Transform.Position = new Vector3(x, 0.2f, y);
    }

    /// <summary>One marker per enemy of the list at its cell; markers beyond the list hide. Marker i always belongs to enemy i.</summary>
    public void PositionateEnemyCell(List<Enemy> enemyList)
    {
        if (enemyCellParticlePrefab is null) return;
        int n = enemyList.Count, m = enemyCellParticles.Count;
        if (n > m)
        {
            for (int i = 0; i < n - m; i++)
                enemyCellParticles.Add(enemyCellParticlePrefab.InstantiateObject(World, Vector3.Zero, Quaternion.Identity, null));
        }
        else
        {
            for (int i = n; i < m; i++)
                if (SceneObject.Exists(enemyCellParticles[i])) enemyCellParticles[i].SetActive(false);
        }
        for (int i = 0; i < n; i++)
        {
            var marker = enemyCellParticles[i];
            if (!SceneObject.Exists(marker) || !Component.Exists(enemyList[i])) continue;
            var cell = EntityGrid.CellOf(enemyList[i].Transform.Position);
            if (!marker.ActiveSelf) marker.SetActive(true);
            marker.Transform.Position = new Vector3(cell.X, 0.2f, cell.Y);
        }
    }

    /// <summary>Hides every enemy-cell marker.</summary>
    public void DisableEnemyCell()
    {
        for (int i = 0; i < enemyCellParticles.Count; i++)
            if (SceneObject.Exists(enemyCellParticles[i])) enemyCellParticles[i].SetActive(false);
    }

    public void DisableGridCell()
    {
        if (SceneObject.Exists(gridCellParticle)) gridCellParticle!.SetActive(false);
    }

    public void DisableMergeIndicator()
    {
        if (SceneObject.Exists(mergeIndicatorParticle)) mergeIndicatorParticle!.SetActive(false);
    }
}
