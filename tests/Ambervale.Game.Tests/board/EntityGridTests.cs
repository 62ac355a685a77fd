/*
 * Checks the board's grid: how world positions become cells, in which order free cells and merge
 * partners are searched, and how entities register. Playable cells have odd coordinates from 1 to
 * 9, and world x and z map to column and row. Each test builds its own BoardFixture, places
 * entities through it and then reads the grid, so nothing carries over between tests.
 */
using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Game.Board;
using Ambervale.Game.Combat;
using Ambervale.Game.Economy;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Tests.Board;

public sealed class EntityGridTests
{
    [Theory]
    [InlineData(2.5f, 2)]   // an exact half goes to the even neighbour: a seam
    [InlineData(3.5f, 4)]
    [InlineData(2.6f, 3)]
    [InlineData(1.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(4.4999f, 4)]
    public void TheCellOfAWorldPositionRoundsToNearestWithHalvesToEven(float worldX, int column)
    {
        // The height of 7 must not matter. Halves go to the even side, so 1.5 and 2.5 both land in
        // column 2, while 3.5 goes on to 4.
        Assert.Equal(new Vector2Int(column, column), EntityGrid.CellOf(new Vector3(worldX, 7f, worldX)));
    }

    [Fact]
    public void TheFirstEmptyCellIsFoundRowByRowFromTheBottomLeft()
    {
        var f = new BoardFixture();
        for (int y = 1; y < 10; y += 2)
            for (int x = 1; x < 10; x += 2)
                if (!(x == 7 && y == 1) && !(x == 1 && y == 3)) f.Prop(x, y);
        // Row 1 is searched to its end before row 3, so (7, 1) wins although (1, 3) has the
        // smaller column.
        Assert.Equal(new Vector2Int(7, 1), f.Grid.GetFirstEmptyPositionOnGrid());
        f.Prop(7, 1);
        f.Prop(1, 3);
        // (-1, -1) is the answer for a full board; callers must test for it before using it as a
        // cell.
        Assert.Equal(new Vector2Int(-1, -1), f.Grid.GetFirstEmptyPositionOnGrid());
    }

    [Fact]
    public void TheFirstHeroForMergeIsFoundColumnByColumn()
    {
        var f = new BoardFixture();
        var carried = f.Hero(HeroClass.Ranged, 2, 9, 9);
        var byRow = f.Hero(HeroClass.Ranged, 2, 3, 1);
        var byColumn = f.Hero(HeroClass.Ranged, 2, 1, 5);
        // This hero and the next stand in column 1 ahead of the match at (1, 5), so the search has
        // to reject a wrong class and a wrong level before it finds the partner.
        f.Hero(HeroClass.Tank, 2, 1, 1);    // other class
        f.Hero(HeroClass.Ranged, 1, 1, 3);  // other level
        f.World.MakeCurrent();
        f.Selection.Drag(carried);
        Assert.Same(byColumn, f.Grid.GetFirstHeroForMerge());
        // The search also stores its result in the selection, where the merge can pick it up.
        Assert.Same(byColumn, f.Selection.heroToMerge);
        Assert.NotSame(byRow, f.Selection.heroToMerge);
    }

    [Theory]
    [InlineData(1, 9, 1, 3, 7, 10)]   // the upper limit is the grid size itself, not size − 1
    [InlineData(5, 5, 3, 7, 3, 7)]
    [InlineData(9, 1, 7, 10, 1, 3)]
    public void ClampMatrixScaleBoundsTheQueryWindow(int px, int py, int xMin, int xMax, int yMin, int yMax)
    {
        // The window reaches two cells each way and is then limited to 1 and 10. For 5 that gives
        // 3 to 7, for 1 the lower end -1 becomes 1, and for 9 the upper end 11 becomes 10.
        var f = new BoardFixture();
        f.Grid.ClampMatrixScale(new Vector2Int(px, py));
        Assert.Equal((xMin, xMax, yMin, yMax), (f.Grid.clampedXmin, f.Grid.clampedXmax, f.Grid.clampedYmin, f.Grid.clampedYmax));
    }

    [Fact]
    public void AnEntityOnRowOrColumnZeroIsNotRegisteredByItsSingleCell()
    {
        var f = new BoardFixture();
        var p = f.Prop(0, 3);
        // The entity still knows its position; only the entry in the grid is missing.
        Assert.Equal(new Vector2Int(0, 3), p.entityPosition);
        for (int y = 0; y < 10; y++) Assert.Null(f.Grid.GetCell(0, y));
    }

    [Fact]
    public void AMultiCellBuildingRegistersItsMarkerCellsOnTheBoardOnly()
    {
        var f = new BoardFixture();
        f.World.MakeCurrent();
        var o = f.World.CreateObject("Castle", new Vector3(5f, 0f, 9f));
        var mine = o.AddComponent<Mine>();
        var markers = f.World.CreateObject("Cells", o.Transform);
        // Marker positions are relative to the building at (5, 9), so an offset of (-2, 0) means
        // cell (3, 9).
        f.World.CreateObject("a", new Vector3(0f, 0f, 0f), markers.Transform);  // (5, 9)
        f.World.CreateObject("b", new Vector3(-2f, 0f, 0f), markers.Transform); // (3, 9)
        f.World.CreateObject("c", new Vector3(0f, 0f, 2f), markers.Transform);  // (5, 11): beyond the board
        var enemy = o.AddComponent<Enemy>();
        o.AddComponent<EntityHealth>();
        // The marker parent must be set before Initialize, which reads the cells from its
        // children.
        mine.entityParentTransform = markers.Transform;
        enemy.Initialize();
        mine.Initialize();

        // Cells keep the order of the markers, and the one beyond the board is dropped without an
        // error.
        Assert.Equal(new[] { new Vector2Int(5, 9), new Vector2Int(3, 9) }, mine.entityPositions);
        Assert.Same(mine, f.Grid.GetCell(5, 9));
        Assert.Same(mine, f.Grid.GetCell(3, 9));
        Assert.True(mine.isEnemy && mine.isMine);
        // The enemy role on the same object writes no cell of its own.
        Assert.NotSame(enemy, f.Grid.GetCell(5, 9));
    }

    [Fact]
    public void ADestroyedOccupantCountsAsEmpty()
    {
        var f = new BoardFixture();
        var p = f.Prop(1, 1);
        p.Object.Destroy();
        // No frame is stepped and nobody clears the cell: a destroyed entity reads as empty as
        // soon as it is destroyed.
        Assert.Null(f.Grid.GetCell(1, 1));
        Assert.Equal(new Vector2Int(1, 1), f.Grid.GetFirstEmptyPositionOnGrid());
    }
}
