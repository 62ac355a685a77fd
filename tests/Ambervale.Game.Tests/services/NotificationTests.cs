/*
 * Checks the reminders that Android_Notifications schedules when it starts, and the command that
 * lists them. Start fills in the texts and runs one frame, in which the scheduling happens.
 * Pending reminders live in the data folder, so a second world on the same folder plays the part
 * of the next launch, and a manual clock sets how much later it comes.
 */
using Ambervale.Engine.Services;
using Ambervale.Engine.Timing;
using Ambervale.Game.Host;
using Ambervale.Game.Services;

namespace Ambervale.Game.Tests.Services;

public class NotificationTests
{
    private static readonly string[] Titles = ["Title A", "Title B", "Title C"];
    private static readonly string[] Bodies = ["Body A", "Body B", "Body C"];

    /// <summary>
    /// The texts must be set before the step, because the first frame already schedules with them.
    /// Null picks the default lists, while an empty array is passed on as it is.
    /// </summary>
    private static Android_Notifications Start(ServicesWorld w, string[]? titles = null, string[]? bodies = null)
    {
        var n = w.World.CreateObject("Android_Notifications").AddComponent<Android_Notifications>();
        n._titles = titles ?? Titles;
        n._bodys = bodies ?? Bodies;
        w.Step();
        return n;
    }

    [Fact]
    public void Two_starts_leave_exactly_three_reminders_at_one_three_and_seven_days()
    {
        using var first = new ServicesWorld();
        Start(first);
        Assert.Equal(3, first.World.RequireService<INotificationService>().Pending.Count);

        // The next start of the same installation, an hour later.
        var clock = new ManualWallClock(first.Clock.UtcNow.AddHours(1));
        using var second = new ServicesWorld(first.DataDir, clock);
        Start(second);

        // Reading the file instead of asking the service shows what was really stored. Six entries
        // here would mean that the first start's reminders had not been replaced.
        var pending = FileNotificationService.ReadPending(ServicesSetup.RemindersFile(first.DataDir), clock);
        Assert.Equal(3, pending.Count);
        // The days are measured from the second start; reminders left from the first would be an
        // hour short.
        Assert.Equal([1d, 3d, 7d], pending.Select(p => (p.FireTimeUtc - clock.UtcNow).TotalDays));
        foreach (var p in pending)
        {
            Assert.Equal("mainChannel", p.ChannelId);
            Assert.Equal("icon_0", p.SmallIcon);
            // The text picked for a reminder is not fixed, so its title is looked up and the body
            // with the same index is expected.
            int i = Array.IndexOf(Titles, p.Title);
            Assert.True(i >= 0, p.Title);
            Assert.Equal(Bodies[i], p.Text); // title and text stay paired
        }

        var channel = Assert.Single(second.World.RequireService<INotificationService>().Channels);
        // The channels compare by value, so name, importance and description must match too.
        Assert.Equal(new NotificationChannel("mainChannel", "Default Channel", NotificationImportance.Default, "Generic notifications"), channel);
    }

    [Fact]
    public void The_free_chest_reminder_comes_ten_minutes_ahead_and_goes_with_the_next_start()
    {
        using var w = new ServicesWorld();
        var n = Start(w);
        n.ScheduleChestNotification();

        var service = w.World.RequireService<INotificationService>();
        var chest = Assert.Single(service.Pending, p => p.Title == "Free Chest");
        Assert.Equal("You can grab your free chest", chest.Text);
        Assert.Equal(TimeSpan.FromMinutes(10), chest.FireTimeUtc - w.Clock.UtcNow);
        // Three start reminders plus the chest: scheduling the chest must not cancel the others.
        Assert.Equal(4, service.Pending.Count);

        using var next = new ServicesWorld(w.DataDir);
        Start(next);
        Assert.DoesNotContain(next.World.RequireService<INotificationService>().Pending, p => p.Title == "Free Chest");
    }

    [Fact]
    public void Without_authored_texts_nothing_is_scheduled_and_a_short_text_list_gives_an_empty_text()
    {
        using var w = new ServicesWorld();
        Start(w, [], []);
        // With no titles there is nothing to choose from, so even the three fixed days stay empty.
        Assert.Empty(w.World.RequireService<INotificationService>().Pending);

        using var w2 = new ServicesWorld();
        Start(w2, ["Only title"], []);
        Assert.All(w2.World.RequireService<INotificationService>().Pending, p => Assert.Equal(("Only title", ""), (p.Title, p.Text)));
    }

    [Fact]
    public void The_reminders_command_lists_the_pending_reminders()
    {
        using var w = new ServicesWorld();
        Start(w, ["Come back"], ["Gold\u0007 waits"]);

        var output = new StringWriter();
        Assert.Equal(0, ServiceCommands.Run(["reminders", "--data-dir=" + w.DataDir], output, TextWriter.Null, w.Clock));

        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(
            [
                "2026-01-02 12:00:00 UTC  [mainChannel]  Come back - Gold\\u0007 waits",
                "2026-01-04 12:00:00 UTC  [mainChannel]  Come back - Gold\\u0007 waits",
                "2026-01-08 12:00:00 UTC  [mainChannel]  Come back - Gold\\u0007 waits",
            ],
            lines);
    }

    [Theory]
    [InlineData("events", "many")]
    [InlineData("reminders", "3")]
    public void The_commands_refuse_arguments_they_do_not_know(string command, string argument)
    {
        var error = new StringWriter();
        // Exit code 2 marks a usage error, and the message goes to the error writer, not to the
        // output.
        Assert.Equal(2, ServiceCommands.Run([command, argument], TextWriter.Null, error));
        Assert.Contains("unexpected argument", error.ToString());
    }
}
