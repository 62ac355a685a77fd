/*
 * Plays the board's pick-up, drop and camera drag on a BoardFixture and checks where the heroes
 * end up. Drop rules are mostly tested through DragAndDrop, or Drag and Drop, with the grid's
 * Available flag set by the test. The pointer tests instead set a screen position and button on
 * the world's input and step frames, so that the game picks the hero up and works out Available
 * itself. Cells lie on odd coordinates, two units apart, so the window around a drop cell spans x
 * and z from two below to two above it.
 */
using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Game.Cards;
using Ambervale.Game.Services;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Tests.Board;

public sealed class SelectionTests
{
    /// <summary>
    /// The target is the survivor of a merge: the same object stays in its cell and gains the
    /// level, while the carried hero dies and the cell it left is empty.
    /// </summary>
    [Fact]
    public void TwoLevelTwoTanksMergeIntoOneLevelThreeTankOnTheTargetCell()
    {
        var f = new BoardFixture();
        var carried = f.Hero(HeroClass.Tank, 2, 1, 1);
        var target = f.Hero(HeroClass.Tank, 2, 5, 3);

        f.DragAndDrop(carried, 5, 3, available: true);

        Assert.False(carried.IsAlive);
        Assert.Same(target, f.Grid.GetCell(5, 3));
        Assert.Null(f.Grid.GetCell(1, 1));
        Assert.Equal(3, target.Level);
        Assert.Equal(441f, target.Damage);
        Assert.Equal("3", target.levelTMP!.Text);
        // At level 3 the object at index 2 is on and the one at index 1 is off, so a merge must
        // switch the previous look off as well as the new one on.
        Assert.True(target.mergeObjects[2].ActiveSelf);
        Assert.False(target.mergeObjects[1].ActiveSelf);
        Assert.Null(f.Selection.SelectedHero);
    }

    /// <summary>
    /// The carried hero is a level 2 Tank, so each row breaks just one of the two conditions for a
    /// merge.
    /// </summary>
    public static TheoryData<HeroClass, int> UnequalTargets => new()
    {
        { HeroClass.Tank, 3 },   // same class, other level
        { HeroClass.Priest, 2 }, // same level, other class
    };

    [Theory]
    [MemberData(nameof(UnequalTargets))]
    public void DroppingOnAnUnequalHeroSwapsTheTwo(HeroClass targetClass, int targetLevel)
    {
        var f = new BoardFixture();
        var carried = f.Hero(HeroClass.Tank, 2, 1, 1);
        var target = f.Hero(targetClass, targetLevel, 5, 3);

        f.DragAndDrop(carried, 5, 3, available: true);

        // The grid and entityPosition are right straight after the drop, while the transforms are
        // still to travel. Code that needs a hero's cell can therefore ask the grid without
        // waiting for the move.
        Assert.Same(carried, f.Grid.GetCell(5, 3));
        Assert.Same(target, f.Grid.GetCell(1, 1));
        Assert.Equal(new Vector2Int(1, 1), target.entityPosition);
        Assert.Equal(2, carried.Level);
        Assert.Equal(targetLevel, target.Level);
        f.Frames(40); // the 0.5 s move tweens
        Assert.Equal(new Vector3(1f, 0f, 1f), target.Transform.Position);
        Assert.Equal(new Vector3(5f, 0f, 3f), carried.Transform.Position);
    }

    /// <summary>
    /// The window is scanned by x first and then by y, both upwards: (3, 3) holds a Tank, (3, 5) is
    /// empty, (3, 7) matches. An equal hero thus beats a free cell, even one scanned earlier, and
    /// the match at (7, 3) is not reached.
    /// </summary>
    [Fact]
    public void ABlockedDropCellWithEqualHeroesInTheWindowMergesWithTheFirstInScanOrder()
    {
        var f = new BoardFixture();
        var carried = f.Hero(HeroClass.Ranged, 1, 9, 9);
        f.Enemy(5, 5);
        var later = f.Hero(HeroClass.Ranged, 1, 7, 3);   // X 7: scanned after X 3
        var first = f.Hero(HeroClass.Ranged, 1, 3, 7);   // X 3 comes first although its Y is larger
        f.Hero(HeroClass.Tank, 1, 3, 3);                  // not equal: skipped

        f.DragAndDrop(carried, 5, 5, available: false);

        Assert.False(carried.IsAlive);
        Assert.Equal(2, first.Level);
        Assert.Equal(1, later.Level);
        Assert.Null(f.Selection.SelectedHero);
    }

