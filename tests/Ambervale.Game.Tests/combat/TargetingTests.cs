using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Game.Combat;
using Ambervale.Game.Economy;
using Ambervale.Game.Tests.Board;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Tests.Combat;

public sealed class TargetingTests
{
    // The fixture's class configurations: from level 1 the cross (matrix 0) and a line of 2; from
    // level 3 the ring (matrix 1) and a line of 3.
    public static TheoryData<string, HeroClass, int, (int X, int Y), (int X, int Y)[], bool, (int X, int Y)[]> Cases => new()
    {
        // case, class, level, hero cell, enemy cells, compare the candidates (true) or the targets (false), expected
        { "plus, never a corner (Priest candidates)", HeroClass.Priest, 1, (5, 5), [(3, 5), (7, 5), (5, 3), (5, 7), (3, 3)], true, [(3, 5), (5, 3), (5, 7), (7, 5)] },
        { "plus, never a corner (Ranged candidates)", HeroClass.Ranged, 1, (5, 5), [(3, 5), (7, 5), (5, 3), (5, 7), (3, 3)], true, [(3, 5), (5, 3), (5, 7), (7, 5)] },
        { "row 1 reaches only the cell above", HeroClass.Priest, 1, (5, 1), [(3, 1), (7, 1), (5, 3)], true, [(5, 3)] },
        { "column 1 keeps above and below", HeroClass.Priest, 1, (1, 5), [(1, 3), (1, 7), (3, 5)], true, [(1, 3), (1, 7), (3, 5)] },
        { "corner (1, 1) reaches only the cell above", HeroClass.Priest, 1, (1, 1), [(1, 3), (3, 1), (3, 3)], true, [(1, 3)] },
        // The column-1 exception is for a hero standing in column 1: from column 3 the corners of
        // column 1 stay corners, so a Priest strikes only the enemy beside it.
        { "column 3 never reaches the corners of column 1 (candidates)", HeroClass.Priest, 1, (3, 5), [(1, 3), (1, 5), (1, 7)], true, [(1, 5)] },
        { "column 3 strikes only the cell beside it in column 1", HeroClass.Priest, 1, (3, 5), [(1, 3), (1, 5), (1, 7)], false, [(1, 5)] },
        { "top edge loses no neighbour", HeroClass.Priest, 1, (5, 9), [(3, 9), (7, 9), (5, 7)], true, [(3, 9), (5, 7), (7, 9)] },
        { "right edge loses no neighbour", HeroClass.Priest, 1, (9, 5), [(9, 3), (9, 7), (7, 5), (7, 3)], true, [(7, 5), (9, 3), (9, 7)] },
        { "Tank cross in row 1", HeroClass.Tank, 1, (5, 1), [(3, 3), (7, 3), (5, 3), (3, 1), (7, 1)], false, [(3, 3), (7, 3)] },
        { "Tank ring in row 1", HeroClass.Tank, 3, (5, 1), [(3, 3), (7, 3), (5, 3), (3, 1), (7, 1)], false, [(3, 1), (3, 3), (7, 1), (7, 3)] },
        { "Tank ring in the middle", HeroClass.Tank, 3, (5, 5), [(3, 3), (3, 5), (3, 7), (5, 3), (5, 7), (7, 3), (7, 5), (7, 7)], false, [(3, 3), (3, 5), (3, 7), (5, 3), (5, 7), (7, 3), (7, 5), (7, 7)] },
        { "Tank cross in column 1 keeps its own column", HeroClass.Tank, 1, (1, 5), [(1, 3), (1, 7), (3, 5), (3, 3)], false, [(1, 3), (1, 7), (3, 5)] },
        { "Tank cross at the right edge", HeroClass.Tank, 1, (9, 5), [(9, 3), (9, 7), (7, 5), (7, 3)], false, [(7, 5), (9, 3), (9, 7)] },
        { "Priest never dragged picks the one nearer the origin", HeroClass.Priest, 1, (5, 5), [(7, 5), (5, 3)], false, [(5, 3)] },
        { "Ranged line stops at an empty cell", HeroClass.Ranged, 3, (5, 1), [(5, 3), (5, 5), (5, 9)], false, [(5, 3), (5, 5)] },
        { "Ranged line is as long as its multiplier", HeroClass.Ranged, 1, (5, 1), [(5, 3), (5, 5), (5, 7)], false, [(5, 3), (5, 5)] },
        { "Ranged fires along the row towards a side enemy", HeroClass.Ranged, 3, (5, 5), [(3, 5), (1, 5), (7, 5)], false, [(3, 5), (1, 5)] },
        { "no enemy around: no target", HeroClass.Tank, 3, (5, 5), [(9, 9), (1, 1)], false, [] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachClassReachesTheEnemiesOfItsRule(string name, HeroClass heroClass, int level, (int X, int Y) heroCell,
        (int X, int Y)[] enemyCells, bool candidates, (int X, int Y)[] expected)
    {
        var f = new BoardFixture();
        var byCell = new Dictionary<(int, int), Enemy>();
        foreach (var c in enemyCells) byCell[c] = f.Enemy(c.X, c.Y);
        var hero = f.Hero(heroClass, level, heroCell.X, heroCell.Y);
        hero.nearestCell = new Vector2Int(heroCell.X, heroCell.Y);
        f.World.MakeCurrent();

        hero.SelectNearestEnemies(true);

        var got = candidates ? hero._nearestEnemies : hero.SelectedEnemies;
        Assert.True(expected.Select(c => byCell[c]).SequenceEqual(got),
            $"{name}: expected {string.Join(" ", expected)}, got {string.Join(" ", got.Select(e => e.entityPosition))}");
    }

    [Fact]
    public void TheQueriesFillOneReusedListAndAnEmptyAnswerIsNeverThatList()
    {
        var f = new BoardFixture();
        f.Enemy(5, 7);
        var hero = f.Hero(HeroClass.Priest, 1, 5, 5);
        var loner = f.Hero(HeroClass.Priest, 1, 1, 1);
        f.World.MakeCurrent();

        var first = f.Grid.FindNearestEnemies(hero.Transform.Position, true);
        var second = f.Grid.NearestEnemy(hero, HeroClass.Tank, true);
        Assert.Same(f.Grid.enemies, first);
        Assert.Same(first, second);

        var none = f.Grid.FindNearestEnemies(loner.Transform.Position, true);
        Assert.Empty(none);
        Assert.NotSame(f.Grid.enemies, none);
        // A caller that wrote into an empty answer does not see it come back filled.
        none.Add(first.Count > 0 ? first[0] : null!);
        Assert.Empty(f.Grid.FindNearestEnemies(loner.Transform.Position, true));
    }

    [Fact]
    public void AWindowAtTheBoardsEdgeNeverReadsOutsideTheTable()
    {
        var f = new BoardFixture();
        var enemy = f.Enemy(9, 9);
        var tank = f.Hero(HeroClass.Tank, 3, 7, 9);
        var ranged = f.Hero(HeroClass.Ranged, 3, 9, 7);
        f.World.MakeCurrent();
        tank.SelectNearestEnemies(true);
        Assert.Equal(new[] { enemy }, tank.SelectedEnemies);
        // The Ranged line is clamped at the last column and row: the same enemy is not added twice.
        ranged.nearestCell = new Vector2Int(9, 7);
        ranged.SelectNearestEnemies(true);
        Assert.Equal(new[] { enemy }, ranged.SelectedEnemies);
        Assert.Null(f.Grid.GetEnemyOnPosition(new Vector2Int(11, 3)));
        Assert.Null(f.Grid.GetEnemyOnPosition(new Vector2Int(-1, 3)));
    }

    [Fact]
    public void ARangedHeroWhoseAimIsDiagonalFiresAlongItsColumnOnly()
    {
        // A two-cell shaft at (7, 5) and (7, 7): seen from (5, 5) after a drag to (5, 9), the nearest
        // cell of the shaft is (7, 7), diagonal to the hero; the line runs down the column.
        var f = new BoardFixture();
        f.World.MakeCurrent();
        var o = f.World.CreateObject("Shaft", new Vector3(7, 0, 5));
        var shaft = o.AddComponent<MineShaft>();
        var markers = f.World.CreateObject("Cells", o.Transform);
        f.World.CreateObject("c0", new Vector3(0, 0, 0), markers.Transform);
        f.World.CreateObject("c1", new Vector3(0, 0, 2), markers.Transform);
        shaft.entityParentTransform = markers.Transform;
        var health = o.AddComponent<EntityHealth>();
        var enemyPart = o.AddComponent<Enemy>();
        enemyPart.EntityHealth = health;
        health.HealthPoints = 1000;
        shaft.Initialize();
        enemyPart.Initialize();
        var above = f.Enemy(5, 7);

        var hero = f.Hero(HeroClass.Ranged, 3, 5, 5);
        hero.nearestCell = new Vector2Int(5, 5);
        hero.placePosition = new Vector3(5, 0, 9);
        hero._nearestEnemies.Add(enemyPart);
        f.World.MakeCurrent();
        hero.SelectAllEnemiesForRange();

        // dx = -2, dy = -2 → the step is (0, -2): up the column to (5, 7), then the empty (5, 9) ends it;
        // along the row it would have struck the shaft.
        Assert.Equal(new[] { above }, hero.SelectedEnemies);
        Assert.True(f.Log.Contains("CELL OFFSET : (0, -2)"));
    }
}
