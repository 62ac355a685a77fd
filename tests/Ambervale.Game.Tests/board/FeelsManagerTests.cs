/*
 * Checks the visual feedback for board actions: cell highlights, enemy markers, the merge
 * indicator and the feedback players. Board prepares a FeelsManager with either group of parts
 * left out on request, so the tests can cover both a full scene and a bare one. Highlights are
 * checked right after the call, while players need frames to run their steps. Whatever is played,
 * a hero has to end at its normal scale.
 */
using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Feedback;
using Ambervale.Engine.Rendering;
using Ambervale.Game.Board;
using Ambervale.Game.Combat;
using Ambervale.Game.Scenes;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Tests.Board;

public sealed class FeelsManagerTests
{
    /// <summary>
    /// Leaving out a group keeps its fields unassigned on the manager, which is the state the bare
    /// scene test needs.
    /// </summary>
    private static (BoardFixture f, FeelsManager feels) Board(bool highlights = true, bool players = true)
    {
        var f = new BoardFixture();
        var feels = f.World.FindFirst<FeelsManager>()!;
        if (highlights)
        {
            feels.gridCellParticle = f.World.CreateObject("gridCellParticle");
            // Hidden at the start, so a highlight seen as active in a test was switched on by the
            // operation under test.
            feels.gridCellParticle.SetActive(false);
            feels.mergeIndicatorParticle = f.World.CreateObject("mergeIndicatorParticle");
            feels.mergeIndicatorParticle.SetActive(false);
            feels.enemyCellParticlePrefab = new Prefab<ShapeRenderer>("test/EnemyCellMarker", w => w.CreateObject("enemyCellParticle").AddComponent<ShapeRenderer>());
        }
        if (players) FeedbackBuilder.Build(f.World, feels);
        return (f, feels);
    }

    private static List<Enemy> Enemies(BoardFixture f, params (float x, float z)[] at)
    {
        var list = new List<Enemy>();
        foreach (var (x, z) in at)
        {
            var e = f.Enemy(1, 1);
            // The enemy is created at (1, 1) and then only its transform is moved. That allows
            // positions between cells, such as 4.5, and shows that markers follow the position and
            // not the cell of creation.
            e.Transform.Position = new Vector3(x, 0f, z);
            list.Add(e);
        }
        return list;
    }

    [Fact]
    public void Markers_are_made_for_the_largest_list_and_reused_for_a_smaller_one()
    {
        var (f, feels) = Board();
        feels.PositionateEnemyCell(Enemies(f, (3, 5), (5, 7), (7, 5)));
        Assert.Equal(3, feels.enemyCellParticles.Count);
        Assert.All(feels.enemyCellParticles, m => Assert.True(m.ActiveSelf));
        Assert.Equal(new[] { new Vector3(3, 0.2f, 5), new Vector3(5, 0.2f, 7), new Vector3(7, 0.2f, 5) },
            feels.enemyCellParticles.Select(m => m.Transform.Position).ToArray());

        var first = feels.enemyCellParticles[0];
        // The list of markers never shrinks here: one enemy after three reuses the first marker
        // and switches the other two off, so a stale marker cannot stay visible.
        feels.PositionateEnemyCell(Enemies(f, (9, 9)));
        Assert.Equal(3, feels.enemyCellParticles.Count);
        Assert.Same(first, feels.enemyCellParticles[0]);
        Assert.True(first.ActiveSelf);
        Assert.Equal(new Vector3(9, 0.2f, 9), first.Transform.Position);
        Assert.False(feels.enemyCellParticles[1].ActiveSelf);
        Assert.False(feels.enemyCellParticles[2].ActiveSelf);

        feels.DisableEnemyCell();
        Assert.All(feels.enemyCellParticles, m => Assert.False(m.ActiveSelf));
    }

