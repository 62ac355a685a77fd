/*
 * Checks how a box is bought, chosen, queued and landed, by driving BoxPlacement and the HUD on a
 * BoxTestBoard and stepping frames by hand. The first tests ask only which description is dealt;
 * the later ones follow a box from request through the kick and jump to its cell. The generator
 * shows its progress in _generatedBox and busyFlag, so a test must take its reference to the box
 * while it is in flight, before WaitForLanding. Tests of purchases need enough gold on the board,
 * since a purchase that cannot be paid brings no box.
 */
using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;
using Ambervale.Game.Board;
using Ambervale.Game.Content;
using Ambervale.Game.Prefabs;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Tests;

public class BoxPlacementTests
{
    // The last entry (the tutorial's purchase) is a Ranged box that only opens through an ad, so it
    // can be told apart from the class entries.
    private static readonly BoxContent DistinctTutorialEntry = BoxContent.Parse("""
        {
          "knightPrice": 100,
          "spawnPoint": [5, 0, -1.6],
          "heroGenerationPattern": ["Priest", "Tank", "Ranged", "Tank"],
          "boxDescriptions": [
            { "heroClass": "Priest" }, { "heroClass": "Tank" }, { "heroClass": "Ranged" },
            { "heroClass": "Ranged", "openWithReclam": true }
          ],
          "jump": { "duration": 0.8, "height": 2 }
        }
        """);

    /// <summary>Buys one box and lets it land; returns it.</summary>
    private static Box BuyAndLand(BoxTestBoard board)
    {
        // A HUD purchase need not bring its box at once, so up to ten frames are stepped. The
        // reference is taken before landing because WaitForLanding runs until _generatedBox no
        // longer holds a live box.
        board.Hud.GenerateKnight();
        for (int i = 0; i < 10 && !Component.Exists(board.Placement._generatedBox); i++) board.Step();
        var box = board.Placement._generatedBox;
        Assert.NotNull(box);
        board.WaitForLanding();
        return box!;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(null)] // no tutorial director at all counts as completed
    public void With_the_tutorial_completed_the_pattern_deals_from_its_second_entry_then_a_fresh_shuffle(bool? tutorialCompleted)
    {
        var board = new BoxTestBoard(tutorialCompleted: tutorialCompleted);
        var p = board.Placement;
        var authored = p.heroGenerationPattern;

        var dealt = new List<HeroClass>();
        // An index of -1 names no entry, so the pattern decides. The authored pattern is Priest,
        // Tank, Ranged, Tank, and three calls deal entries 1, 2 and 3; entry 0 is passed over.
        for (int i = 0; i < 3; i++) dealt.Add(p.GetRandomBoxProperties(-1).heroClass);
        Assert.Equal([HeroClass.Tank, HeroClass.Ranged, HeroClass.Tank], dealt);
        // Dealing the last entry does not reshuffle yet; the new pattern is made by the call that
        // runs past the end.
        Assert.Same(authored, p.currentPattern);

        var fourth = p.GetRandomBoxProperties(-1);
        Assert.NotSame(authored, p.currentPattern);
        // currentIteration is the index of the entry just dealt, so it is 0 after the first deal
        // from the new pattern.
        Assert.Equal(0, p.currentIteration);
        Assert.Equal(p.currentPattern[0], fourth.heroClass);
        // Sorting both sides compares the contents without the order, and keeps count of Tank,
        // which occurs twice.
        Assert.Equal(authored.OrderBy(c => c), p.currentPattern.OrderBy(c => c));
        // The shuffle must work on a copy: changing the authored pattern in place would alter this
        // list as well.
        Assert.Equal([HeroClass.Priest, HeroClass.Tank, HeroClass.Ranged, HeroClass.Tank], authored);
    }

    [Fact]
    public void A_shuffle_keeps_the_multiset_and_different_seeds_give_different_orders()
    {
        // Each order is joined into a string so that the set compares contents and not array
        // references. Four entries with one class repeated have 12 distinct orders, and two
        // different ones are enough to pass.
        var orders = new HashSet<string>();
        for (int seed = 1; seed <= 12; seed++)
        {
            var board = new BoxTestBoard(seed: seed);
            var shuffled = board.Placement.ShuffleAndGetNewPattern();
            Assert.Equal(board.Placement.heroGenerationPattern.OrderBy(c => c), shuffled.OrderBy(c => c));
            orders.Add(string.Join(",", shuffled));
        }
        Assert.True(orders.Count > 1, "every seed gave the same order");
    }

