using System.Text.Json;
using Ambervale.Engine.Core;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Content;

/// <summary>
/// One level file (content/levels/&lt;scene name&gt;.json): the board size and what stands on it at
/// the start: enemies, multi-cell shafts, the multi-cell castle and props. Other sections of the
/// file (the forge, the tutorial, …) are read by their own builders from <see cref="Raw"/>.
/// </summary>
public sealed class LevelContent
{
    public sealed record EnemyEntry(Vector2Int cell, string properties, int level);
    public sealed record BuildingEntry(string name, Vector2Int[] cells, string properties, int level, ResourceType resource);
    public sealed record PropEntry(Vector2Int cell, string model);

    public string sceneName = "";
    public string path = "";
    public Vector2Int gridSize = new(10, 10);
    public List<EnemyEntry> enemies = new();
    public List<BuildingEntry> shafts = new();
    public BuildingEntry? castle;
    public List<PropEntry> props = new();

    /// <summary>The whole file, for the sections other builders read.</summary>
    public JsonElement Raw;

    public static LevelContent Load(string path, string sceneName) => Parse(ContentJson.ReadObject(path), path, sceneName);

    public static LevelContent Parse(JsonElement root, string path, string sceneName)
    {
        var c = new LevelContent { sceneName = sceneName, path = path, Raw = root };
        if (ContentJson.Has(root, "gridSize", out var gs))
        {
            c.gridSize = ContentJson.Cell(gs, path, "\"gridSize\"");
            if (c.gridSize.X < 2 || c.gridSize.Y < 2 || c.gridSize.X > 64 || c.gridSize.Y > 64)
                throw ContentJson.Bad(path, "\"gridSize\" must be between [2, 2] and [64, 64]");
        }

        var taken = new Dictionary<Vector2Int, string>();
        void Take(Vector2Int cell, string where, bool mustBeOnBoard)
        {
            bool inside = cell.X >= 1 && cell.Y >= 1 && cell.X < c.gridSize.X && cell.Y < c.gridSize.Y;
            if (mustBeOnBoard && !inside)
                throw ContentJson.Bad(path, $"{where}: cell {cell} is not on the board (1 … {c.gridSize.X - 1} × 1 … {c.gridSize.Y - 1})");
            if (!inside) return;
            if ((cell.X & 1) == 0 || (cell.Y & 1) == 0)
                throw ContentJson.Bad(path, $"{where}: cell {cell} is a seam; playable cells have both coordinates odd");
            if (taken.TryGetValue(cell, out var other))
                throw ContentJson.Bad(path, $"{where}: cell {cell} is already taken by {other}");
            taken[cell] = where;
        }

        var enemies = ContentJson.Array(root, "enemies", path, "", required: false);
        if (enemies.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var e in enemies.EnumerateArray())
            {
                string w = ContentJson.Index("", "enemies", i++);
                var cell = ContentJson.Cell(ContentJson.Required(e, "cell", path, w), path, w + ".cell");
                Take(cell, w, true);
                int level = ContentJson.Int(e, "level", path, w, 0);
                if (level < 0) throw ContentJson.Bad(path, $"{w}.level must not be negative");
                c.enemies.Add(new EnemyEntry(cell, ContentJson.String(e, "properties", path, w), level));
            }
        }

        var shafts = ContentJson.Array(root, "shafts", path, "", required: false);
        if (shafts.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var e in shafts.EnumerateArray())
                c.shafts.Add(Building(e, ContentJson.Index("", "shafts", i++), path, Take, "Shaft"));
        }

        if (ContentJson.Has(root, "castle", out var castle)) c.castle = Building(castle, "\"castle\"", path, Take, "Castle");

        var props = ContentJson.Array(root, "props", path, "", required: false);
        if (props.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var e in props.EnumerateArray())
            {
                string w = ContentJson.Index("", "props", i++);
                var cell = ContentJson.Cell(ContentJson.Required(e, "cell", path, w), path, w + ".cell");
                Take(cell, w, true);
                string model = ContentJson.Has(e, "model", out _) ? ContentJson.String(e, "model", path, w) : "Rock";
                c.props.Add(new PropEntry(cell, model));
            }
        }
        return c;
    }

    private static BuildingEntry Building(JsonElement e, string where, string path, Action<Vector2Int, string, bool> take, string defaultName)
    {
        var list = ContentJson.Array(e, "cells", path, where);
        var cells = new List<Vector2Int>();
        int j = 0;
        foreach (var v in list.EnumerateArray()) cells.Add(ContentJson.Cell(v, path, ContentJson.Index(where, "cells", j++)));
        if (cells.Count == 0) throw ContentJson.Bad(path, $"{where}.cells must list at least one cell");
        // The first cell is the building's main cell and must be on the board; others may reach past its edge.
        take(cells[0], where, true);
        for (int k = 1; k < cells.Count; k++) take(cells[k], where, false);
        string name = ContentJson.Has(e, "name", out _) ? ContentJson.String(e, "name", path, where) : defaultName;
        int level = ContentJson.Int(e, "level", path, where, 1);
        var resource = ContentJson.Enum<ResourceType>(e, "resource", path, where, ResourceType.Gold);
        return new BuildingEntry(name, cells.ToArray(), ContentJson.String(e, "properties", path, where), level, resource);
    }
}