    [Fact]
    public void ADropWithEveryWindowCellBlockedReturnsTheHeroToWhereItWasPickedUp()
    {
        var f = new BoardFixture();
        var carried = f.Hero(HeroClass.Priest, 1, 9, 9);
        // Fills the nine cells from (3, 3) to (7, 7), the drop cell included, which leaves neither
        // an equal hero nor a free cell. The hero came from (9, 9), outside this window.
        for (int x = 3; x <= 7; x += 2)
            for (int y = 3; y <= 7; y += 2)
                f.Prop(x, y);

        f.DragAndDrop(carried, 5, 5, available: false);

        // Going back restores the grid cell, the transform and entityPosition together, at once
        // and without stepping a frame, and the hero can be dragged again.
        Assert.True(carried.IsAlive);
        Assert.Same(carried, f.Grid.GetCell(9, 9));
        Assert.Equal(new Vector3(9f, 0f, 9f), carried.Transform.Position);
        Assert.Equal(new Vector2Int(9, 9), carried.entityPosition);
        Assert.True(carried.CanDrag);
    }

    /// <summary>
    /// On a tie the earlier cell must be kept, so x 3 wins over x 5. A search that let an equal
    /// distance replace the best one would end at (5, 3).
    /// </summary>
    [Fact]
    public void TwoEmptyCellsEquallyFarGoToTheOneScannedFirst()
    {
        var f = new BoardFixture();
        var carried = f.Hero(HeroClass.Tank, 1, 9, 9);
        f.Prop(5, 5);
        for (int x = 3; x <= 7; x += 2)
            for (int y = 3; y <= 7; y += 2)
                if (!(x == 3 && y == 5) && !(x == 5 && y == 3) && !(x == 5 && y == 5)) f.Prop(x, y);

        // (3, 5) and (5, 3) are the only free cells of the window, both √2 from the hero held at (4, 0, 4).
        f.World.MakeCurrent();
        // Drag and Drop are called separately here so that the hero can be held at a chosen point
        // between them.
        f.Selection.Drag(carried);
        carried.Transform.Position = new Vector3(4f, 0f, 4f);
        // With Available false, Drop looks for a place in the window around (5, 5) instead of
        // using that cell.
        f.Grid.Available = false;
        f.Selection.Drop(5, 5);

        Assert.Same(carried, f.Grid.GetCell(3, 5));
    }

    [Fact]
    public void APressWhileAWindowIsOpenPicksNothingUp()
    {
        var f = new BoardFixture();
        var hero = f.Hero(HeroClass.Tank, 1, 5, 5);
        f.World.CreateObject("Windows").AddComponent<ModalWindow_Manager>().OpenWindow = true;
        f.World.Input.SetPointerPosition(f.Screen(5, 5));
        f.World.Input.SetPointerButton(true);
        f.Frames(1);
        Assert.Null(f.Selection.SelectedHero);
        // A pick-up empties the hero's cell, so finding the hero still there shows that the press
        // did not start one.
        Assert.Same(hero, f.Grid.GetCell(5, 5));
    }

    [Fact]
    public void AFingerPressOnAHeroPicksItUpAndTheReleaseOverAnotherCellPlacesIt()
    {
        var f = new BoardFixture();
        var hero = f.Hero(HeroClass.Tank, 1, 1, 1);
        var input = f.World.Input;
        input.SetPointerPosition(f.Screen(1, 1));
        input.SetPointerButton(true);
        f.Frames(1);
        Assert.Same(hero, f.Selection.SelectedHero);
        Assert.Null(f.Grid.GetCell(1, 1));
        // Moves the pointer in ten steps with a frame after each, as a finger would; the last step
        // has i / 10f equal to 1 and so ends exactly on (7, 3).
        for (int i = 1; i <= 10; i++)
        {
            input.SetPointerPosition(Vector2.Lerp(f.Screen(1, 1), f.Screen(7, 3), i / 10f));
            f.Frames(1);
        }
        // Nothing in this test sets the flag: the frames run while the hero was carried did, and
        // the release relies on it to place the hero.
        Assert.True(f.Grid.Available);
        input.SetPointerButton(false);
        f.Frames(1);
        Assert.Null(f.Selection.SelectedHero);
        Assert.Same(hero, f.Grid.GetCell(7, 3));
        Assert.Equal(new Vector3(7f, 0f, 3f), hero.Transform.Position);
    }

