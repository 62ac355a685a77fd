/*
 * Checks which cells a Priest covers with its buff zone and what that does to markers, heroes and
 * the grid's queries. Each test places pieces on a board whose cells lie two units apart, then
 * steps a frame, because the zone only appears once the Priest has started. From there the tests
 * compare buffedPositions with the marker effects, the materials of a covered Tank and the answers
 * of EntityGrid, and change the board by a kill, a switch-off or a removal.
 */
using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Game.Board;
using Ambervale.Game.Combat;
using Ambervale.Game.Core;
using Ambervale.Game.Economy;
using Ambervale.Game.Tests.Board;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Tests.Combat;

public sealed class BuffZoneTests
{
    /// <summary>
    /// Zone positions are world points: X and Z give the cell and Y is only the marker's height, so
    /// (5, 0.2, 7) becomes cell (5, 7).
    /// </summary>
    private static Vector2Int Cell(Hero.BuffPosition p) => new((int)p.position.X, (int)p.position.Z);

    [Fact]
    public void APriestCoversItsRowNeighboursAndTheRowAboveExceptBlockedCells()
    {
        var f = new BoardFixture();
        // For a Priest at (5, 5) the candidates are (3, 5) and (7, 5) beside it and (3, 7), (5,
        // 7), (7, 7) above. The prop blocks (3, 7) and the first enemy (7, 5), which leaves three.
        // The enemy at (5, 3) stands below, where the zone does not reach.
        f.Prop(3, 7);
        f.Enemy(7, 5);
        f.Enemy(5, 3);
        var tank = f.Hero(HeroClass.Tank, 1, 5, 7);
        var priest = f.Hero(HeroClass.Priest, 1, 5, 5);
        f.Frames(1); // the Priest's start switches its zone on

        Assert.Equal(new[] { new Vector2Int(3, 5), new Vector2Int(5, 7), new Vector2Int(7, 7) }, priest.buffedPositions.Select(Cell));
        Assert.Equal([false, true, false], priest.buffedPositions.Select(p => p.isHero));
        Assert.All(priest.buffedPositions, p => Assert.Equal(0.2f, p.position.Y));

        // A marker on each covered cell; the one on the Tank's cell is coloured as buffed.
        var shown = priest.effects.Where(e => e!.Object.ActiveSelf).ToList();
        // Markers follow the order of buffedPositions, so index 1 is the Tank's cell (5, 7) and
        // index 0 the empty cell (3, 5).
        Assert.Equal(3, shown.Count);
        Assert.Equal(new Vector3(5, 0.2f, 7), shown[1]!.Transform.Position);
        Assert.Null(shown[1]!.Transform.Parent); // detached: it stays when the Priest is carried off
        Assert.All(shown[1]!._particles, p => Assert.Equal(shown[1]!.buffedStateColor, p.StartColor));
        Assert.All(shown[0]!._particles, p => Assert.Equal(shown[0]!._originalColor, p.StartColor));

        // The Tank in the zone wears the rim; the grid answers who covers a cell.
        Assert.All(tank.renderersToChangeBuffEffect, r => Assert.Same(tank.rimMaterial, r.Material));
        Assert.True(tank.rimMaterial!.Rim);
        Assert.Equal(new EntityGrid.NearBufferData(true, priest), f.Grid.IsBufferNear(new Vector2Int(5, 7)));
        Assert.Equal(new EntityGrid.NearBufferData(false, null), f.Grid.IsBufferNear(new Vector2Int(5, 3)));
        Assert.False(tank.isBuffed); // the rim shows, but only a placement makes it buffed

        // Switching the zone off hides the markers and takes the rim away again.
        f.World.MakeCurrent();
        priest.ChangeKnightEffectState(false);
        Assert.Empty(priest.buffedPositions);
        Assert.All(priest.effects, e => Assert.False(e!.Object.ActiveSelf));
        Assert.All(tank.renderersToChangeBuffEffect, r => Assert.Same(tank.defaultMaterial, r.Material));
    }

    [Fact]
    public void APriestInTheTopRowCoversOnlyItsRow()
    {
        var f = new BoardFixture();
        // The Priest also stands in the last column, so (7, 9) is the only neighbour left on the
        // board.
        var priest = f.Hero(HeroClass.Priest, 1, 9, 9);
        f.Frames(1);
        Assert.Equal(new[] { new Vector2Int(7, 9) }, priest.buffedPositions.Select(Cell));
    }

    [Fact]
    public void AKilledEnemysCellJoinsTheZonesOfThePriestsAroundIt()
    {
        var f = new CombatFixture();
        var enemy = f.Enemy(7, 5, health: 100);
        var priest = f.Hero(HeroClass.Priest, 1, 5, 5);
        // The enemy's cell (7, 5) is beside the first Priest, and for this one at (9, 3) it is in
        // the row above, one column to the left. Both ways of covering a cell are tested at once.
        var other = f.Hero(HeroClass.Priest, 1, 9, 3);
        f.Frames(1);
        Assert.DoesNotContain(new Vector2Int(7, 5), priest.buffedPositions.Select(Cell));
        Assert.Equal(new[] { priest, other }, f.Grid.GetBuffersNearEnemy(new Vector2Int(7, 5)).OrderBy(h => h.entityPosition.X));

        f.Kill(enemy);
        // Long enough for the half-second death to end and the pickup to take the cell.
        f.Seconds(0.7f);

        Assert.False(Component.Exists(enemy));
        // A pickup now stands in the cell, and the cell is covered all the same: unlike an enemy
        // or a prop, it does not block the zone.
        Assert.IsType<Resource>(f.Grid.GetCell(7, 5));
        Assert.Contains(new Vector2Int(7, 5), priest.buffedPositions.Select(Cell));
        Assert.Contains(new Vector2Int(7, 5), other.buffedPositions.Select(Cell));
    }

    [Fact]
    public void TheClassicEditionHasNoZones()
    {
        var f = new BoardFixture();
        f.World.MakeCurrent();
        f.World.BeginBuild();
        // The flag must be set before the Priest's first frame, as that is when a zone would be
        // switched on. The Tank at (3, 5) is a row neighbour and would otherwise be covered.
        f.World.CreateObject("LevelManager").AddComponent<LevelManager>().classicBuild = true;
        f.World.EndBuild();
        var tank = f.Hero(HeroClass.Tank, 1, 3, 5);
        var priest = f.Hero(HeroClass.Priest, 1, 5, 5);
        f.Frames(1);
        Assert.Empty(priest.buffedPositions);
        Assert.All(priest.effects, e => Assert.False(e!.Object.ActiveSelf));
        Assert.False(f.Grid.IsBufferNear(new Vector2Int(3, 5)).isNear);
        Assert.All(tank.renderersToChangeBuffEffect, r => Assert.Same(tank.defaultMaterial, r.Material));
    }

    [Fact]
    public void DestroyingAPriestsMarkersRemovesThemFromTheBoard()
    {
        var f = new BoardFixture();
        var priest = f.Hero(HeroClass.Priest, 1, 5, 5);
        f.Frames(1);
        // The markers are copied out first, so the last check still has them once the Priest is
        // gone. They have no parent, so destroying the Priest's object alone would not take them
        // along.
        var markers = priest.effects.ToArray();
        f.World.MakeCurrent();
        priest.DestroyAllBuffEfects();
        priest.Object.Destroy();
        f.Frames(1);
        Assert.Empty(priest.buffedPositions);
        Assert.All(markers, m => Assert.False(Component.Exists(m)));
    }
}