    [Theory]
    [InlineData(4, true, true, 0, 0)]   // classic build: always the first description
    [InlineData(2, false, false, -1, 3)] // tutorial running in kingdom 2: a purchase takes the last entry
    [InlineData(1, false, false, 1, 1)]  // the tutorial's own box generation names its entry
    [InlineData(3, false, false, -1, 1)] // kingdom 3: the tutorial no longer picks, the pattern deals (its second entry)
    public void The_description_comes_from_the_classic_build_the_tutorial_or_the_pattern(int level, bool tutorialCompleted, bool classic, int index, int expectedEntry)
    {
        // In the second row the tutorial takes entry 3, the ad box. In the last row the same
        // unfinished tutorial is ignored in kingdom 3, and the pattern's second entry, Tank, leads
        // to description 1.
        var board = new BoxTestBoard(levelIndex: level, tutorialCompleted: tutorialCompleted, classicBuild: classic, content: DistinctTutorialEntry);
        var p = board.Placement;

        var props = p.GetRandomBoxProperties(index);

        // Compared by reference, because descriptions 2 and 3 are both Ranged and their class
        // alone could not tell them apart.
        Assert.Same(p.objectsProperties[expectedEntry], props);
    }

    [Fact]
    public void Purchases_charge_the_old_price_and_raise_it_fourfold_and_the_ninth_box_holds_a_level_two_hero()
    {
        // Nine purchases cost 100 × (4^9 − 1) / 3 = 8,738,100 in total, so this balance covers
        // them all.
        var board = new BoxTestBoard(gold: 1e9f);
        var prices = new List<float>();
        var levels = new List<int>();
        for (int i = 0; i < 9; i++)
        {
            // Price and gold are read before buying, since the purchase changes both. A float near
            // 1e9 moves in steps of 64, so the new balance is compared with the same float
            // subtraction and not with an exact decimal.
            float price = board.Hud.knightPrice;
            float gold = board.Inventory.Gold;
            prices.Add(price);
            var box = BuyAndLand(board);
            Assert.Equal(gold - price, board.Inventory.Gold);
            levels.Add(box._summonedLevel);
        }

        Assert.Equal([100f, 400f, 1600f], prices.Take(3));
        Assert.Equal(100f * MathF.Pow(4, 9), board.Hud.knightPrice);
        Assert.Equal(9, board.Hud.summonedKnights);
        // The raised price and the count must also reach the save data, or a reloaded level would
        // sell at the old price.
        Assert.Equal((board.Hud.knightPrice, 9), (board.Container.levelSave.mainInfo.knightPrice, board.Container.levelSave.mainInfo.summonedKnights));
        // The level follows the purchase count when the box starts. The ninth box gets level 2
        // only if its own purchase is already counted: a count of 8 still gives level 1.
        Assert.Equal([1, 1, 1, 1, 1, 1, 1, 1, 2], levels);
        Assert.Equal(board.Inventory.Gold, board.Container.levelSave.mainInfo.Gold);
        board.AssertNoExceptions();
    }

    [Theory]
    [InlineData(1, 0, 1)]
    [InlineData(2, 1, 2)] // one box spawns, one request stays for a later step
    [InlineData(3, 1, 2)] // one box spawns and two requests leave the queue
    [InlineData(4, 2, 3)]
    public void Queued_requests_drain_one_box_at_a_time(int requests, int leftAfterFirstDrain, int boxesInTheEnd)
    {
        // With four requests the first drain takes two and leaves 2, the next takes one and leaves
        // 1, and the last takes one: three boxes in all. Two requests leave together only when
        // more than two are waiting.
        var board = new BoxTestBoard(gold: 1e9f);
        for (int i = 0; i < requests; i++) board.Placement.EnqueueBox();

        for (int i = 0; i < 5 && !Component.Exists(board.Placement._generatedBox); i++) board.Step();
        Assert.True(board.Placement.busyFlag);
        Assert.Equal(leftAfterFirstDrain, board.Placement.BoxQueue.Count);

        // Each round lets the current box land and then gives the generator two frames to start on
        // the next request. The limit of 20 rounds keeps a queue that never empties from hanging
        // the test.
        for (int i = 0; i < 20 && (board.Placement.BoxQueue.Count > 0 || board.Placement.busyFlag); i++)
        {
            board.WaitForLanding();
            board.Step(2);
        }
        board.WaitForLanding();
        // The purchase count follows the boxes that appear and not the requests made, so three
        // requests count as two.
        Assert.Equal(boxesInTheEnd, board.Hud.summonedKnights);
        Assert.Equal(boxesInTheEnd, board.World.FindAll<Box>().Count);
    }

