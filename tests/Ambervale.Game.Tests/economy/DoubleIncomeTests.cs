/*
 * Checks the booster that doubles income for 15 minutes: its label and slider, how a reward starts
 * or restarts it, and the connection check that stands before the grant. A test first prepares
 * saves or a scripted web probe, then builds the level with Level, steps once so the components
 * start, and acts through the booster or the offer window. The connection check gives its verdict
 * 0.35 seconds after it begins, whatever the probe is still doing, so the frame counts in the
 * tests are chosen around that moment.
 */
using Ambervale.Engine.Services;
using Ambervale.Engine.UI;
using Ambervale.Game.Cards;
using Ambervale.Game.Content;
using Ambervale.Game.Economy;
using Ambervale.Game.Scenes;
using Ambervale.Game.Services;
using Ambervale.Game.Tests.Services;

namespace Ambervale.Game.Tests.Offers;

public class DoubleIncomeTests
{
    /// <summary>
    /// In seconds: the full length of the booster, and the divisor that turns the time left into
    /// the slider's 0 to 1.
    /// </summary>
    private const float Interval = 900f;

    /// <summary>
    /// Call this after the saves and the probe are in place, since the level reads them once it
    /// runs. Passing false leaves out the window manager, so the panels must be shown without it.
    /// </summary>
    private static ServicesBuilder.LevelServices Level(ServicesWorld w, bool withWindowManager = true)
    {
        w.World.BeginBuild();
        if (withWindowManager) w.World.CreateObject("ModalWindow_Manager").AddComponent<ModalWindow_Manager>();
        var level = ServicesBuilder.BuildLevel(w.World, new ServicesContent());
        w.World.EndBuild();
        return level;
    }

    /// <summary>
    /// A running booster is saved as two entries, the seconds left and a flag under the same name
    /// with a suffix. Both are written here so that the level starts with the offer in progress.
    /// </summary>
    private static void SavedBooster(ServicesWorld w, float remaining)
    {
        w.Saves.SetFloat(ServicesContent.DefaultDoubleIncomeSaveName, remaining);
        w.Saves.SetBool(ServicesContent.DefaultDoubleIncomeSaveName + OfferBehavior.InitiatedSuffix, true);
    }

    /// <summary>
    /// The label is the whole part of (seconds + 20) / 60: 299 gives 319 / 60, so 5; 39 gives 59 /
    /// 60, so 0; 40 gives 60 / 60, so 1.
    /// </summary>
    [Theory]
    [InlineData(299f, "5min")]
    [InlineData(39f, "0min")]
    [InlineData(40f, "1min")]
    public void The_minutes_label_rounds_with_twenty_seconds_added(float remaining, string text)
    {
        using var w = new ServicesWorld();
        SavedBooster(w, remaining);
        var level = Level(w);

        w.Step();

        var label = level.DoubleIncome._remainingTime!;
        Assert.Equal(text, label.Text);
        Assert.True(label.Object.ActiveSelf);
        Assert.Equal(2, level.DoubleIncome.doubleMultiplier);
        // The tolerance of 0.0001 is 0.09 seconds of the 900, more than the one frame stepped.
        Assert.Equal(remaining / Interval, level.DoubleIncome.timerSlider!.Value, 1e-4f);
    }

    [Fact]
    public void Without_a_running_offer_the_income_is_single_and_the_label_hidden()
    {
        using var w = new ServicesWorld();
        var level = Level(w);

        w.Step();

        Assert.Equal(1, level.DoubleIncome.doubleMultiplier);
        Assert.Equal(0f, level.DoubleIncome.timerSlider!.Value);
        Assert.False(level.DoubleIncome._remainingTime!.Object.ActiveSelf);
    }

    [Fact]
    public void The_reward_doubles_income_for_the_interval_and_a_second_reward_restarts_it()
    {
        using var w = new ServicesWorld();
        var level = Level(w);
        w.Step();
        // Stops the game's time by hand, so that the next lines show the reward setting it running
        // again.
        w.World.Clock.TimeScale = 0f;

        level.DoubleIncome.RewardDoubleGold();
        Assert.Equal(1f, w.World.Clock.TimeScale);
        Assert.Equal(2, level.DoubleIncome.doubleMultiplier);
        Assert.Equal(1f, level.DoubleIncome.timerSlider!.Value);

        w.StepSeconds(300f);
        Assert.Equal(2, level.DoubleIncome.doubleMultiplier);
        // 900 - 300 leaves 600 seconds, and (600 + 20) / 60 is cut to 10.
        Assert.Equal("10min", level.DoubleIncome._remainingTime!.Text);
        level.DoubleIncome.RewardDoubleGold();
        // The second reward sets the time back to the full 900 seconds; it does not add to the 600
        // that were left.
        Assert.Equal(Interval, level.Offer.RemainingTime);

        w.StepSeconds(Interval + 1f);
        Assert.Equal(1, level.DoubleIncome.doubleMultiplier);
        Assert.False(level.DoubleIncome._remainingTime!.Object.ActiveSelf);
    }

