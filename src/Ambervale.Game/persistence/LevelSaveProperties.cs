using System.Text.Json.Serialization;
using Ambervale.Engine.Assets;
using Ambervale.Engine.Core;
using Ambervale.Game.Board;
using Ambervale.Game.Combat;
using Ambervale.Game.Core;
using Ambervale.Game.Economy;
using Ambervale.Game.UI;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Persistence;

/// <summary>
/// The live record of the current level's progress, shared by every part that needs it: the board
/// snapshot, the running counters and timestamps, and the gold earned while the game was closed.
/// It is stored as exactly three properties, in this order: "gridSaves", "mainInfo",
/// "collectedGold". The templates it re-creates occupants from are authored and never stored, and
/// neither are the run-only hint flags. The snapshot and the restore are in
/// LevelSaveProperties.Board.cs.
/// </summary>
public sealed partial class LevelSaveProperties : DataAsset
{
    /// <summary>Template from which saved boxes are re-created.</summary>
    [JsonIgnore] public Prefab<Box>? BoxPrefab;

    /// <summary>The board snapshot, one entry per occupied position, in board scan order.</summary>
    public List<GridInfo> gridSaves = new();

    /// <summary>Hero templates by class.</summary>
    [JsonIgnore] public List<HeroPrefab> heroPrefabs = new();

    /// <summary>Pickup templates by resource type.</summary>
    [JsonIgnore] public List<ResourcePrefab> resourcePrefabs = new();

    public MainInfo mainInfo = new();

    [JsonIgnore] public ClassNotificationInfo classNotificationInfo = new();

    /// <summary>Gold earned during the absence: accumulated at start, paid by the absence window.</summary>
    public float collectedGold;

    /// <summary>Absence in seconds, as the restore rules use it; never negative.</summary>
    [JsonIgnore]
    public double IdleSeconds => Math.Max(0.0, mainInfo?.idledTime.TotalSeconds ?? 0.0);

    /// <summary>The local date and time of the world's wall clock, kept without a zone.</summary>
    public static DateTime LocalNow(World? world)
    {
        var now = world?.WallClock.Now ?? default;
        return DateTime.SpecifyKind(now, DateTimeKind.Unspecified);
    }

    /// <summary>
    /// After a read: a stored null must not leave the record without its lists or counters (the rest of
    /// the game relies on <see cref="mainInfo"/> always being there).
    /// </summary>
    public void RepairAfterLoad()
    {
        gridSaves ??= new();
        mainInfo ??= new();
        heroPrefabs ??= new();
        resourcePrefabs ??= new();
        classNotificationInfo ??= new();
        for (int i = gridSaves.Count - 1; i >= 0; i--)
        {
            var entry = gridSaves[i];
            if (entry is null) { gridSaves.RemoveAt(i); continue; }
            entry.entityInfo ??= new();
            entry.entityInfo.cardProperties ??= new();
            entry.entityInfo.count ??= new();
        }
    }

    /// <summary>
    /// Stamps the opening time and computes how long the game was closed (the full date-and-time
    /// difference, so 23:50 to 00:10 the next day is 20 minutes). A clock that went backwards gives
    /// no absence rather than a negative one.
    /// </summary>
    public void CalculateIdledTime() => CalculateIdledTime(LocalNow(World.Current));

    public void CalculateIdledTime(DateTime now)
    {
        mainInfo.timeWhenGameWasOpened = now;
        var idle = now - mainInfo.timeWhenGameWasClosed;
        if (idle < TimeSpan.Zero)
        {
            World.Current?.Log.Warning("The clock is behind the last save (" + mainInfo.timeWhenGameWasClosed.ToString("s") +
                                       "); the absence counts as none");
            idle = TimeSpan.Zero;
        }
        mainInfo.idledTime = idle;
    }

    /// <summary>Sets the inventory's gold and gem balances from the stored copies.</summary>
    public void LoadResources()
    {
        var inventory = DataContainer.Instance?.Inventory;
        if (inventory is null) return;
        inventory.Gold = mainInfo.Gold;
        inventory.Gems = mainInfo.Gems;
    }

