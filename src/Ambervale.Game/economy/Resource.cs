using System.Collections;
using Ambervale.Engine;
using static Ambervale.Game.EnumKeeper;

namespace Ambervale.Game;

/// <summary>
/// A currency pickup on the board. Minimal until its own work lands: it registers itself, and
/// collecting it credits the inventory and frees its cell.
/// </summary>
public sealed class Resource : Entity
{
    public ResourceType resourceType;
    public float Value;

    protected override void OnStarted() => Initialize();

    public IEnumerator CollectCurrency()
    {
        var grid = EntityGrid.Instance;
        if (grid is not null && ReferenceEquals(grid.GetCell(entityPosition), this)) grid.ClearCell(entityPosition);
        DataContainer.Instance?.Inventory.ChangeResourceData(Value, resourceType, true);
        Object.Destroy();
        yield break;
    }
}
