/*
 * Checks how a landed box opens into a hero, what keeps it closed, and how it gets its level. Most
 * tests land a box with LandOne, tap it through the camera with TapWorld, and step past the
 * opening delay before they look for heroes. The level is written when the box starts, so a test
 * that wants another level must set it after landing.
 */
using System.Numerics;
using Ambervale.Game.Board;
using Ambervale.Game.Cards;
using Ambervale.Game.Combat;
using Ambervale.Game.Prefabs;
using Ambervale.Game.Tutorial;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Tests;

public class BoxTests
{
    private static Box LandOne(BoxTestBoard board)
    {
        // Counts as a purchase, so the board needs gold for it. The box is read before landing,
        // while the generator still holds it.
        board.Placement.GenerateBox(-1);
        var box = board.Placement._generatedBox!;
        board.WaitForLanding();
        return box;
    }

    /// <summary>
    /// Half a unit above the box's origin, so that the tap meets its body and not the ground; it
    /// follows the box while it flies.
    /// </summary>
    private static Vector3 Top(Box box) => box.Transform.Position + new Vector3(0, 0.5f, 0);

    [Fact]
    public void A_tap_opens_a_landed_box_into_a_hero_of_its_class_and_level_on_its_cell()
    {
        var board = new BoxTestBoard(gold: 1000f);
        var box = LandOne(board);
        var cell = box.entityPosition;
        // Set after landing, because the start of the box would overwrite it. A first box has
        // level 1, so 3 can only come from this line.
        box._summonedLevel = 3;

        board.TapWorld(Top(box));
        // The tap itself takes two frames, press and release, and the box must still be showing
        // after them.
        Assert.True(box.Object.ActiveSelf, "the hero comes out after a short wait");
        board.StepSeconds(Box.OpenDelay + 0.05f);

        var hero = board.Grid.GetCell(cell) as Hero;
        Assert.NotNull(hero);
        Assert.Equal(box.BoxClass, hero!.HeroClassOf);
        Assert.Equal(3, hero.Level);
        Assert.Equal(HeroDamage.ForLevel(3), hero.Damage);
        Assert.Equal(cell, EntityGrid.CellOf(hero.Transform.Position));
        Assert.False(box.Object.ActiveSelf);
        Assert.True(box.IsAlive, "the box is hidden, not destroyed");
        board.AssertNoExceptions();
    }

    [Fact]
    public void A_box_in_flight_does_not_open_and_a_second_tap_brings_no_second_hero()
    {
        var board = new BoxTestBoard(gold: 1000f);
        board.Placement.GenerateBox(-1);
        var box = board.Placement._generatedBox!;
        // About 0.2 s into a jump of 0.8 s, so the tap below meets a moving box.
        board.StepSeconds(BoxBuilder.KickMoment + 0.2f);
        Assert.True(board.Placement.busyFlag);

        board.TapWorld(Top(box));
        board.StepSeconds(0.3f);
        Assert.Empty(board.World.FindAll<Hero>());

        board.WaitForLanding();
        board.TapWorld(Top(box));
        // Comes two frames after the first tap, while the box still waits to open, so a box
        // without a guard would start a second opening.
        board.TapWorld(Top(box));
        board.StepSeconds(0.5f);
        Assert.Single(board.World.FindAll<Hero>());
    }

    [Fact]
    public void A_box_that_opens_through_an_ad_and_any_box_under_an_open_window_stay_closed()
    {
        var board = new BoxTestBoard(gold: 1000f);
        var adBox = LandOne(board);
        // Assigns a new description to this box alone; editing the one it holds could change
        // others that share it.
        adBox._properties = new GeneratedObjectProperties { heroClass = HeroClass.Tank, openWithReclam = true, heroPrefab = board.HeroPrefab(HeroClass.Tank) };
        board.TapWorld(Top(adBox));
        board.StepSeconds(0.5f);
        Assert.Empty(board.World.FindAll<Hero>());

        // The window manager joins only now, so the first half shows the ad rule working by
        // itself.
        var windows = board.World.CreateObject("Windows").AddComponent<ModalWindow_Manager>();
        windows.OpenWindow = true;
        var box = LandOne(board);
        board.TapWorld(Top(box));
        board.StepSeconds(0.5f);
        Assert.Empty(board.World.FindAll<Hero>());

        // The same box opens once the window is closed, which proves that the window alone held it
        // back.
        windows.OpenWindow = false;
        board.TapWorld(Top(box));
        board.StepSeconds(0.5f);
        Assert.Single(board.World.FindAll<Hero>());
    }

    [Fact]
    public void Opening_a_box_completes_the_tutorials_open_box_step()
    {
        var board = new BoxTestBoard(gold: 1000f, tutorialCompleted: false);
        var tutorial = board.Tutorial!;
        // A second step follows Open_Box, so completing the first one moves currentPattern from 0
        // to 1 and stays inside the list.
        tutorial.TutorialPatterns =
        [
            new TutorialPattern { MatchStep = TutorialSteps.Open_Box },
            new TutorialPattern { MatchStep = TutorialSteps.Drag },
        ];
        var box = LandOne(board);

        board.TapWorld(Top(box));
        board.StepSeconds(0.3f);

        Assert.Equal(1, tutorial.currentPattern);
        Assert.Contains(tutorial.entityList, e => e is Hero);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(8, 1)]
    [InlineData(9, 2)]
    [InlineData(16, 2)]
    [InlineData(17, 3)]
    public void A_box_takes_its_level_from_the_purchase_count_when_it_starts(int summonedBefore, int expectedLevel)
    {
        var board = new BoxTestBoard();
        board.Hud.summonedKnights = summonedBefore;
        // Instantiating the prefab directly skips the purchase, so the count stays as set. The
        // rows fit 1 + (count − 1) / 8 in whole numbers: 8 gives 1, 9 gives 2 and 17 gives 3.
        var box = board.Placement._boxPrefab!.Instantiate(board.World, new Vector3(-3, 0, -3));
        box._summonedLevel = 99; // a restored level is overwritten when the box starts
        board.Step();
        Assert.Equal(expectedLevel, box._summonedLevel);
    }
}
