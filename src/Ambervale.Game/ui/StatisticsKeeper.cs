using Ambervale.Engine.Core;
using Ambervale.Engine.Stores;
using Ambervale.Game.Core;
using Ambervale.Game.Economy;
using Ambervale.Game.Persistence;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.UI;

/// <summary>
/// Counts what the statistics window shows: heroes bought, merges, the highest hero level, enemies
/// defeated, kingdoms passed with the game time each took, the game time played, and the income of
/// each game minute (gold, topaz, emerald) for the last <see cref="PlotMinutes"/> minutes. The parts
/// of the game report their events here; the income is every gain the inventory takes. Time is game
/// time (frame time, scaled), sampled minute by minute. Lives for the whole run on the boot scene's
/// objects. The record is read from the save at start (none: zeros) and written when the app pauses
/// or quits and when a kingdom is passed, under the same rule as the progress (not while the
/// tutorial keeps progress from being saved). Steady frames allocate nothing.
/// </summary>
public sealed class StatisticsKeeper : Singleton<StatisticsKeeper>
{
    /// <summary>How many game minutes the income plot covers.</summary>
    public const int PlotMinutes = 30;

    public const float SampleSeconds = 60f;

    // The totals, as in the record.
    public int heroesBought;
    public int merges;
    public int highestHeroLevel;
    public int enemiesDefeated;
    public double playedSeconds;
    public int currentKingdom;
    public double kingdomStartedAt;
    public List<KingdomTime> kingdoms = new();

    // The income of the completed minutes, a ring of PlotMinutes entries per currency, and the minute under way.
    private readonly float[] _gold = new float[PlotMinutes], _topaz = new float[PlotMinutes], _emerald = new float[PlotMinutes];
    private int _first, _count;
    private float _minuteGold, _minuteTopaz, _minuteEmerald;
    private double _minuteStartedAt;

    private Inventory? _inventory;
    private readonly Action<ResourceType, float> _onEarned;
    private bool _loaded;

    public StatisticsKeeper() => _onEarned = OnEarned;

    /// <summary>Completed minutes kept for the plot (at most <see cref="PlotMinutes"/>).</summary>
    public int SampleCount => _count;

    /// <summary>The income of completed minute <paramref name="index"/>, oldest first.</summary>
    public float Income(ResourceType type, int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        int i = (_first + index) % PlotMinutes;
        return type switch
        {
            ResourceType.Gold => _gold[i],
            ResourceType.Topaz => _topaz[i],
            ResourceType.Emerald => _emerald[i],
            _ => 0f,
        };
    }

    /// <summary>True when some completed minute in the plot earned this currency.</summary>
    public bool Earned(ResourceType type)
    {
        for (int i = 0; i < _count; i++)
            if (Income(type, i) > 0f) return true;
        return false;
    }

    /// <summary>What the minute under way has earned so far.</summary>
    public float CurrentMinuteIncome(ResourceType type) => type switch
    {
        ResourceType.Gold => _minuteGold,
        ResourceType.Topaz => _minuteTopaz,
        ResourceType.Emerald => _minuteEmerald,
        _ => 0f,
    };

    protected override void OnCreated()
    {
        base.OnCreated();
        World.Scenes.DontDestroyOnLoad(Object);
    }

    protected override void OnStarted()
    {
        Load();
        Watch(DataContainer.Instance?.Inventory);
    }

    protected override void OnDestroyed() => Watch(null);

    private void Watch(Inventory? inventory)
    {
        if (ReferenceEquals(inventory, _inventory)) return;
        if (_inventory is not null) _inventory.Earned -= _onEarned;
        _inventory = inventory;
        if (_inventory is not null) _inventory.Earned += _onEarned;
    }

    private void OnEarned(ResourceType type, float amount)
    {
        if (!(amount > 0f) || !float.IsFinite(amount)) return;
        switch (type)
        {
            case ResourceType.Gold: _minuteGold += amount; break;
            case ResourceType.Topaz: _minuteTopaz += amount; break;
            case ResourceType.Emerald: _minuteEmerald += amount; break;
        }
    }

    protected override void OnFrame()
    {
        Watch(DataContainer.Instance?.Inventory);
        float dt = World.Clock.DeltaTime;
        if (float.IsFinite(dt) && dt > 0f) Advance(dt);

        // A kingdom entered without passing the one before (a jump, a new game) starts its own time.
        int kingdom = World.Scenes.ActiveScene.BuildIndex;
        if (kingdom > 0 && kingdom != currentKingdom)
        {
            currentKingdom = kingdom;
            kingdomStartedAt = playedSeconds;
        }
    }

    /// <summary>Adds game time: every full minute closes a sample of its income.</summary>
    public void Advance(float seconds)
    {
        playedSeconds += seconds;
        while (playedSeconds - _minuteStartedAt >= SampleSeconds)
        {
            Push(_minuteGold, _minuteTopaz, _minuteEmerald);
            _minuteGold = _minuteTopaz = _minuteEmerald = 0f;
            _minuteStartedAt += SampleSeconds;
        }
    }

    private void Push(float gold, float topaz, float emerald)
    {
        int i;
        if (_count < PlotMinutes) i = (_first + _count++) % PlotMinutes;
        else
        {
            i = _first;
            _first = (_first + 1) % PlotMinutes;
        }
        _gold[i] = gold;
        _topaz[i] = topaz;
        _emerald[i] = emerald;
    }

