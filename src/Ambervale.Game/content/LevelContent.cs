/*
 * Turns a level file into checked lists of enemies, shafts, props and an optional castle. Load
 * reads the JSON and Parse does the checking, stopping at the first error with the path of the
 * offending key. The sections go through one shared table of taken cells in the order enemies,
 * shafts, castle, props, so a clash is reported on the later of the two. The untouched file stays
 * in Source for readers of other sections.
 */
using Ambervale.Engine.Core;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Content;

/// <summary>
/// One level file (content/levels/&lt;scene name&gt;.json): the board size and what stands on it at
/// the start: enemies, multi-cell shafts, the multi-cell castle and props. The forge and the
/// buildings' economy are read by <see cref="BuildingsContent"/> from <see cref="Source"/>.
/// </summary>
public sealed class LevelContent
{
    public sealed record EnemyEntry(Vector2Int cell, string properties, int level);
    public sealed record BuildingEntry(string name, Vector2Int[] cells, string properties, int level, ResourceType resource);
    /// <summary>
    /// Cell and model only; a prop claims its cell just as an enemy does, so nothing else in the
    /// file can be placed there.
    /// </summary>
    public sealed record PropEntry(Vector2Int cell, string model);

    public string sceneName { get; set; } = "";
    public string path { get; set; } = "";
    public Vector2Int gridSize { get; set; } = new(10, 10);
    public List<EnemyEntry> enemies { get; set; } = new();
    public List<BuildingEntry> shafts { get; set; } = new();
    public BuildingEntry? castle { get; set; }
    public List<PropEntry> props { get; set; } = new();

    /// <summary>The whole file as written, for the sections other readers take.</summary>
    public LevelFile Source { get; private set; } = new();

    public static LevelContent Load(string path, string sceneName) => Parse(ContentJson.Read<LevelFile>(path), path, sceneName);

    public static LevelContent Parse(LevelFile file, string path, string sceneName)
    {
        ArgumentNullException.ThrowIfNull(file);
        const string root = ContentPath.Root;
        var c = new LevelContent { sceneName = sceneName, path = path, Source = file, gridSize = file.GridSize };
        // Playable coordinates run from 1 to size − 1, so 2 is the smallest size that leaves a
        // cell, namely (1, 1).
        if (c.gridSize.X < 2 || c.gridSize.Y < 2 || c.gridSize.X > 64 || c.gridSize.Y > 64)
            throw ContentJson.Bad(path, ContentPath.Member(root, "gridSize"), "must be between [2, 2] and [64, 64]");

        // Maps each claimed cell to the path of its owner, which the clash message quotes.
        var taken = new Dictionary<Vector2Int, string>();
        // Claims one cell, testing board, then parity, then occupancy. On a 10 × 10 board (3, 9)
        // is accepted, (10, 3) is outside, and (4, 3) is a seam because 4 is even.
        void Take(Vector2Int cell, string owner, string at, bool mustBeOnBoard)
        {
            bool inside = cell.X >= 1 && cell.Y >= 1 && cell.X < c.gridSize.X && cell.Y < c.gridSize.Y;
            if (mustBeOnBoard && !inside)
                throw ContentJson.Bad(path, at, $"cell {cell} is not on the board (1 … {c.gridSize.X - 1} × 1 … {c.gridSize.Y - 1})");
            // A cell allowed past the edge ends here: it is not recorded, and neither the
            // odd-coordinate rule nor the duplicate check applies to it.
            if (!inside) return;
            if ((cell.X & 1) == 0 || (cell.Y & 1) == 0)
                throw ContentJson.Bad(path, at, $"cell {cell} is a seam; playable cells have both coordinates odd");
            if (taken.TryGetValue(cell, out var other))
                throw ContentJson.Bad(path, at, $"cell {cell} is already taken by {other}");
            taken[cell] = owner;
        }

        string enemies = ContentPath.Member(root, "enemies");
        for (int i = 0; i < file.Enemies.Count; i++)
        {
            var e = file.Enemies[i];
            string at = ContentPath.Item(enemies, i);
            Take(e.Cell, at, ContentPath.Member(at, "cell"), true);
            if (e.Level < 0) throw ContentJson.Bad(path, ContentPath.Member(at, "level"), "must not be negative");
            c.enemies.Add(new EnemyEntry(e.Cell, e.Properties, e.Level));
        }

        string shafts = ContentPath.Member(root, "shafts");
        for (int i = 0; i < file.Shafts.Count; i++)
        {
            var s = file.Shafts[i];
            // Take is passed as a delegate so that building cells land in the same table as
            // enemies and props.
            c.shafts.Add(Building(ContentPath.Item(shafts, i), s.Name, s.Cells, s.Properties, s.Level, s.Resource, path, Take));
        }

        // A level without a castle is valid and leaves the property null.
        if (file.Castle is { } castle)
            c.castle = Building(ContentPath.Member(root, "castle"), castle.Name, castle.Cells, castle.Properties, castle.Level, castle.Resource, path, Take);

        string props = ContentPath.Member(root, "props");
        for (int i = 0; i < file.Props.Count; i++)
        {
            var p = file.Props[i];
            string at = ContentPath.Item(props, i);
            Take(p.Cell, at, ContentPath.Member(at, "cell"), true);
            ContentJson.NotBlank(p.Model, ContentPath.Member(at, "model"), path);
            c.props.Add(new PropEntry(p.Cell, p.Model));
        }
        return c;
    }

    /// <summary>
    /// Shared by shafts and the castle. It claims the cells through the given delegate with the
    /// building's own path as owner, so a cell listed twice within one building also fails.
    /// </summary>
    private static BuildingEntry Building(string at, string name, IReadOnlyList<Vector2Int> cells, string properties, int level, ResourceType resource,
        string path, Action<Vector2Int, string, string, bool> take)
    {
        string list = ContentPath.Member(at, "cells");
        if (cells.Count == 0) throw ContentJson.Bad(path, list, "must list at least one cell");
        // The first cell is the building's main cell and must be on the board; others may reach past its edge.
        for (int k = 0; k < cells.Count; k++) take(cells[k], at, ContentPath.Item(list, k), k == 0);
        ContentJson.NotBlank(name, ContentPath.Member(at, "name"), path);
        // The spread copies the cells into a new array, keeping their order, so index 0 remains
        // the main cell.
        return new BuildingEntry(name, [.. cells], properties, level, resource);
    }
}
