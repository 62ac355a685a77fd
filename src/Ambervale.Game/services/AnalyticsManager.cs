using System.Globalization;
using Ambervale.Engine.Core;
using Ambervale.Engine.Services;
using Ambervale.Engine.Stores;
using Ambervale.Game.Core;
using Ambervale.Game.Persistence;

namespace Ambervale.Game.Services;

/// <summary>
/// Turns game moments into named analytics events with string parameters. Every event carries "time":
/// the play time in whole minutes, counted by a one-minute ticker on game time and kept in the
/// preferences under "Timer". Lives in the boot scene and survives every scene load.
/// </summary>
/// <remarks>
/// The ticker is started by this manager itself, once before its first frame (right after it has made
/// itself the instance): that is the only place that knows the manager is alive for the whole run, so
/// the play time counts from the first frame of every run and carries on from the stored minutes.
/// </remarks>
public sealed class AnalyticsManager : Singleton<AnalyticsManager>
{
    public const string TimesSave = "Timer";
    public const string UniquePurchaseKey = "unique_pu";
    public const string Sku = "Ambervale";

    /// <summary>Seconds between two ticks of the play-time counter.</summary>
    public const float TickSeconds = 60f;

    [ThreadStatic] private static AnalyticsManager? _lastStarted;

    public int _timer;
    public bool uniquePurchase;

    // One parameter list reused for every event: the services copy or write it before returning.
    private readonly List<KeyValuePair<string, string>> _parameters = new(4);
    private readonly Action _trackTimer;

    public AnalyticsManager() => _trackTimer = Track_Timer;

    /// <summary>The manager started last (the last one started wins), else the first one alive.</summary>
    public static new AnalyticsManager? Instance
    {
        get
        {
            var world = World.Current;
            var last = _lastStarted;
            if (last is not null && last.IsAlive && last.World == world) return last;
            _lastStarted = null;
            return Singleton<AnalyticsManager>.Instance;
        }
    }

    protected override void OnStarted()
    {
        World.Scenes.DontDestroyOnLoad(Object);
        _lastStarted = this;
        StartTimer();
    }

    protected override void OnAppQuitting() => CancelRepeat(_trackTimer);

    // ------------------------------------------------------------------ events

    public void Track_Start(int level) => ReportLevel("level_start", level);

    public void Track_Finish(int level) => ReportLevel("level_finish", level);

    public void Track_Progress(int level) => ReportLevel("progress", level);

    public void Track_Tutorial(int step, string step_name)
    {
        Begin();
        AddTime();
        Add("step", Decimal(step));
        Add("step_name", step_name ?? "");
        Send("tutorial");
    }

    public void Track_Reward(string placement, int level)
    {
        World.Log.Info("finised reward");
        Begin();
        Add("placement", placement ?? "");
        AddTime();
        Add("level", Decimal(level));
        Send("rv_finish");
    }

    public void Track_Interstitial(string placement)
    {
        Begin();
        Add("placement", placement ?? "");
        AddTime();
        Send("it_finish");
    }

    public void Track_Purchase(string currency, string revenue, string transaction_id, string product_id)
    {
        World.Log.Info("<color=magenta>Purchase debug {currency: " + currency + " revenue: " + revenue + "product_ID: " + product_id
            + " time: " + Decimal(_timer) + " transaction_ID: " + transaction_id + " } </color>");
        Begin();
        Add("SKU", Sku);
        Add("product_ID", product_id ?? "");
        AddTime();
        Add("TRANSACTION_ID", transaction_id ?? "");
        Send("af_purchase");
    }

    /// <summary>The first-purchase event, once per installation (remembered under "unique_pu").</summary>
    public void UniquePurchase()
    {
        var store = World.GetService<SaveStore>();
        uniquePurchase = store?.GetBool(UniquePurchaseKey, false) ?? uniquePurchase;
        if (uniquePurchase) return;

        Begin();
        AddTime();
        Send(UniquePurchaseKey);
        uniquePurchase = true;
        if (store is null) return;
        store.SetBool(UniquePurchaseKey, true);
        // Written at once: a crash before the next save must not send the event a second time.
        if (store.Save().Failed) SaveNotices.Show(World);
    }

    // ------------------------------------------------------------------ play-time ticker

    /// <summary>Loads the stored minutes and starts the one-minute ticker unless it already runs.</summary>
    public void StartTimer()
    {
        var prefs = World.GetService<PreferenceStore>();
        int stored = prefs?.GetInt(TimesSave, 0) ?? 0;
        _timer = stored;
        World.Log.Info("Method(StartTimer) - value in saves = " + Decimal(stored));
        World.Log.Info("Method(StartTimer) - value in '_timer' variable = " + Decimal(_timer));
        if (!IsRepeating(_trackTimer)) Repeat(_trackTimer, TickSeconds, TickSeconds);
    }

    public void Track_Timer()
    {
        _timer += 1;
        World.Log.Info("Time Tick: " + Decimal(_timer));
        Begin();
        AddTime();
        Send("timer");

        var prefs = World.GetService<PreferenceStore>();
        int stored = _timer;
        if (prefs is not null)
        {
            prefs.SetInt(TimesSave, _timer);
            // A settings file that cannot be written is told to the player, once, like a save that cannot.
            if (prefs.Save().Failed) SaveNotices.Show(World);
            stored = prefs.GetInt(TimesSave, 0);
        }
        World.Log.Info("Method(Track_Timer) - value in saves = " + Decimal(stored));
        World.Log.Info("Method(Track_Timer) - value in '_timer' variable = " + Decimal(_timer));
    }

    // ------------------------------------------------------------------ helpers

    private void ReportLevel(string eventName, int level)
    {
        Begin();
        Add("level", Decimal(level));
        AddTime();
        Send(eventName);
    }

    private void Begin() => _parameters.Clear();

    private void Add(string key, string value) => _parameters.Add(new KeyValuePair<string, string>(key, value));

    private void AddTime() => Add("time", Decimal(_timer));

    private void Send(string eventName)
    {
        var analytics = World.GetService<IAnalyticsService>();
        if (analytics is null) return;
        try
        {
            analytics.Report(eventName, _parameters);
        }
        catch (Exception e)
        {
            // An analytics backend never stops the game.
            World.Log.Exception(e);
        }
        finally
        {
            _parameters.Clear();
        }
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
