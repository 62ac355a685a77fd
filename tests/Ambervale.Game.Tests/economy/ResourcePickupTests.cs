/*
 * Checks how a board pickup pays out when it is tapped, when a hero is dropped on it and, for a
 * chest, through the card reward window. Each test builds its own CombatFixture, puts a pickup on
 * a cell and runs two frames before acting. It then advances time in measured steps, because
 * collecting is a sequence: the icons leave for the HUD, the balance changes, and the pickup and
 * its icons go. Tap sends real pointer input through the camera, while IconsUnder and Children
 * read what hangs below a pickup at that moment.
 */
using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;
using Ambervale.Engine.UI;
using Ambervale.Game.Cards;
using Ambervale.Game.Economy;
using Ambervale.Game.Tests.Combat;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Tests.Economy;

public sealed class ResourcePickupTests
{
    /// <summary>
    /// Aims 0.6 above the pickup's origin, projected to the screen, and gives press and release a
    /// frame each, so every tap also moves the game on by two frames. The position comes from the
    /// pickup's transform, which the first test still reads after the pickup is gone.
    /// </summary>
    private static void Tap(CombatFixture f, Resource pickup)
    {
        var p = f.World.MainCamera!.WorldToScreenPoint(pickup.Transform.Position + new Vector3(0f, 0.6f, 0f));
        f.World.Input.SetPointerPosition(new Vector2(p.X, p.Y));
        f.World.Input.SetPointerButton(true);
        f.Frames(1);
        f.World.Input.SetPointerButton(false);
        f.Frames(1);
    }

    [Fact]
    public void ATapSendsTenIconsToTheCounterThenCreditsTheValueOnceAndRemovesThePickup()
    {
        var f = new CombatFixture();
        var pickup = f.Pickup(5, 5, ResourceType.Gold, 30f);
        f.Frames(2);
        Assert.Same(pickup, f.Grid.GetCell(5, 5));
        Assert.Equal("30", pickup.valueTMP!.Text);

        Tap(f, pickup);
        Tap(f, pickup); // a second tap while it is being collected does nothing
        Assert.True(pickup.resourceTaken);
        f.Seconds(0.25f);
        Assert.All(Children(pickup), c => Assert.False(c.ActiveSelf));
        Assert.Equal(Resource.IconCount, pickup.currencyIcons.Count);
        Assert.All(pickup.currencyIcons, i => Assert.Same(f.Hud.Transform, i.Transform.Parent));
        Assert.Equal(0f, f.Inventory.Gold); // credited only after the tenth icon has set off

        // Lands between two events: the credit has been made and the first icon has arrived, but
        // the pickup still exists and its icon list can be read.
        f.Seconds(0.6f);
        Assert.Equal(30f, f.Inventory.Gold);
        // Copied so the icons can still be checked once the pickup that holds the list is
        // destroyed.
        var icons = pickup.currencyIcons.ToList();
        var counter = f.Hud.ReturnResourceTransform(ResourceType.Gold)!.Object.GetComponent<RectTransform>()!;
        var first = icons[0].GetComponent<RectTransform>()!;
        Assert.True(Vector2.Distance(counter.ScreenPivot, first.ScreenPivot) < 1f, "the first icon has reached the gold counter");

        f.Seconds(0.6f);
        Assert.False(Component.Exists(pickup));
        Assert.All(icons, i => Assert.False(i.IsAlive));
        Assert.Null(f.Grid.GetCell(5, 5));
        // Taps the spot where the pickup stood; the balance must stay at 30 and not reach 60.
        Tap(f, pickup);
        f.Seconds(1.5f);
        Assert.Equal(30f, f.Inventory.Gold);
    }

    [Fact]
    public void ATapWhileAWindowIsOpenDoesNothing()
    {
        var f = new CombatFixture();
        var pickup = f.Pickup(5, 5, ResourceType.Gold, 30f);
        f.Frames(2);
        f.Windows.OpenWindow = true;
        Tap(f, pickup);
        // Longer than a whole collection takes in the first test, so a delayed credit would show
        // up too.
        f.Seconds(2f);
        Assert.False(pickup.resourceTaken);
        Assert.True(Component.Exists(pickup));
        Assert.Equal(0f, f.Inventory.Gold);
    }

    [Fact]
    public void AHeroDroppedOnAPickupCollectsIt()
    {
        var f = new CombatFixture();
        var pickup = f.Pickup(5, 5, ResourceType.Topaz, 8f);
        var hero = f.Hero(HeroClass.Tank, 1, 3, 3);
        f.Frames(2);
        f.Board.DragAndDrop(hero, 5, 5, available: true);
        f.Seconds(1.5f);
        Assert.Equal(8f, f.Inventory.Topaz);
        Assert.False(Component.Exists(pickup));
        // The hero now holds the pickup's cell, so removing the pickup must not empty it.
        Assert.Same(hero, f.Grid.GetCell(5, 5));
    }

