/*
 * Checks that FileNotificationService keeps its channels and reminders in a JSON file across
 * restarts. StartApp plays one launch of the game, and building a second service on the same path
 * plays a restart. Pending shows what an instance holds in memory, while the static ReadPending
 * shows what is on disk, so comparing them tells a lost save from a lost reminder. Both depend on
 * the manual clock, since reminders that are due are left out.
 */
using System.Text.Json;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Services;
using Ambervale.Engine.Timing;

namespace Ambervale.Engine.Tests.Services;

public class FileNotificationServiceTests
{
    private static readonly DateTime Start = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>What the game does at every start: cancel all, register the channel, schedule three reminders.</summary>
    private static FileNotificationService StartApp(string file, ManualWallClock clock, EngineLog? log = null)
    {
        var n = new FileNotificationService(file, clock, log);
        // The constructor has already loaded the previous run's reminders, so without this call
        // each start would add three more. The channel comes next because scheduling on an unknown
        // one logs a warning.
        n.CancelAll();
        n.RegisterChannel("mainChannel", "Default Channel", NotificationImportance.Default, "Generic notifications");
        foreach (int days in new[] { 1, 3, 7 })
            n.Schedule("mainChannel", "Title " + days, "Body " + days, clock.UtcNow.AddDays(days), "icon_0");
        return n;
    }

    [Fact]
    public void Two_starts_that_each_replace_the_reminders_leave_exactly_three()
    {
        using var dir = new TempFolder();
        string file = dir.File(FileNotificationService.DefaultFileName);
        var clock = new ManualWallClock(Start);

        StartApp(file, clock);
        // Moving an hour on gives the second start later fire times, so the check on stored[0] can
        // tell new reminders from old ones.
        clock.Advance(3600);
        var second = StartApp(file, clock);

        Assert.Equal(3, second.Pending.Count);
        var stored = FileNotificationService.ReadPending(file, clock);
        Assert.Equal(["Title 1", "Title 3", "Title 7"], stored.Select(r => r.Title));
        Assert.Equal(clock.UtcNow.AddDays(1), stored[0].FireTimeUtc);
        Assert.All(stored, r => Assert.Equal("mainChannel", r.ChannelId));
        Assert.All(stored, r => Assert.Equal("icon_0", r.SmallIcon));
        // Ids keep counting across starts, so a cancelled id never comes back.
        Assert.Equal([4, 5, 6], stored.Select(r => r.Id));
    }

    [Fact]
    public void Channels_and_reminders_survive_a_restart_and_the_file_is_plain_json()
    {
        using var dir = new TempFolder();
        string file = dir.File("reminders.json");
        var clock = new ManualWallClock(Start);
        var first = StartApp(file, clock);
        // Due in ten minutes, ahead of the one-day reminder, so it must be listed first although
        // it was added last.
        int chest = first.Schedule("mainChannel", "Free Chest", "You can grab your free chest", clock.UtcNow.AddMinutes(10), "icon_0", "big");

        var again = new FileNotificationService(file, clock);
        var channel = Assert.Single(again.Channels);
        // The two channels are separate objects compared by value, so the name, importance and
        // description must survive too.
        Assert.Equal(new NotificationChannel("mainChannel", "Default Channel", NotificationImportance.Default, "Generic notifications"), channel);
        Assert.Equal(4, again.Pending.Count);
        Assert.Equal("Free Chest", again.Pending[0].Title); // soonest first
        Assert.Equal("big", again.Pending[0].LargeIcon);

        Assert.True(again.Cancel(chest));
        // The result says whether anything was removed, so the same id gives false the second
        // time.
        Assert.False(again.Cancel(chest));
        Assert.Equal(3, FileNotificationService.ReadPending(file, clock).Count);
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        Assert.Equal(3, doc.RootElement.GetProperty("pending").GetArrayLength());
    }

