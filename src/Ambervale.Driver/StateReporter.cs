/*
 * Describes the running game as one JSON object, the answer to the state command. Report captures
 * the UI coverage first and then passes the object through the section methods, each of which adds
 * its own fields. Many of them find their subsystem through a static Instance and return early
 * when it is null. The order matters in two places: the window, tutorial and button sections read
 * the captured coverage, and TutorialPlacement extends what Tutorial wrote. The working lists are
 * reused, so an instance can build only one report at a time.
 */
using System.Text.Json.Nodes;
using Ambervale.Engine.Core;
using Ambervale.Engine.UI;
using Ambervale.Game.Board;
using Ambervale.Game.Cards;
using Ambervale.Game.Combat;
using Ambervale.Game.Economy;
using Ambervale.Game.Persistence;
using Ambervale.Game.Tutorial;
using Ambervale.Game.UI;

namespace Ambervale.Driver;

/// <summary>
/// The game as a player would describe it, as one JSON object. Each subsystem's part is its own
/// method; a new subsystem adds its fields by adding a method and one call in <see cref="Report"/>.
/// Sections whose subsystem is not in the scene are left out.
/// </summary>
public sealed class StateReporter
{
    private readonly ButtonDirectory _buttons = new();
    /// <summary>
    /// Occupants in the order the board scan first meets them. Like the rectangle list below, it is
    /// kept only to be reused, and is cleared by the section that fills it.
    /// </summary>
    private readonly List<Entity> _seen = new();
    private readonly List<RectTransform> _rects = new();
    private readonly UiCoverage _coverage = new();

    public JsonObject Report(World world, IReadOnlyList<string> log)
    {
        // Has to come before the sections that describe rectangles, or they would work from the
        // coverage of an earlier report.
        _coverage.Capture(world);
        var o = new JsonObject { ["ok"] = true };
        Core(world, o);
        Balances(o);
        Saves(world, o);
        Hud(o);
        Windows(world, o);
        Tutorial(o);
        // Runs after Tutorial because it adds to the object stored there, and returns without a
        // word if it finds none.
        TutorialPlacement(o);
        Board(o);
        EconomyState.Report(world, o);
        SettingsState.Report(world, o);
        Buttons(world, o);
        Log(log, o);
        return o;
    }

    public static void Core(World world, JsonObject o)
    {
        o["scene"] = world.Scenes.ActiveScene.Name;
        o["buildIndex"] = world.Scenes.ActiveScene.BuildIndex;
        o["frame"] = world.Clock.FrameCount;
        o["time"] = Math.Round(world.Clock.Time, 4);
    }

    public static void Balances(JsonObject o)
    {
        var inventory = DataContainer.Instance?.Inventory;
        if (inventory is null) return;
        o["gold"] = inventory.Gold;
        o["topaz"] = inventory.Topaz;
        o["emerald"] = inventory.Emerald;
        o["gems"] = inventory.Gems;
    }

    /// <summary>The current level, the absence and its earnings, the saving state, the cards' progress and any notice for the player.</summary>
    public static void Saves(World world, JsonObject o)
    {
        var data = DataContainer.Instance;
        if (data is null) return;
        var info = data.levelSave.mainInfo;
        o["currentLevel"] = data.currentLevel;
        o["idledSeconds"] = Math.Round(info.idledTime.TotalSeconds, 3);
        o["collectedGold"] = data.levelSave.collectedGold;
        o["dontSave"] = data.dontSave;
        var cards = new JsonArray();
        foreach (var c in data.CardHolder.CollectedCards)
        {
            // Empty places are skipped, so the list can be shorter than the collection; cards have
            // to be told apart by id and not by position.
            if (c is null) continue;
            cards.Add(new JsonObject
            {
                ["id"] = c.ID, ["unlocked"] = c.Unlocked, ["found"] = c.Found, ["level"] = c.Level, ["count"] = c.Count,
            });
        }
        o["cards"] = cards;
        // A missing or empty notice adds no field, and an empty list of notices below is left out
        // in the same way.
        if (world.Application.PendingNotice is { Length: > 0 } notice) o["notice"] = notice;
        if (world.Application.PendingNotices.Count > 0) o["notices"] = new JsonArray([.. world.Application.PendingNotices.Select(n => (JsonNode?)n)]);
    }

    public static void Hud(JsonObject o)
    {
        var hud = HUD.Instance;
        if (hud is null) return;
        o["knightPrice"] = hud.knightPrice;
        o["summonedKnights"] = hud.summonedKnights;
        // The look follows the second phase object: "affordable" needs it to exist and be active,
        // and a shorter array or a missing object reads as "unaffordable". It is reported apart
        // from "interactable", so the two can differ.
        o["knightButton"] = new JsonObject
        {
            ["interactable"] = hud.knightButton is { } b && b.IsInteractableInHierarchy,
            ["look"] = hud._buttonPhases.Length > 1 && SceneObject.Exists(hud._buttonPhases[1]) && hud._buttonPhases[1].ActiveSelf ? "affordable" : "unaffordable",
            ["price"] = hud._knightPriceTMP?.Text,
            ["level"] = hud._knightLevelTMP?.Text,
        };
        o["kingdom"] = hud._kingdomLevelTMP?.Text;
        o["freeMode"] = hud.FreeMode;
    }