    [Fact]
    public void A_probe_slower_than_the_check_shows_the_no_connection_window_even_with_a_network()
    {
        using var w = new ServicesWorld();
        // The probe would succeed, but only after 1 second, well past the 0.35 seconds at which
        // the check decides.
        var probe = new ScriptedProbe { AnswerAfter = 1f, Answer = new WebProbeResult(WebProbeOutcome.Succeeded, 200) };
        w.World.SetService<IWebProbe>(probe);
        var level = Level(w);
        w.Step();

        level.DoubleIncome.DoubleGold();
        Assert.Equal(1, probe.Starts);
        Assert.Equal(w.Settings.probeUrl, probe.LastUrl);
        w.Step(20); // 0.33 s
        Assert.False(level.InternetPanel.ActiveSelf);
        w.Step(2); // past 0.35 s
        Assert.True(level.InternetPanel.ActiveSelf);
        Assert.True(ModalWindow_Manager.Instance!.OpenWindow);
        Assert.Equal(1, level.DoubleIncome.doubleMultiplier); // nothing granted

        // The probe finishes later; the next tap finds the connection and opens nothing.
        w.Step(60);
        Assert.True(level.Connection._internetConnection);
        // Closed by hand, so that the last assertion can tell whether the second check opens it
        // again.
        ServiceWindows.Show(level.InternetPanel, false);
        level.DoubleIncome.DoubleGold();
        // 30 frames are half a second, enough for the second check to have given its verdict.
        w.Step(30);
        Assert.False(level.InternetPanel.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_window_manager_the_panel_is_shown_plainly(bool connected)
    {
        using var w = new ServicesWorld();
        // An HTTP error such as 503 counts as connected, because a server did answer; only the
        // failure to connect opens the panel.
        w.World.SetService<IWebProbe>(new ScriptedProbe
        {
            AnswerAfter = 0f,
            Answer = connected ? new WebProbeResult(WebProbeOutcome.HttpError, 503) : new WebProbeResult(WebProbeOutcome.ConnectionError),
        });
        var level = Level(w, withWindowManager: false);
        w.Step();

        level.DoubleIncome.DoubleGold();
        w.Step(30);

        Assert.Equal(!connected, level.InternetPanel.ActiveSelf);
    }

    [Fact]
    public void Claiming_in_the_offer_window_grants_the_booster_when_connected()
    {
        using var w = new ServicesWorld();
        // Answers after 0.05 seconds, so the result is there before the check decides at 0.35.
        w.World.SetService<IWebProbe>(new ScriptedProbe { AnswerAfter = 0.05f });
        var level = Level(w);
        w.Step();

        Assert.True(level.DoubleIncomeButton.SimulateClick());
        var panel = level.OfferWindow.doubleIncomePanel!;
        Assert.True(panel.ActiveSelf);
        level.OfferWindow.claimDoubleIncomeButton!.SimulateClick();
        // The check answers after 0.35 s, then the window scales out for 0.5 s before it hides.
        w.Step(60);

        Assert.False(panel.ActiveSelf);
        Assert.False(level.InternetPanel.ActiveSelf);
        Assert.True(level.Offer.InitiatedOffer);
        Assert.Equal(2, level.DoubleIncome.doubleMultiplier);
        // The grant comes about 0.35 seconds into the 60 frames, so some 0.65 seconds of the 900
        // are gone and 14 minutes 59 whole seconds remain.
        Assert.Equal("0:14:59", w.World.FindObject("doubleIncomeTimerTMP", includeInactive: true)!.GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void Claiming_without_a_connection_opens_the_no_connection_window_instead()
    {
        using var w = new ServicesWorld(); // the real probe, pointed at a closed loopback port
        var level = Level(w);
        w.Step();

        level.DoubleIncomeButton.SimulateClick();
        level.OfferWindow.claimDoubleIncomeButton!.SimulateClick();
        // The check answers after 0.35 s, then the offer window scales out for 0.5 s before it hides.
        w.Step(60);

        Assert.False(level.OfferWindow.doubleIncomePanel!.ActiveSelf);
        Assert.True(level.InternetPanel.ActiveSelf);
        // The offer window closes in this case too, so the flag is what shows that no booster was
        // granted.
        Assert.False(level.Offer.InitiatedOffer);
    }
}
