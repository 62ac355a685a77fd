using Ambervale.Engine.Core;
using Ambervale.Engine.Services;
using Ambervale.Engine.Stores;
using Ambervale.Engine.UI;
using Ambervale.Game.Persistence;

namespace Ambervale.Game.Economy;

/// <summary>
/// A countdown that survives restarts (the double-income booster, the shop's free chest). Once started
/// it runs for <see cref="interval"/> seconds and shows the time left on its labels; it is saved under
/// <see cref="SaveName"/> on pause and quit, and on the next start goes on with the time spent away
/// already taken off.
/// </summary>
public sealed class OfferBehavior : Component
{
    public const string InitiatedSuffix = " InitiatedOffer";

    /// <summary>The countdown is running.</summary>
    public bool InitiatedOffer;

    /// <summary>The running countdown of the world's timers.</summary>
    public TimerHandle offerTimer;

    /// <summary>Full length of the countdown in seconds.</summary>
    public float interval;

    /// <summary>Save store key of this countdown; each offer has its own.</summary>
    public string SaveName = "";

    /// <summary>Seconds left; 0 or less means expired.</summary>
    public float RemainingTime;

    public TextLabel[] _remainingTimeTMP = [];

    /// <summary>Shown when the countdown starts (may be absent).</summary>
    public SceneObject? offer;

    private readonly Action _timerEnded;
    private long _shownSeconds = -1;

    public OfferBehavior() => _timerEnded = TimerEnded;

    protected override void OnStarted()
    {
        LoadTimer();
        ReloadOffer();
    }

    /// <summary>Reads the stored countdown and takes off the length of the player's last absence.</summary>
    public void LoadTimer()
    {
        var store = World.GetService<SaveStore>();
        bool keyed = store is not null && !string.IsNullOrEmpty(SaveName);
        RemainingTime = keyed ? store!.GetFloat(SaveName, 0f) : 0f;
        var away = DataContainer.Instance?.levelSave?.mainInfo?.idledTime ?? TimeSpan.Zero;
        RemainingTime -= (float)away.TotalSeconds;
        InitiatedOffer = keyed && store!.GetBool(SaveName + InitiatedSuffix, false);
    }

    /// <summary>Resumes a countdown that was running when it was saved.</summary>
    public void ReloadOffer()
    {
        if (!InitiatedOffer) return;
        ShowOffer();
        World.Timers.Cancel(offerTimer);
        float seconds = Math.Max(RemainingTime, 0f);
        World.Log.Info("Zahodit");
        offerTimer = World.Timers.Start(seconds, 1, _timerEnded, this);
    }

    /// <summary>Starts (or restarts) the countdown at full length.</summary>
    public void InitiateOffer()
    {
        InitiatedOffer = true;
        ShowOffer();
        RemainingTime = interval;
        // A restart replaces the running countdown; the old one must not end it later.
        World.Timers.Cancel(offerTimer);
        offerTimer = World.Timers.Start(interval, 1, _timerEnded, this);
    }

    /// <summary>Stores the time left and whether the countdown runs.</summary>
    public void SaveTimer()
    {
        var store = World.GetService<SaveStore>();
        if (store is null || string.IsNullOrEmpty(SaveName)) return;
        store.SetFloat(SaveName, RemainingTime);
        store.SetBool(SaveName + InitiatedSuffix, InitiatedOffer);
        store.Save();
    }

    protected override void OnFrame()
    {
        if (!InitiatedOffer) return;
        ShowRemaining();
        if (RemainingTime > 0f)
        {
            RemainingTime = World.Timers.Remaining(offerTimer);
        }
        else
        {
            RemainingTime = 0f;
            InitiatedOffer = false;
        }
    }

    protected override void OnAppPaused() => SaveTimer();

    protected override void OnAppQuitting() => SaveTimer();

    /// <summary>
    /// A duration as hours of the day, minutes and seconds, "h:mm:ss" (whole days are not shown):
    /// 3725 s is 1:02:05, 25 hours is 1:00:00. A time already past shows as 0:00:00.
    /// </summary>
    public static string FormatRemaining(float seconds) => FormatWholeSeconds(WholeSeconds(seconds));

    private static long WholeSeconds(float seconds) =>
        float.IsFinite(seconds) && seconds > 0f ? (long)Math.Floor((double)seconds) : 0L;

    private static string FormatWholeSeconds(long total)
    {
        long hours = total / 3600 % 24;
        long minutes = total / 60 % 60;
        long secs = total % 60;
        return $"{hours}:{minutes:00}:{secs:00}";
    }

    private void ShowRemaining()
    {
        long whole = WholeSeconds(RemainingTime);
        if (whole == _shownSeconds || _remainingTimeTMP is null || _remainingTimeTMP.Length == 0) return;
        _shownSeconds = whole;
        string text = FormatWholeSeconds(whole);
        foreach (var label in _remainingTimeTMP)
            if (Component.Exists(label)) label.Text = text;
    }

    private void ShowOffer()
    {
        if (SceneObject.Exists(offer)) offer!.SetActive(true);
    }

    private void TimerEnded() => World.Log.Info("End of Timer");
}