    /// <summary>
    /// Points on the ground under the pointer, not cell indices. Playable columns are the odd
    /// values 1 to 9, so 4 and 10 fall between cells or on the edge.
    /// </summary>
    public static TheoryData<float, float, bool> CarriedOverColumns => new()
    {
        { 9f, 5f, true },   // the last column of a 10-wide board
        { 10f, 5f, false }, // a seam, and beyond the edge for a 1-wide hero
        { 11f, 5f, false }, // off the board
        { 4f, 5f, false },  // a seam between cells
    };

    [Theory]
    [MemberData(nameof(CarriedOverColumns))]
    public void ACarriedHeroIsAvailableOnlyOverAPlayableCellInsideTheBoard(float worldX, float worldZ, bool available)
    {
        var f = new BoardFixture();
        var hero = f.Hero(HeroClass.Tank, 1, 1, 1);
        var input = f.World.Input;
        input.SetPointerPosition(f.Screen(1, 1));
        input.SetPointerButton(true);
        f.Frames(1);
        // Projects the ground point through the camera, so the game's own way back from screen to
        // board is part of what is tested.
        var p = f.Camera.WorldToScreenPoint(new Vector3(worldX, 0f, worldZ));
        input.SetPointerPosition(new Vector2(p.X, p.Y));
        f.Frames(1);
        Assert.Equal(available, f.Grid.Available);
        // The carried hero floats half a unit above the board whether or not the cell below can
        // take it.
        Assert.Equal(0.5f, hero.Transform.Position.Y);
    }

    [Fact]
    public void ACarriedHeroOverAnEnemyIsNotAvailableButTheCueHasPlayed()
    {
        var f = new BoardFixture();
        f.Hero(HeroClass.Tank, 1, 1, 1);
        f.Enemy(5, 5);
        // The controller is added before the press so that the cue sent during the carry has
        // somewhere to leave its key.
        var vibration = f.World.CreateObject("Vibration").AddComponent<VibrationController>();
        var input = f.World.Input;
        input.SetPointerPosition(f.Screen(1, 1));
        input.SetPointerButton(true);
        f.Frames(1);
        input.SetPointerPosition(f.Screen(5, 5));
        f.Frames(1);
        Assert.False(f.Grid.Available);
        // The cue and the availability are separate results: the blocked cell still sets
        // vibrateOnce and sends its key.
        Assert.True(f.Grid.vibrateOnce);
        Assert.Equal("cell_available", vibration.lastKey);
    }

    /// <summary>
    /// No hero is on the board, so the press grabs the ground and the drag moves the camera.
    /// </summary>
    [Fact]
    public void TheCameraDepthStaysWithinItsBoundsHoweverFarTheGroundIsDragged()
    {
        var f = new BoardFixture();
        var input = f.World.Input;
        input.SetPointerPosition(new Vector2(270, 300));
        input.SetPointerButton(true);
        f.Frames(1);
        // The pointer climbs 5 pixels a frame, from 300 to 895. The bounds are checked after each
        // frame, so a camera that overshot and then came back would fail too.
        for (int i = 0; i < 120; i++)
        {
            input.SetPointerPosition(new Vector2(270, 300 + 5 * i));
            f.Frames(1);
            float z = f.Camera.Transform.Position.Z;
            Assert.InRange(z, f.Selection._minDistance, f.Selection._maxDistance);
        }
        Assert.Equal(f.Selection._maxDistance, f.Camera.Transform.Position.Z, 3); // dragging the ground towards the player pushes the view forward
    }
}