    [Fact]
    public void A_box_lands_on_the_first_free_cell_row_by_row()
    {
        var board = new BoxTestBoard(gold: 1000f);
        // These two cells tell the search orders apart: row by row finds (5, 1) first, column by
        // column would find (1, 3).
        board.FillBoardExcept((5, 1), (1, 3));

        var box = BuyAndLand(board);

        Assert.Same(box, board.BoxAt(5, 1));
        Assert.Equal(new Vector2Int(5, 1), box.entityPosition);
        Assert.Equal(new Vector2Int(5, 1), EntityGrid.CellOf(box.Transform.Position));
        Assert.Null(board.Grid.GetCell(1, 3));
        Assert.True(board.Log.Contains("NEW POS = 5 1"));
        board.AssertNoExceptions();
    }

    [Fact]
    public void The_jump_ends_inside_the_far_corner_cell_too()
    {
        var board = new BoxTestBoard(gold: 1000f);
        // (9, 9) is the last cell of the search and the farthest corner, so the landing point has
        // to round to 9 on both axes.
        board.FillBoardExcept((9, 9));

        var box = BuyAndLand(board);

        Assert.Equal(new Vector2Int(9, 9), box.entityPosition);
        Assert.Equal(0f, box.Transform.Position.Y, 3);
    }

    [Fact]
    public void With_no_free_cell_a_purchase_is_refused_before_any_gold_is_taken()
    {
        var board = new BoxTestBoard(gold: 1000f);
        // Called without arguments, the list of free cells is empty and every playable cell gets a
        // prop.
        board.FillBoardExcept();

        board.Hud.GenerateKnight();
        // Half a second of frames gives a late box or a late charge time to show up.
        board.Step(30);

        Assert.Empty(board.World.FindAll<Box>());
        Assert.Equal(1000f, board.Inventory.Gold);
        Assert.Equal((100f, 0), (board.Hud.knightPrice, board.Hud.summonedKnights));
        Assert.Empty(board.Placement.BoxQueue);
        Assert.False(board.Placement.busyFlag);
    }

    [Fact]
    public void A_purchase_the_gold_does_not_cover_brings_no_box_but_the_tutorials_own_box_still_comes()
    {
        var board = new BoxTestBoard(gold: 50f);

        // GenerateBox is called directly, past the HUD and the queue, and its result can be
        // checked without stepping a frame. The price is 100 against 50 gold, so index -1, a
        // purchase, is refused.
        board.Placement.GenerateBox(-1);
        Assert.Empty(board.World.FindAll<Box>());
        Assert.Equal(50f, board.Inventory.Gold);

        board.Placement.GenerateBox(1);
        Assert.Single(board.World.FindAll<Box>());
        Assert.Equal(50f, board.Inventory.Gold); // the charge is refused silently, as for any payment
    }

    [Fact]
    public void The_box_waits_at_the_spawn_point_until_the_kick_moment()
    {
        var board = new BoxTestBoard(gold: 1000f);
        board.Placement.GenerateBox(-1);
        var box = board.Placement._generatedBox!;
        // The spawn position is kept before any frame runs, so the two later checks compare with
        // the place where the box began.
        var spawn = board.Placement._boxPosition!.Position;
        Assert.Equal(spawn, box.Transform.Position);
        Assert.Equal(BoxPlacement.KickTrigger, board.Placement.GetComponentInChildren<Animator>()!.CurrentState);

        // Stops 0.05 s short of the kick; the next step of 0.1 s ends about 0.05 s after it, which
        // brackets the moment the box leaves.
        board.StepSeconds(BoxBuilder.KickMoment - 0.05f);
        Assert.Equal(spawn, box.Transform.Position);

        board.StepSeconds(0.1f);
        Assert.NotEqual(spawn, box.Transform.Position);
        Assert.True(box.Transform.Position.Y > 0f, "the box should be in the air");
    }

    [Fact]
    public void A_cell_taken_while_the_box_is_in_the_air_sends_it_on_to_the_next_free_cell()
    {
        var board = new BoxTestBoard(gold: 1000f);
        board.FillBoardExcept((1, 1), (3, 1));
        board.Placement.GenerateBox(-1);
        // The box must already be flying when the rock appears. A rock placed before GenerateBox
        // would only make (3, 1) the first free cell, and the change of target would go untested.
        board.StepSeconds(BoxBuilder.KickMoment + 0.1f);

        var rock = board.World.CreateObject("Rock", new Vector3(1, 0, 1)).AddComponent<Prop>();
        rock.Initialize();
        board.WaitForLanding();

        Assert.Same(rock, board.Grid.GetCell(1, 1));
        Assert.IsType<Box>(board.Grid.GetCell(3, 1));
    }
}