    [Fact]
    public void Reminders_whose_time_has_passed_are_dropped_when_read()
    {
        using var dir = new TempFolder();
        string file = dir.File("reminders.json");
        var clock = new ManualWallClock(Start);
        var n = StartApp(file, clock);

        clock.Advance(TimeSpan.FromDays(3)); // the 3-day reminder fires exactly now
        // A reminder due exactly now counts as passed, so after three days the 1-day and 3-day
        // ones are gone. The live instance, a plain read of the file and a fresh load must all
        // agree.
        Assert.Equal(["Title 7"], n.Pending.Select(r => r.Title));
        Assert.Equal(["Title 7"], FileNotificationService.ReadPending(file, clock).Select(r => r.Title));
        Assert.Equal(["Title 7"], new FileNotificationService(file, clock).Pending.Select(r => r.Title));

        clock.Advance(TimeSpan.FromDays(30));
        Assert.Empty(FileNotificationService.ReadPending(file, clock));
    }

    [Fact]
    public void A_save_goes_through_a_temporary_file_and_a_failed_one_leaves_the_old_file_whole()
    {
        using var dir = new TempFolder();
        string file = dir.File("reminders.json");
        var clock = new ManualWallClock(Start);
        var log = new EngineLog();
        var sink = new CaptureLogSink();
        log.AddSink(sink);
        var n = StartApp(file, clock, log);
        Assert.False(File.Exists(file + ".tmp"));
        string before = File.ReadAllText(file);

        // Block the temporary file: the save cannot even begin to write.
        Directory.CreateDirectory(file + ".tmp");
        n.CancelAll();
        n.Schedule("mainChannel", "Later", "Body", clock.UtcNow.AddDays(2));

        // Neither the cancel nor the new reminder reached the disk, so the file still holds the
        // three from the start.
        Assert.Equal(before, File.ReadAllText(file));
        Assert.Equal(3, FileNotificationService.ReadPending(file, clock).Count);
        Assert.Equal(["Later"], n.Pending.Select(r => r.Title)); // memory stays right
        Assert.True(sink.Contains("could not be saved"));

        Directory.Delete(file + ".tmp");
        n.Schedule("mainChannel", "Again", "Body", clock.UtcNow.AddDays(1));
        // Each save writes the whole list from memory, so this one also stores "Later", whose own
        // save had failed. The order is by fire time: day 1 before day 2.
        Assert.Equal(["Again", "Later"], FileNotificationService.ReadPending(file, clock).Select(r => r.Title));
        Assert.False(File.Exists(file + ".tmp"));
    }

    /// <summary>
    /// The rows cover broken syntax, valid JSON of the wrong shape, and a bare null, which parses
    /// without an error.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("null")]
    public void An_unreadable_file_is_set_aside_and_the_service_starts_empty(string content)
    {
        using var dir = new TempFolder();
        string file = dir.File("reminders.json");
        File.WriteAllText(file, content);
        var log = new EngineLog();
        var sink = new CaptureLogSink();
        log.AddSink(sink);

        var n = new FileNotificationService(file, new ManualWallClock(Start), log);

        Assert.Empty(n.Pending);
        // The bad content is kept under another name, so a later save cannot overwrite it.
        Assert.Equal(content, File.ReadAllText(file + ".unreadable"));
        Assert.True(sink.Contains("could not be read"));
        // Reading the damaged file directly gives an empty list rather than an exception.
        Assert.Empty(FileNotificationService.ReadPending(file + ".unreadable", new ManualWallClock(Start)));
    }

    [Fact]
    public void Scheduling_on_an_unregistered_channel_is_kept_but_warned_about()
    {
        using var dir = new TempFolder();
        var log = new EngineLog();
        var sink = new CaptureLogSink();
        log.AddSink(sink);
        var n = new FileNotificationService(dir.File("reminders.json"), new ManualWallClock(Start), log);

        n.Schedule("nowhere", "T", "B", Start.AddHours(1));

        // The missing channel brings only a warning that names it; the reminder is still pending.
        Assert.Single(n.Pending);
        Assert.True(sink.Contains("'nowhere'"));
    }
}