    [Theory]
    [InlineData(4.5f, 3f, 4, 3)] // an exact half goes to the even neighbour
    [InlineData(3.5f, 2.5f, 4, 2)]
    [InlineData(2.6f, 5f, 3, 5)]
    public void An_enemy_is_marked_at_the_cell_of_its_position(float x, float z, int cx, int cy)
    {
        // Markers snap to whole cells by the grid's rounding: (3.5, 2.5) becomes (4, 2), since
        // both halves go to the even neighbour.
        var (f, feels) = Board();
        feels.PositionateEnemyCell(Enemies(f, (x, z)));
        Assert.Equal(new Vector3(cx, 0.2f, cy), feels.enemyCellParticles[0].Transform.Position);
    }

    [Fact]
    public void Without_highlights_or_players_every_operation_does_nothing()
    {
        // With highlights and players both absent, each call below has to cope with unassigned
        // fields.
        var (f, feels) = Board(highlights: false, players: false);
        var hero = f.Hero(HeroClass.Tank, 1, 3, 3);
        feels.PositionateGridCell(3, 3);
        feels.PositionateEnemyCell(Enemies(f, (3, 5)));
        feels.DisableGridCell();
        feels.DisableMergeIndicator();
        feels.DisableEnemyCell();
        feels.RunTakeEntityFeedBack(hero);
        feels.RunPlaceEntityFeedBack(hero);
        feels.RunMergeEntityFeedBack(hero);
        feels.RunPreMergeEntityFeedBack(hero);
        feels.RunPlaceBoxFeedBack(hero);
        feels.RunOpenBoxFeedBack(hero);
        feels.RunCoinCollectFeedBack(hero.Transform);
        feels.RunSpawnBoxFeedBack(hero);
        feels.RunMergeIndicatorShowingFeedBack(hero);
        // Gives anything that was started by mistake time to run. The engine logs exceptions from
        // hooks and swallows them, so the log has to be searched as well.
        f.Frames(30);
        Assert.Empty(feels.enemyCellParticles);
        Assert.False(f.Log.Contains("Exception"));
        Assert.Equal(Vector3.One, hero.Transform.LocalScale);
    }

    [Fact]
    public void The_grid_cell_highlight_shows_above_the_cell_and_stays()
    {
        var (_, feels) = Board();
        feels.PositionateGridCell(5, 7);
        Assert.True(feels.gridCellParticle!.ActiveSelf);
        Assert.Equal(new Vector3(5, 0.2f, 7), feels.gridCellParticle.Transform.Position);
        // A second call moves the same highlight, without a call to DisableGridCell in between.
        feels.PositionateGridCell(1, 3);
        Assert.Equal(new Vector3(1, 0.2f, 3), feels.gridCellParticle.Transform.Position);
        feels.DisableGridCell();
        Assert.False(feels.gridCellParticle.ActiveSelf);
    }