    public void Windows(World world, JsonObject o)
    {
        o["windowOpen"] = ModalWindow_Manager.Instance is { OpenWindow: true };
        var panels = new JsonArray();
        var placed = new JsonObject();
        // The list still holds the rectangles of the previous report and must be emptied before it
        // is filled.
        _rects.Clear();
        world.FindAll(_rects);
        foreach (var r in _rects)
            // Windows and screen panels only: the labels that float over buildings are not windows.
            if (r.Name.EndsWith("Panel", StringComparison.OrdinalIgnoreCase) && r.Canvas is not { Mode: CanvasMode.WorldAnchored })
            {
                panels.Add(r.Name);
                var p = new JsonObject();
                _coverage.Describe(r, p);
                // This object is keyed by name, so of two panels with one name the later stays,
                // while the list of open panels names both.
                placed[r.Name] = p;
            }
        o["openPanels"] = panels;
        o["panels"] = placed;
    }

    public static void Tutorial(JsonObject o)
    {
        var t = FirstTutorial.Instance;
        if (t is null)
        {
            // Unlike the other sections, an absent tutorial is stated outright, which saves a
            // reader from testing for the field.
            o["tutorial"] = new JsonObject { ["present"] = false };
            return;
        }
        var tutorial = new JsonObject { ["present"] = true, ["completed"] = t.TutorialCompleted, ["step"] = t.currentPattern };
        if (t.CurrentPattern is { } step) tutorial["additional"] = step.AdditionalAction;
        TutorialDriverState.Describe(t, tutorial);
        o["tutorial"] = tutorial;
    }

    /// <summary>The tutorial's dialog rectangle while it shows, and how many pointers show.</summary>
    public void TutorialPlacement(JsonObject o)
    {
        var t = FirstTutorial.Instance;
        if (t is null || o["tutorial"] is not JsonObject tutorial) return;
        // Behind a window of the game's own the overlay is not drawn: no pointer, no dialog on screen.
        bool steppedBack = t.Object.GetComponent<TutorialStepBack>() is { SteppedBack: true };
        // The count the tutorial itself gives is overridden with 0 while it has stepped back.
        tutorial["pointers"] = steppedBack ? 0 : t.PointersShown;
        // The dialog must exist, be active through its whole hierarchy and have a rectangle;
        // otherwise the field is left out.
        if (!steppedBack && SceneObject.Exists(t._magicianDialog) && t._magicianDialog!.ActiveInHierarchy && t._magicianDialog.GetComponent<RectTransform>() is { } rect)
            tutorial["dialogRect"] = _coverage.RectOf(rect);
    }

    /// <summary>The hero's chosen targets that are still alive.</summary>
    public static int LivingTargets(Hero hero)
    {
        // Existence is tested before Alive, because the selection may still hold an enemy that is
        // already gone.
        int n = 0;
        foreach (var e in hero.SelectedEnemies)
            if (Component.Exists(e) && e.Alive) n++;
        return n;
    }


    public void Board(JsonObject o)
    {
        var grid = EntityGrid.Instance;
        if (grid is null) return;
        o["gridSize"] = new JsonArray(grid.GridSize.X, grid.GridSize.Y);
        var board = new JsonArray();
        _seen.Clear();
        // Collects the cells of each occupant, so one that covers several is reported once. An
        // entity on (1, 1) and (2, 1) gives a single entry with two cells.
        var cells = new Dictionary<Entity, JsonArray>();
        // The scan runs through y within each x, which fixes the order of the cells and, by first
        // meeting, that of the occupants.
        for (int x = 0; x < grid.GridSize.X; x++)
            for (int y = 0; y < grid.GridSize.Y; y++)
            {
                var e = grid.GetCell(x, y);
                if (e is null) continue;
                if (!cells.TryGetValue(e, out var list))
                {
                    list = new JsonArray();
                    cells[e] = list;
                    _seen.Add(e);
                }
                list.Add(new JsonArray(x, y));
            }
        foreach (var e in _seen) board.Add(Occupant(e, cells[e]));
        o["board"] = board;

        var carried = SelectionManager.Instance?.SelectedHero;
        if (Component.Exists(carried))
        {
            o["carrying"] = carried!.Name;
            // The carried hero is described like a board occupant but with an empty cell list,
            // since no cell is looked up for it.
            o["carried"] = Occupant(carried, new JsonArray());
        }
        if (BoardCursor.Instance is { } cursor) o["cursor"] = new JsonArray(cursor.cell.X, cursor.cell.Y);
    }

