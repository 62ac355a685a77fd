using Ambervale.Engine.Audio;
using Ambervale.Engine.Core;
using Ambervale.Engine.UI;
using Ambervale.Game.Cards;
using Ambervale.Game.Core;
using Ambervale.Game.Services;

namespace Ambervale.Game.Economy;

/// <summary>
/// The double-income booster: while its countdown runs, <see cref="doubleMultiplier"/> is 2 and the
/// forge and the mine shafts double their yields. The booster button first checks the connection
/// (<see cref="DoubleGold"/>); the grant itself is <see cref="RewardDoubleGold"/>.
/// </summary>
public sealed class DoubleIncome : Singleton<DoubleIncome>
{
    /// <summary>How long after the probe starts its result is looked at, in unscaled seconds.</summary>
    public const float ConnectionCheckDelay = 0.35f;

    // "0min" … "59min", so the label is never rebuilt from scratch each frame.
    private static readonly string[] MinuteTexts = BuildMinuteTexts();

    public OfferBehavior? doubleIncomeOffer;
    public Slider? timerSlider;
    public TextLabel? _remainingTime;
    public int doubleMultiplier = 1;

    private readonly Action _lookAtConnection;

    public DoubleIncome() => _lookAtConnection = LookAtConnection;

    protected override void OnStarted()
    {
        doubleMultiplier = Component.Exists(doubleIncomeOffer) && doubleIncomeOffer!.InitiatedOffer ? 2 : 1;
    }

    protected override void OnFrame()
    {
        var offer = doubleIncomeOffer;
        if (!Component.Exists(offer)) return;
        bool running = offer!.InitiatedOffer;
        doubleMultiplier = running ? 2 : 1;

        if (Component.Exists(timerSlider))
        {
            float share = offer.interval > 0f ? (running ? offer.RemainingTime : 0f) / offer.interval : 0f;
            if (timerSlider!.Value != share) timerSlider.Value = share;
        }

        if (Component.Exists(_remainingTime))
        {
            var label = _remainingTime!;
            if (label.Object.ActiveSelf != running) label.Object.SetActive(running);
            string text = MinutesText(offer.RemainingTime);
            if (!ReferenceEquals(label.Text, text)) label.Text = text;
        }
    }

    /// <summary>
    /// The minutes part (0 to 59) of the time left plus 20 seconds, followed by "min": 299 s reads
    /// 5min, 39 s reads 0min, 40 s reads 1min.
    /// </summary>
    public static string MinutesText(float remainingSeconds)
    {
        double seconds = float.IsFinite(remainingSeconds) ? remainingSeconds + 20.0 : 0.0;
        if (seconds < 0) seconds = -seconds; // a duration's parts carry no sign
        long whole = (long)Math.Floor(seconds);
        return MinuteTexts[(int)(whole / 60 % 60)];
    }

    /// <summary>The booster button: starts the connectivity probe and, a moment later, opens the no-connection window if there is none.</summary>
    public void DoubleGold()
    {
        var checker = CheckingInternetConnectionScript.Instance;
        if (checker is not null) StartRoutine(checker.CheckConnection());
        World.Tweens.DelayedCall(ConnectionCheckDelay, _lookAtConnection);
    }

    /// <summary>Grants the booster: the countdown (re)starts at full length.</summary>
    public void RewardDoubleGold()
    {
        World.Clock.TimeScale = 1f;
        if (Component.Exists(timerSlider)) timerSlider!.Value = 1f;
        doubleMultiplier = 2;
        if (Component.Exists(doubleIncomeOffer)) doubleIncomeOffer!.InitiateOffer();
    }

    private void LookAtConnection()
    {
        // A delayed call outlives the scene; a booster that has gone has nothing to show.
        if (!IsAlive) return;
        var checker = CheckingInternetConnectionScript.Instance;
        if (checker is null || checker._internetConnection) return;
        OpenNoConnectionWindow();
    }

    private void OpenNoConnectionWindow()
    {
        World.PlaySound(SoundCues.NoConnection);
        var windows = ModalWindow_Manager.Instance;
        var panel = windows?._internetPanel;
        if (windows is not null && SceneObject.Exists(panel))
        {
            if (!panel!.ActiveSelf) windows.EnableWindow(panel);
            return;
        }
        panel = World.FindObject("_internetPanel", includeInactive: true);
        if (SceneObject.Exists(panel)) panel!.SetActive(true);
    }

    private static string[] BuildMinuteTexts()
    {
        var texts = new string[60];
        for (int i = 0; i < texts.Length; i++) texts[i] = i + "min";
        return texts;
    }
}
