/*
 * Checks the countdown of a timed offer: how it resumes after an absence, restarts, runs out, is
 * saved and is shown as text. Saved writes the stored countdown and the time away, and Offer
 * builds the component with its label and badge. For the resume cases both must be done before the
 * first step, because that frame reads the stored values and decides whether the offer goes on.
 * Progress is then judged by the offer's state, the number of world timers and the log lines.
 */
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Stores;
using Ambervale.Engine.UI;
using Ambervale.Game.Economy;
using Ambervale.Game.Host;
using Ambervale.Game.Persistence;
using Ambervale.Game.Tests.Services;

namespace Ambervale.Game.Tests.Offers;

public class OfferTests
{
    private const string Key = "TestOffer";

    /// <summary>Stores a countdown as a previous run left it and sets the absence the save record computed.</summary>
    private static void Saved(ServicesWorld w, float remaining, bool running, float awaySeconds)
    {
        w.Saves.SetFloat(Key, remaining);
        w.Saves.SetBool(Key + OfferBehavior.InitiatedSuffix, running);
        var container = w.World.CreateObject("DataContainer").AddComponent<DataContainer>();
        // The absence is given directly as a time span, so no real clock is involved.
        container.levelSave.mainInfo.idledTime = TimeSpan.FromSeconds(awaySeconds);
    }

    private static OfferBehavior Offer(ServicesWorld w, float interval = 900f)
    {
        var offer = w.World.CreateObject("Offer").AddComponent<OfferBehavior>();
        // The same key that Saved writes under, which links the offer to its stored countdown.
        offer.SaveName = Key;
        offer.interval = interval;
        var label = w.World.CreateObject("OfferTimer").AddComponent<TextLabel>();
        offer._remainingTimeTMP = [label];
        offer.offer = w.World.CreateObject("OfferBadge");
        // The badge starts hidden, so an active badge means that the offer showed it.
        offer.offer.SetActive(false);
        return offer;
    }

    [Fact]
    public void An_offer_whose_time_ran_out_while_away_ends_on_its_first_frame()
    {
        using var w = new ServicesWorld();
        Saved(w, remaining: 600f, running: true, awaySeconds: 900f);
        var offer = Offer(w);

        // 600 seconds left minus 900 away is -300, which must end the offer and read as zero.
        w.Step();

        Assert.False(offer.InitiatedOffer);
        Assert.Equal(0f, offer.RemainingTime);
        Assert.Equal("0:00:00", offer._remainingTimeTMP[0].Text); // not the 5 minutes it overshot by
        Assert.Equal(1, w.Lines("Zahodit"));
        Assert.True(offer.offer!.ActiveSelf); // shown on resume; this countdown never hides it
    }

    [Fact]
    public void A_stored_offer_that_was_not_running_stays_idle()
    {
        using var w = new ServicesWorld();
        Saved(w, remaining: 600f, running: false, awaySeconds: 0f);
        var offer = Offer(w);

        w.Step(10);

        Assert.False(offer.InitiatedOffer);
        // No timer may exist either; a hidden countdown could otherwise end the offer later.
        Assert.Equal(0, w.World.Timers.Count);
        Assert.False(offer.offer!.ActiveSelf);
        Assert.Equal(0, w.Lines("Zahodit"));
    }

    [Fact]
    public void A_running_offer_goes_on_after_the_absence_and_is_saved_on_pause()
    {
        using var w = new ServicesWorld();
        Saved(w, remaining: 600f, running: true, awaySeconds: 100f);
        var offer = Offer(w);

        w.Step();
        Assert.True(offer.InitiatedOffer);
        // 600 - 100 = 500 seconds, or 8 minutes and 20 seconds. The tolerance covers the frame
        // that has already passed.
        Assert.Equal(500f, offer.RemainingTime, 0.05f);
        Assert.Equal("0:08:20", offer._remainingTimeTMP[0].Text);

        w.StepSeconds(10f);
        Assert.Equal(490f, offer.RemainingTime, 0.3f);
        w.World.NotifyPause(true);

        // A second store opened on the same folder reads what reached the disk, not what the
        // running world holds in memory.
        var disk = new SaveStore(GameHost.Product, w.DataDir, "save.json", new EngineLog());
        Assert.Equal(offer.RemainingTime, disk.GetFloat(Key));
        Assert.True(disk.GetBool(Key + OfferBehavior.InitiatedSuffix));
    }

    [Fact]
    public void A_countdown_ends_with_its_timer_and_a_restart_starts_from_full_length()
    {
        using var w = new ServicesWorld();
        var offer = Offer(w, interval: 30f);
        w.Step();

        offer.InitiateOffer();
        Assert.True(offer.offer!.ActiveSelf);
        // Leaves 10 of the 30 seconds, so adding up would give 40 where a restart gives 30.
        w.StepSeconds(20f);
        offer.InitiateOffer(); // restarts, does not add up
        Assert.Equal(30f, offer.RemainingTime);
        Assert.Equal(1, w.World.Timers.Count);

        // Well past the moment the first countdown would have ended. Another 1.5 seconds bring the
        // total to 30.5, just beyond the second one.
        w.StepSeconds(29f);
        Assert.True(offer.InitiatedOffer);
        w.StepSeconds(1.5f);
        Assert.False(offer.InitiatedOffer);
        Assert.Equal(1, w.Lines("End of Timer")); // the replaced countdown ended nothing
    }

    [Theory]
    [InlineData(3725f, "1:02:05")]
    [InlineData(25 * 3600f, "1:00:00")] // whole days are not shown
    [InlineData(59.9f, "0:00:59")]
    [InlineData(0f, "0:00:00")]
    [InlineData(-300f, "0:00:00")]
    public void The_remaining_time_reads_hours_minutes_and_seconds(float seconds, string text)
    {
        // Fractions are cut off, not rounded, so 59.9 reads as 59 seconds; 3725 splits into 3600 +
        // 120 + 5.
        Assert.Equal(text, OfferBehavior.FormatRemaining(seconds));
    }
}