    /// <summary>
    /// The last three flags describe how each player is wired. For coin and indicator the entity is
    /// only the place to go to and must not be scaled; spawnBox is the one row that moves the
    /// entity itself.
    /// </summary>
    public static IEnumerable<object[]> Operations()
    {
        // operation, player, scale step pointed at the entity, position destination is the entity, position moves the entity
        yield return new object[] { "take", "takeEntityFeedBack", true, false, false };
        yield return new object[] { "place", "placeEntityFeedBack", true, true, false };
        yield return new object[] { "merge", "mergeEntityFeedBack", true, true, false };
        yield return new object[] { "premerge", "preMergeEntityFeedBack", true, true, false };
        yield return new object[] { "placeBox", "placeBoxFeedBack", true, true, false };
        yield return new object[] { "openBox", "openBoxFeedBack", true, true, false };
        yield return new object[] { "coin", "coinCollectFeedBack", false, true, false };
        yield return new object[] { "spawnBox", "spawnBoxFeedBack", true, false, true };
        yield return new object[] { "indicator", "mergeIndicatorShowingFeedBack", false, true, false };
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_points_its_player_at_the_entity_and_plays_it(string operation, string playerName, bool scale, bool destination, bool moved)
    {
        var (f, feels) = Board();
        var hero = f.Hero(HeroClass.Tank, 1, 3, 3);
        // The player is looked up by field name, so renaming a field on FeelsManager breaks this
        // test only at run time; the strings in Operations must be changed with it.
        var player = (FeedbackPlayer)typeof(FeelsManager).GetField(playerName)!.GetValue(feels)!;
        switch (operation)
        {
            case "take": feels.RunTakeEntityFeedBack(hero); break;
            case "place": feels.RunPlaceEntityFeedBack(hero); break;
            case "merge": feels.RunMergeEntityFeedBack(hero); break;
            case "premerge": feels.RunPreMergeEntityFeedBack(hero); break;
            case "placeBox": feels.RunPlaceBoxFeedBack(hero); break;
            case "openBox": feels.RunOpenBoxFeedBack(hero); break;
            case "coin": feels.RunCoinCollectFeedBack(hero.Transform); break;
            case "spawnBox": feels.RunSpawnBoxFeedBack(hero); break;
            case "indicator": feels.RunMergeIndicatorShowingFeedBack(hero); break;
        }
        // The board is new for each row, so a count of one means that this call alone played the
        // player, and only once.
        Assert.Equal(1, player.PlayCount);
        var scaleStep = player.FindStep(FeedbackStepKind.Scale);
        // When the entity should be scaled, the step must exist and point at it. Otherwise a
        // missing step is fine, but one aimed at the hero would distort it.
        if (scale) Assert.Same(hero.Transform, scaleStep!.Target);
        else if (scaleStep is not null) Assert.NotSame(hero.Transform, scaleStep.Target);
        var position = player.FindStep(FeedbackStepKind.Position);
        if (destination) Assert.Same(hero.Transform, position!.Destination);
        // Target is the object that moves and Destination is where it goes; mixing them up would
        // drag the hero towards the effect.
        if (moved) Assert.Same(hero.Transform, position!.Target);
        else if (position is not null) Assert.NotSame(hero.Transform, position.Target);

        f.Frames(60);
        Assert.Equal(Vector3.One, hero.Transform.LocalScale); // every squash and pop ends at the hero's size
        // Left out for spawnBox, whose position step moves the entity away from its cell on
        // purpose.
        if (!moved) Assert.Equal(new Vector3(3f, 0f, 3f), hero.Transform.Position);
    }

    [Fact]
    public void The_merge_partner_is_shown_above_its_cell()
    {
        var (f, feels) = Board();
        var partner = f.Hero(HeroClass.Tank, 1, 5, 7);
        feels.RunMergeIndicatorShowingFeedBack(partner);
        // Scale is checked only after some frames, when the indicator's showing animation has had
        // time to reach full size.
        f.Frames(30);
        Assert.True(feels.mergeIndicatorParticle!.ActiveSelf);
        Assert.Equal(new Vector3(5f, 0.2f, 7f), feels.mergeIndicatorParticle.Transform.Position);
        Assert.Equal(Vector3.One, feels.mergeIndicatorParticle.Transform.LocalScale);
        feels.DisableMergeIndicator();
        Assert.False(feels.mergeIndicatorParticle.ActiveSelf);
    }

    [Fact]
    public void A_pick_up_and_a_quick_drop_leave_the_hero_at_its_size()
    {
        var (f, feels) = Board();
        var hero = f.Hero(HeroClass.Priest, 1, 3, 3);
        feels.RunTakeEntityFeedBack(hero);
        // The short waits of four and three frames start each feedback while the one before may
        // still be scaling the hero. If a player took that halfway scale as the size to return to,
        // the hero would stay squashed or swollen after the last one ends.
        f.Frames(4);
        feels.RunPlaceEntityFeedBack(hero);
        f.Frames(3);
        feels.RunMergeEntityFeedBack(hero);
        f.Frames(60);
        Assert.Equal(Vector3.One, hero.Transform.LocalScale);
    }
}