    /// <summary>Gives the HUD the stored hero price and purchase count, when a price was ever stored; otherwise the HUD keeps its own.</summary>
    public void LoadKnightPrice()
    {
        if (!(mainInfo.knightPrice > 0)) return;
        var hud = HUD.Instance;
        if (hud is null) return;
        hud.knightPrice = mainInfo.knightPrice;
        hud.summonedKnights = mainInfo.summonedKnights;
    }

    /// <summary>
    /// Adds the forge's absence earnings: one payment of its last batch per 2 s of absence.
    /// </summary>
    public void LoadForgeSettingsAndCalculateMoney(Forge? _forge)
    {
        if (_forge is null) return;
        var world = World.Current;
        int m = ForgePayments(IdleSeconds);
        float frame = world?.Clock.DeltaTime ?? 0f;
        world?.Log.Info("Multiplier: " + m + " Speed: " + Format(_forge.speed * frame));
        collectedGold += _forge.rewardFromForge * m;
    }

    /// <summary>Forge payments during an absence: one per 2 s, whole payments only.</summary>
    public static int ForgePayments(double idleSeconds) => ToInt(Math.Floor(idleSeconds * 0.5));

    /// <summary>Whole production intervals of an automated shaft during an absence (none for an interval of zero).</summary>
    public static int ShaftIntervals(double idleSeconds, double intervalSeconds)
    {
        if (!(intervalSeconds > 0)) return 0;
        return ToInt(Math.Floor(idleSeconds / intervalSeconds));
    }

    // A double far beyond the int range (an absence of years against a tiny interval) must not wrap round.
    private static int ToInt(double v)
    {
        if (double.IsNaN(v) || v <= 0) return 0;
        return v >= int.MaxValue ? int.MaxValue : (int)v;
    }

    private static string Format(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The template of the first entry for this class, or none.</summary>
    public Prefab<Hero>? GetHeroPrefabByClass(HeroClass _heroClass)
    {
        for (int i = 0; i < heroPrefabs.Count; i++)
            if (heroPrefabs[i] is { } p && p._class == _heroClass) return p._prefab;
        return null;
    }

    /// <summary>The template of the first entry for this resource type, or none.</summary>
    public Prefab<Resource>? GetResourcePrefabByClass(ResourceType _resourceType)
    {
        for (int i = 0; i < resourcePrefabs.Count; i++)
            if (resourcePrefabs[i] is { } p && p._resource == _resourceType) return p._prefab;
        return null;
    }

    /// <summary>True when the snapshot holds an enemy entry at this entity's position.</summary>
    public bool ExistEnemyInSaves(Entity _entity)
    {
        for (int i = 0; i < gridSaves.Count; i++)
        {
            var g = gridSaves[i];
            if (g is not null && g.entityPosition == _entity.entityPosition && g.entityInfo?.entityType == EntityType.Enemy) return true;
        }
        return false;
    }

    /// <summary>True when the snapshot holds any entry at this entity's position.</summary>
    public bool CheckingBuildingContain(Entity _entity) => ContainsPosition(_entity.entityPosition);

    /// <summary>True when the snapshot holds any entry at <paramref name="position"/>.</summary>
    public bool ContainsPosition(Vector2Int position)
    {
        for (int i = 0; i < gridSaves.Count; i++)
            if (gridSaves[i] is { } g && g.entityPosition == position) return true;
        return false;
    }

    /// <summary>
    /// Fills the templates that authoring left empty from the registered ones: the hero template of
    /// each class, the box template and the pickup template of each resource type.
    /// </summary>
    public void AdoptTemplates(AssetRegistry assets)
    {
        if (BoxPrefab is null && assets.TryGet<Prefab<Box>>(AssetIds.BoxPrefab, out var box)) BoxPrefab = box;
        if (heroPrefabs.Count == 0)
            foreach (var c in Enum.GetValues<HeroClass>())
                if (assets.TryGet<Prefab<Hero>>(AssetIds.HeroPrefab(c), out var hero))
                    heroPrefabs.Add(new HeroPrefab { _class = c, _prefab = hero });
        if (resourcePrefabs.Count == 0)
            foreach (var r in Enum.GetValues<ResourceType>())
                if (assets.TryGet<Prefab<Resource>>(AssetIds.ResourcePrefab(r), out var pickup))
                    resourcePrefabs.Add(new ResourcePrefab { _resource = r, _prefab = pickup });
    }
}
