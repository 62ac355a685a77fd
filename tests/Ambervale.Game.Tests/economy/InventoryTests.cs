/*
 * Checks how an inventory applies signed changes to its balances, which of them it copies into the
 * level record, and how it tracks the largest amount for its counting rate. A test builds a fresh
 * inventory, calls ChangeResourceData and then compares the balances, the Gold and Gems of
 * mainInfo, or lastChangeSum. Balance and SetBalance translate a ResourceType into the matching
 * property, which lets one theory cover four currencies. Nothing is shared between tests, and no
 * world or scene is needed.
 */
using Ambervale.Game.Economy;
using Ambervale.Game.Persistence;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Tests;

public class InventoryTests
{
    /// <summary>
    /// Hands back the same record object that the inventory holds in _saves, so a test reads the
    /// mirrored values straight from it.
    /// </summary>
    private static Inventory NewInventory(out LevelSaveProperties saves)
    {
        saves = new LevelSaveProperties();
        return new Inventory { _saves = saves };
    }

    /// <summary>
    /// Throws for a type without a balance, such as Chest, so a wrong data row fails loudly instead
    /// of comparing against a made-up number.
    /// </summary>
    private static float Balance(Inventory inv, ResourceType type) => type switch
    {
        ResourceType.Gold => inv.Gold,
        ResourceType.Gems => inv.Gems,
        ResourceType.Topaz => inv.Topaz,
        ResourceType.Emerald => inv.Emerald,
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    /// <summary>
    /// Goes round ChangeResourceData, so the starting amount is not mirrored; the chest test relies
    /// on this when it sets gold to 1 and still finds 0 in the record.
    /// </summary>
    private static void SetBalance(Inventory inv, ResourceType type, float value)
    {
        switch (type)
        {
            case ResourceType.Gold: inv.Gold = value; break;
            case ResourceType.Gems: inv.Gems = value; break;
            case ResourceType.Topaz: inv.Topaz = value; break;
            case ResourceType.Emerald: inv.Emerald = value; break;
        }
    }

    [Theory]
    [InlineData(ResourceType.Gold, 100f, -100f, 0f)]        // a balance of exactly zero is allowed
    [InlineData(ResourceType.Gold, 100f, -100.5f, 100f)]    // refused as a whole
    [InlineData(ResourceType.Gold, 0f, 25f, 25f)]
    [InlineData(ResourceType.Gems, 10f, 2.5f, 12.5f)]
    [InlineData(ResourceType.Gems, 10f, -10.01f, 10f)]
    [InlineData(ResourceType.Topaz, 5f, -6f, 5f)]
    [InlineData(ResourceType.Topaz, 5f, -5f, 0f)]
    [InlineData(ResourceType.Emerald, 0f, 3f, 3f)]
    [InlineData(ResourceType.Emerald, 2f, -2.5f, 2f)]
    public void A_change_applies_unless_the_balance_would_go_below_zero(ResourceType type, float start, float change, float expected)
    {
        var inv = NewInventory(out _);
        SetBalance(inv, type, start);

        inv.ChangeResourceData(change, type, true);

        Assert.Equal(expected, Balance(inv, type));
    }

    [Theory]
    [InlineData(ResourceType.Gold)]
    [InlineData(ResourceType.Gems)]
    public void Gold_and_gems_are_mirrored_into_the_level_record_only_when_the_change_applies(ResourceType type)
    {
        var inv = NewInventory(out var saves);
        SetBalance(inv, type, 100f);
        saves.mainInfo.Gold = saves.mainInfo.Gems = -1f; // marks "not written"

        inv.ChangeResourceData(-40f, type, false);
        float mirrored = type == ResourceType.Gold ? saves.mainInfo.Gold : saves.mainInfo.Gems;
        Assert.Equal(60f, mirrored);

        // 60 - 60.5 would leave -0.5, so the change is refused and the record must keep the 60
        // written by the first change.
        inv.ChangeResourceData(-60.5f, type, false);
        mirrored = type == ResourceType.Gold ? saves.mainInfo.Gold : saves.mainInfo.Gems;
        Assert.Equal(60f, mirrored);
        Assert.Equal(60f, Balance(inv, type));
    }

    [Fact]
    public void Topaz_and_emerald_never_touch_the_level_record()
    {
        var inv = NewInventory(out var saves);
        saves.mainInfo.Gold = 7f;
        saves.mainInfo.Gems = 8f;

        // The two amounts and the two record values all differ, so a mix-up between currencies
        // would show.
        inv.ChangeResourceData(3f, ResourceType.Topaz, true);
        inv.ChangeResourceData(4f, ResourceType.Emerald, true);

        Assert.Equal((3f, 4f), (inv.Topaz, inv.Emerald));
        Assert.Equal((7f, 8f), (saves.mainInfo.Gold, saves.mainInfo.Gems));
    }

    [Fact]
    public void A_chest_change_moves_only_the_counting_rate()
    {
        var inv = NewInventory(out var saves);
        inv.Gold = 1; inv.Gems = 2; inv.Topaz = 3; inv.Emerald = 4;

        // The rate takes the size of a change without its sign, so -500 gives 500.
        inv.ChangeResourceData(-500f, ResourceType.Chest, true);

        Assert.Equal((1f, 2f, 3f, 4f), (inv.Gold, inv.Gems, inv.Topaz, inv.Emerald));
        Assert.Equal((0f, 0f), (saves.mainInfo.Gold, saves.mainInfo.Gems));
        Assert.Equal(500f, inv.lastChangeSum);
    }

    [Fact]
    public void The_counting_rate_keeps_the_largest_amount_seen_even_from_refused_changes()
    {
        var inv = NewInventory(out _);
        Assert.Equal(1f, inv.lastChangeSum);

        // The rate starts at 1, and a change of 0.5 is too small to move it.
        inv.ChangeResourceData(0.5f, ResourceType.Gold, true);
        Assert.Equal(1f, inv.lastChangeSum);

        inv.ChangeResourceData(-1000f, ResourceType.Gold, true); // refused: gold is 0.5
        Assert.Equal(0.5f, inv.Gold);
        Assert.Equal(1000f, inv.lastChangeSum);

        inv.ChangeResourceData(200f, ResourceType.Gems, true);
        Assert.Equal(1000f, inv.lastChangeSum);
    }

    [Fact]
    public void Without_a_level_record_changes_still_apply()
    {
        // _saves stays unset here, so nothing can be mirrored, yet 10 + 5 must still reach the
        // balance.
        var inv = new Inventory();
        inv.ChangeResourceData(10f, ResourceType.Gold, true);
        inv.ChangeCoinsAmountTest(5f);
        Assert.Equal(15f, inv.Gold);
    }
}
