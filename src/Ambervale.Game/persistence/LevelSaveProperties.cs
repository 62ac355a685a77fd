using Ambervale.Engine;

namespace Ambervale.Game;

/// <summary>
/// The live record of the current level's progress.
/// Minimal until its own work lands: only the counters the inventory, the HUD and the box generator use.
/// </summary>
public sealed class LevelSaveProperties : DataAsset
{
    public MainInfo mainInfo = new();
    public float collectedGold;

    /// <summary>The board snapshot, one entry per occupied position (minimal: nothing writes it yet).</summary>
    public List<GridInfo> gridSaves = new();

    /// <summary>Rebuilds the saved board into the grid. Minimal until its own work lands: does nothing.</summary>
    public void LoadGrid(Entity?[,] grid, Vector2Int gridSize) { }

    /// <summary>Sets the inventory's gold and gems from the stored copies.</summary>
    public void LoadResources()
    {
        var inventory = DataContainer.Instance?.Inventory;
        if (inventory is null) return;
        inventory.Gold = mainInfo.Gold;
        inventory.Gems = mainInfo.Gems;
    }

    /// <summary>Gives the HUD the stored hero price and purchase count, when a price was ever stored.</summary>
    public void LoadKnightPrice()
    {
        if (mainInfo.knightPrice <= 0) return;
        var hud = HUD.Instance;
        if (hud is null) return;
        hud.knightPrice = mainInfo.knightPrice;
        hud.summonedKnights = mainInfo.summonedKnights;
    }
}