    // ------------------------------------------------------------------ what the game reports

    /// <summary>A hero box was bought.</summary>
    public void CountHeroBought() => heroesBought++;

    /// <summary>Two heroes merged into one of <paramref name="newLevel"/>.</summary>
    public void CountMerge(int newLevel)
    {
        merges++;
        ReachHeroLevel(newLevel);
    }

    /// <summary>A hero of <paramref name="level"/> stands on the board (opened from a box, merged).</summary>
    public void ReachHeroLevel(int level)
    {
        if (level > highestHeroLevel) highestHeroLevel = level;
    }

    public void CountEnemyDefeated() => enemiesDefeated++;

    /// <summary>The castle of kingdom <paramref name="kingdom"/> fell and the player moves on: its time is kept and saved.</summary>
    public void CountKingdomPassed(int kingdom)
    {
        kingdoms.Add(new KingdomTime { kingdom = kingdom, seconds = Math.Max(0.0, playedSeconds - kingdomStartedAt) });
        currentKingdom = kingdom + 1;
        kingdomStartedAt = playedSeconds;
        Save(commit: false);
    }

    /// <summary>All statistics back to zero (a reset of all progress), kept at once.</summary>
    public void ResetAll()
    {
        Apply(new StatisticsRecord { currentKingdom = World.Scenes.ActiveScene.BuildIndex });
        var store = World.GetService<SaveStore>();
        store?.DeleteKey(StatisticsRecord.SaveKey);
    }

    // ------------------------------------------------------------------ the record

    /// <summary>The statistics as the save keeps them.</summary>
    public StatisticsRecord ToRecord()
    {
        var r = new StatisticsRecord
        {
            heroesBought = heroesBought,
            merges = merges,
            highestHeroLevel = highestHeroLevel,
            enemiesDefeated = enemiesDefeated,
            playedSeconds = playedSeconds,
            currentKingdom = currentKingdom,
            kingdomStartedAt = kingdomStartedAt,
            currentMinute = new IncomeSample { gold = _minuteGold, topaz = _minuteTopaz, emerald = _minuteEmerald },
            minuteStartedAt = _minuteStartedAt,
        };
        foreach (var k in kingdoms) r.kingdoms.Add(new KingdomTime { kingdom = k.kingdom, seconds = k.seconds });
        for (int i = 0; i < _count; i++)
            r.income.Add(new IncomeSample { gold = Income(ResourceType.Gold, i), topaz = Income(ResourceType.Topaz, i), emerald = Income(ResourceType.Emerald, i) });
        return r;
    }

    /// <summary>Takes the statistics of a record (a damaged one is read as far as it makes sense).</summary>
    public void Apply(StatisticsRecord r)
    {
        ArgumentNullException.ThrowIfNull(r);
        heroesBought = Math.Max(0, r.heroesBought);
        merges = Math.Max(0, r.merges);
        highestHeroLevel = Math.Max(0, r.highestHeroLevel);
        enemiesDefeated = Math.Max(0, r.enemiesDefeated);
        playedSeconds = Finite(r.playedSeconds);
        currentKingdom = r.currentKingdom;
        kingdomStartedAt = Math.Min(Finite(r.kingdomStartedAt), playedSeconds);
        kingdoms = new List<KingdomTime>();
        if (r.kingdoms is not null)
            foreach (var k in r.kingdoms)
                if (k is not null) kingdoms.Add(new KingdomTime { kingdom = k.kingdom, seconds = Finite(k.seconds) });
        _first = _count = 0;
        if (r.income is not null)
        {
            int skip = Math.Max(0, r.income.Count - PlotMinutes);
            for (int i = skip; i < r.income.Count; i++)
            {
                var s = r.income[i] ?? new IncomeSample();
                Push(Finite(s.gold), Finite(s.topaz), Finite(s.emerald));
            }
        }
        var m = r.currentMinute ?? new IncomeSample();
        _minuteGold = Finite(m.gold);
        _minuteTopaz = Finite(m.topaz);
        _minuteEmerald = Finite(m.emerald);
        // The minute under way began within the last minute played.
        _minuteStartedAt = Math.Clamp(Finite(r.minuteStartedAt), Math.Max(0.0, playedSeconds - SampleSeconds), playedSeconds);
    }

    private static double Finite(double v) => double.IsFinite(v) && v > 0 ? v : 0;

    private static float Finite(float v) => float.IsFinite(v) && v > 0f ? v : 0f;

    private void Load()
    {
        if (_loaded) return;
        _loaded = true;
        var store = World.GetService<SaveStore>();
        if (store is not null && store.TryGetRecord<StatisticsRecord>(StatisticsRecord.SaveKey, out var record)) Apply(record);
    }

    /// <summary>Puts the record into the save store (the next save writes it); with <paramref name="commit"/> writes it now.</summary>
    public void Save(bool commit)
    {
        var store = World.GetService<SaveStore>();
        if (store is null) return;
        var data = DataContainer.Instance;
        if (data is not null && !data.AutoSaveAllowed()) return;
        store.SetRecord(StatisticsRecord.SaveKey, ToRecord());
        if (commit) store.Save();
    }

    protected override void OnAppPaused() => Save(commit: true);

    protected override void OnAppQuitting() => Save(commit: true);
}