    [Fact]
    public void AGemsPickupAddsExactlyItsValueAndMirrorsItIntoTheSave()
    {
        var f = new CombatFixture();
        var booster = f.World.CreateObject("DoubleIncome").AddComponent<DoubleIncome>();
        booster.doubleMultiplier = 2; // no booster applies to pickups
        var pickup = f.Pickup(5, 5, ResourceType.Gems, 3f);
        f.Frames(2);
        Tap(f, pickup);
        f.Seconds(2f);
        // With the multiplier of 2 applied this would be 6.
        Assert.Equal(3f, f.Inventory.Gems);
        Assert.Equal(3f, f.Data.levelSave.mainInfo.Gems);
    }

    [Fact]
    public void AChestOpensTheCardRewardWindowWithItsCardsAndChangesNoBalance()
    {
        var f = new CombatFixture();
        var card = new CardProperties { Title = "Forge" };
        var pickup = f.Pickup(5, 5, ResourceType.Chest, 2f);
        // Cards and counts are matched by index: this one card is granted 3 copies.
        pickup._cardsProperties = [card];
        pickup.count = [3];
        f.Frames(2);
        var lid = pickup.GetComponentInChildren<Animator>(includeInactive: true)!;

        Tap(f, pickup);
        Assert.Equal(Resource.OpenTrigger, lid.CurrentState);
        // Brackets the lid's opening: the panel is still closed after 0.4 s and open by 0.6 s.
        f.Seconds(0.4f);
        Assert.False(f.Windows._cardRewardPanel!.ActiveSelf);
        f.Seconds(0.2f);
        Assert.True(f.Windows._cardRewardPanel.ActiveSelf);
        Assert.True(f.Windows.OpenWindow);
        Assert.Same(pickup._cardsProperties, f.Windows._cardProperties);
        Assert.Equal(3, card.Count);
        Assert.True(card.Found && card.Unlocked);
        Assert.False(Component.Exists(pickup));
        // The chest's value of 2 is not paid out in any currency.
        Assert.Equal((0f, 0f, 0f, 0f), (f.Inventory.Gold, f.Inventory.Topaz, f.Inventory.Emerald, f.Inventory.Gems));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the icons made ahead are gone (destroyed by someone): new ones are made
    public void TheIconsAreMadeAheadHiddenAndOnlyMovedToTheHudWhenCollected(bool madeIconsLost)
    {
        var f = new CombatFixture();
        var pickup = f.Pickup(5, 5, ResourceType.Gold, 30f);
        // A second pickup shows that collecting one takes no icons from another.
        var other = f.Pickup(7, 5, ResourceType.Gold, 10f);
        f.Frames(2);
        var ahead = IconsUnder(pickup);
        Assert.Equal(Resource.IconCount, ahead.Count);
        Assert.All(ahead, i => Assert.False(i.Object.ActiveInHierarchy));
        Assert.Empty(pickup.currencyIcons);
        Assert.DoesNotContain(f.Hud.Transform.Children, c => c.Object.Name == "currencyIcon");
        if (madeIconsLost) foreach (var i in ahead) i.Object.Destroy();

        Tap(f, pickup);
        f.Seconds(0.25f);

        Assert.Equal(Resource.IconCount, pickup.currencyIcons.Count);
        Assert.All(pickup.currencyIcons, i => Assert.True(i.IsAlive && i.ActiveInHierarchy && i.Transform.Parent == f.Hud.Transform));
        var made = ahead.Select(i => i.Object).ToHashSet();
        // Counts how many flying icons are the ones made ahead: all of them normally, none when
        // they were destroyed and had to be replaced.
        Assert.Equal(madeIconsLost ? 0 : Resource.IconCount, pickup.currencyIcons.Count(made.Contains));
        // Moving from the pickup to the HUD must leave no rotation on the icons.
        Assert.All(pickup.currencyIcons, i => Assert.Equal(Quaternion.Identity, i.Transform.Rotation));
        Assert.Equal(Resource.IconCount, IconsUnder(other).Count); // the other pickup keeps its own

        f.Seconds(1.2f);
        Assert.Equal(30f, f.Inventory.Gold);
        Assert.All(made, i => Assert.False(i.IsAlive));
    }

    /// <summary>
    /// Inactive objects are included because the icons wait hidden, and the name filter leaves out
    /// the pickup's other images. Icons already moved to the HUD are no longer found here.
    /// </summary>
    private static List<Image> IconsUnder(Component c)
    {
        var list = new List<Image>();
        c.Object.GetComponentsInChildren(list, includeInactive: true);
        return list.Where(i => i.Name == "currencyIcon").ToList();
    }

    private static List<SceneObject> Children(Component c)
    {
        var list = new List<SceneObject>();
        for (int i = 0; i < c.Transform.ChildCount; i++) list.Add(c.Transform.GetChild(i).Object);
        return list;
    }
}
