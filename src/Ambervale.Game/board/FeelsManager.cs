using System.Numerics;
using Ambervale.Engine;

namespace Ambervale.Game;

/// <summary>
/// The board's feedback director: feedback cues on board events and the three on-board highlights
/// (the grid cell a carried hero would take, the enemies it would strike, the merge partner).
/// Minimal until its own work lands: the highlights work; the feedback operations have no players yet.
/// </summary>
public sealed class FeelsManager : Singleton<FeelsManager>
{
    public SceneObject? gridCellParticle;
    public IPrefab? enemyCellParticlePrefab;
    public List<SceneObject> enemyCellParticles = new();
    public SceneObject? mergeIndicatorParticle;

    public void RunTakeEntityFeedBack(Entity entity) { }
    public void RunPlaceEntityFeedBack(Entity entity) { }
    public void RunMergeEntityFeedBack(Entity entity) { }
    public void RunPreMergeEntityFeedBack(Entity entity) { }
    public void RunPlaceBoxFeedBack(Entity entity) { }
    public void RunOpenBoxFeedBack(Entity entity) { }
    public void RunCoinCollectFeedBack(Transform target) { }
    public void RunSpawnBoxFeedBack(Entity entity) { }

    public void RunMergeIndicatorShowingFeedBack(Entity entity)
    {
        if (!SceneObject.Exists(mergeIndicatorParticle)) return;
        var p = entity.Transform.Position;
        mergeIndicatorParticle!.Transform.Position = new Vector3(p.X, 0.2f, p.Z);
        mergeIndicatorParticle.SetActive(true);
    }

    public void PositionateGridCell(int x, int y)
    {
        if (!SceneObject.Exists(gridCellParticle)) return;
        if (!gridCellParticle!.ActiveSelf) gridCellParticle.SetActive(true);
        gridCellParticle.Transform.Position = new Vector3(x, 0.2f, y);
    }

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
            if (!SceneObject.Exists(marker) || !Exists(enemyList[i])) continue;
            var cell = EntityGrid.CellOf(enemyList[i].Transform.Position);
            if (!marker.ActiveSelf) marker.SetActive(true);
            marker.Transform.Position = new Vector3(cell.X, 0.2f, cell.Y);
        }
    }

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