    /// <summary>One board occupant: where it stands and what a player sees of it.</summary>
    public static JsonObject Occupant(Entity e, JsonArray cells)
    {
        var o = new JsonObject
        {
            ["name"] = e.Name,
            ["x"] = e.entityPosition.X,
            ["y"] = e.entityPosition.Y,
            ["cells"] = cells,
            ["kind"] = Kind(e),
        };
        var obj = e.Object;
        // The component tests are independent, not alternatives: an entity with several of them
        // gets the fields of each, and a later test overwrites a shared key such as "level".
        if (obj.GetComponent<Hero>() is { } hero)
        {
            o["class"] = hero.HeroClassOf.ToString();
            o["level"] = hero.Level;
            o["damage"] = hero.Damage;
            o["buffed"] = hero.isBuffed;
            o["targets"] = LivingTargets(hero);
        }
        if (obj.GetComponent<Box>() is { } box)
        {
            o["class"] = box.BoxClass.ToString();
            o["level"] = box._summonedLevel;
        }
        if (obj.GetComponent<Enemy>() is { } enemy)
        {
            o["level"] = enemy.Level;
            o["alive"] = enemy.Alive;
            // Without a health component the two health fields are missing, which is not the same
            // as 0 health.
            if (enemy.EntityHealth is { } h)
            {
                o["hp"] = h.HealthPoints;
                o["maxHp"] = h.MaxHealth;
            }
        }
        if (obj.GetComponent<MineShaft>() is { } shaft)
        {
            o["resource"] = shaft._resourceType.ToString();
            o["level"] = shaft._level;
            o["activated"] = shaft.Activated;
            o["automated"] = shaft.Automated;
        }
        if (obj.GetComponent<Mine>() is { } mine) o["activated"] = mine.Activated;
        if (obj.GetComponent<Resource>() is { } pickup)
        {
            o["resource"] = pickup.resourceType.ToString();
            o["value"] = pickup.Value;
        }
        return o;
    }

    /// <summary>
    /// Gives one word for an entity, and the first match wins: one with both a MineShaft and a Mine
    /// is a "Shaft". An entity with none of these components is a "Prop".
    /// </summary>
    public static string Kind(Entity e)
    {
        var obj = e.Object;
        if (obj.GetComponent<Hero>() is not null) return "Hero";
        if (obj.GetComponent<MineShaft>() is not null) return "Shaft";
        if (obj.GetComponent<Mine>() is not null) return "Castle";
        if (obj.GetComponent<Enemy>() is not null) return "Enemy";
        if (obj.GetComponent<Resource>() is not null) return "Resource";
        if (obj.GetComponent<Box>() is not null) return "Box";
        return "Prop";
    }

    public void Buttons(World world, JsonObject o)
    {
        var buttons = new JsonObject();
        // The keys come from a ButtonDirectory, the same class through which the driver looks up
        // the names given to press and hold.
        foreach (var entry in _buttons.Collect(world))
        {
            var b = new JsonObject
            {
                ["active"] = entry.Button.Object.ActiveInHierarchy,
                ["interactable"] = entry.Button.IsInteractableInHierarchy,
            };
            if (WindowOf(entry.Button.Object) is { } window) b["window"] = window;
            // A hidden button is still listed, with "active" false, but gets no placement fields
            // because it is not on the screen.
            if (entry.Button.Object.ActiveInHierarchy && entry.Button.GetComponent<RectTransform>() is { } rect) _coverage.Describe(rect, b);
            buttons[entry.Key] = b;
        }
        o["buttons"] = buttons;
    }

    /// <summary>
    /// The window a button belongs to: the nearest object above it whose name ends in "Panel", when
    /// that panel lies on a screen (overlay) canvas; null for buttons of the board's buildings and
    /// for buttons outside any panel.
    /// </summary>
    public static string? WindowOf(SceneObject o)
    {
        string? panel = null;
        // The climb begins at the parent, so the button's own name and canvas are not considered.
        for (var t = o.Transform.Parent; t is not null; t = t.Parent)
        {
            // Only the first match is kept, so for nested panels the inner one is reported.
            if (panel is null && t.Object.Name.EndsWith("Panel", StringComparison.OrdinalIgnoreCase)) panel = t.Object.Name;
            // The nearest canvas above decides and ends the climb. A button in "ShopPanel" on an
            // overlay canvas gives "ShopPanel"; on another kind of canvas it gives null. If no
            // canvas is met, the panel found is dropped as well.
            if (t.Object.GetComponent<Canvas>() is { } canvas) return canvas.Mode == CanvasMode.Overlay ? panel : null;
        }
        return null;
    }

    public static void Log(IReadOnlyList<string> log, JsonObject o)
    {
        // With no log lines the field is an empty array and not missing.
        var lines = new JsonArray();
        foreach (var l in log) lines.Add(l);
        o["log"] = lines;
    }
}
