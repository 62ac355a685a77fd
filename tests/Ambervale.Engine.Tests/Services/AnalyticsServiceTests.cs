/*
 * Exercises two analytics services: one appends each event to a file as a line of JSON, the other
 * keeps events in memory. The file tests send events through Report into a temporary folder, then
 * read them back either raw or through the static ReadLast. A manual clock supplies the time,
 * which lets whole lines be compared exactly. One test also blocks the path to show that reporting
 * carries on past a write failure.
 */
using System.Text.Json;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Services;
using Ambervale.Engine.Timing;

namespace Ambervale.Engine.Tests.Services;

public class AnalyticsServiceTests
{
    /// <summary>
    /// Reads its arguments as key, value, key, value. An array keeps their order and would keep
    /// repeated keys; an odd last argument is left out, because the length is halved as an integer.
    /// </summary>
    private static KeyValuePair<string, string>[] P(params string[] kv)
    {
        var list = new KeyValuePair<string, string>[kv.Length / 2];
        for (int i = 0; i < list.Length; i++) list[i] = new(kv[2 * i], kv[2 * i + 1]);
        return list;
    }

    [Fact]
    public void Each_event_is_one_json_line_with_utc_time_name_and_ordered_pairs()
    {
        using var dir = new TempFolder();
        // The nine-hour offset would turn 05:06 into 14:06 local time, so the expected 05:06
        // proves that UTC is written.
        var clock = new ManualWallClock(new DateTime(2026, 3, 4, 5, 6, 7, 89, DateTimeKind.Utc), TimeSpan.FromHours(9));
        var analytics = new JsonLinesAnalyticsService(dir.File(JsonLinesAnalyticsService.DefaultFileName), clock);

        analytics.Report("tutorial", P("time", "12", "step", "3", "step_name", "Merge heroes"));
        // 61 seconds carry into the minutes: 05:06:07 becomes 05:07:08, with the milliseconds
        // unchanged.
        clock.Advance(61);
        analytics.Report("level_start", P("level", "1", "time", "12"));

        var lines = File.ReadAllLines(analytics.FilePath);
        Assert.Equal(
            [
                """{"time":"2026-03-04T05:06:07.089Z","name":"tutorial","params":[["time","12"],["step","3"],["step_name","Merge heroes"]]}""",
                """{"time":"2026-03-04T05:07:08.089Z","name":"level_start","params":[["level","1"],["time","12"]]}""",
            ],
            lines);
    }

    [Fact]
    public void Awkward_texts_survive_the_round_trip_and_an_event_without_parameters_has_an_empty_list()
    {
        using var dir = new TempFolder();
        var analytics = new JsonLinesAnalyticsService(dir.File("sub/folder/events.jsonl"), new ManualWallClock());
        // Serves as both key and value below. Its newline has to be escaped in the file, or the
        // event would spread over several lines and the count of two would fail.
        string awkward = "quote \" backslash \\ newline \n tab \t <color=green>é</color> 🏰";

        analytics.Report("odd \"name\"", P(awkward, awkward, "time", "0"));
        analytics.Report("timer", Array.Empty<KeyValuePair<string, string>>());

        var lines = JsonLinesAnalyticsService.ReadLast(analytics.FilePath, 10);
        Assert.Equal(2, lines.Count);
        using (var doc = JsonDocument.Parse(lines[0]))
        {
            Assert.Equal("odd \"name\"", doc.RootElement.GetProperty("name").GetString());
            var pairs = doc.RootElement.GetProperty("params");
            Assert.Equal(awkward, pairs[0][0].GetString());
            Assert.Equal(awkward, pairs[0][1].GetString());
            Assert.Equal("time", pairs[1][0].GetString());
        }
        using (var doc = JsonDocument.Parse(lines[1]))
            Assert.Equal(0, doc.RootElement.GetProperty("params").GetArrayLength());
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_logged_once_and_never_throws_then_writing_resumes()
    {
        using var dir = new TempFolder();
        var log = new EngineLog();
        var sink = new CaptureLogSink();
        log.AddSink(sink);
        string path = dir.File("events.jsonl");
        Directory.CreateDirectory(path); // a folder where the file should be
        var analytics = new JsonLinesAnalyticsService(path, new ManualWallClock(), log);

        analytics.Report("a", P("time", "0"));
        analytics.Report("b", P("time", "0"));
        // Two reports failed but only the first was logged, and its warning names the event 'a'.
        Assert.Single(sink.Entries, e => e.Level == LogLevel.Warning);
        Assert.Contains("'a'", sink.Entries[0].Message);

        Directory.Delete(path);
        analytics.Report("c", P("time", "0"));
        var lines = JsonLinesAnalyticsService.ReadLast(path, 5);
        // Events a and b were dropped, not queued: once the path is free, only c reaches the file.
        Assert.Single(lines);
        Assert.Contains("\"name\":\"c\"", lines[0]);
    }

    [Theory]
    [InlineData(0, new string[0])]
    [InlineData(1, new[] { "e5" })]
    [InlineData(3, new[] { "e3", "e4", "e5" })]
    [InlineData(50, new[] { "e1", "e2", "e3", "e4", "e5" })]
    public void ReadLast_gives_the_newest_lines_oldest_first(int count, string[] expectedNames)
    {
        using var dir = new TempFolder();
        var analytics = new JsonLinesAnalyticsService(dir.File("events.jsonl"), new ManualWallClock());
        for (int i = 1; i <= 5; i++) analytics.Report("e" + i, P("time", "0"));
        // With a count of 1 the answer must still be e5, so blank lines may not use up the count.
        File.AppendAllText(analytics.FilePath, "\n\n"); // stray blank lines are not events

        var names = JsonLinesAnalyticsService.ReadLast(analytics.FilePath, count)
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString())
            .ToArray();
        // Counts at both ends are legal: 0 gives nothing, and 50 gives all five.
        Assert.Equal(expectedNames, names);
    }

    [Fact]
    public void ReadLast_of_a_missing_file_is_empty()
    {
        using var dir = new TempFolder();
        Assert.Empty(JsonLinesAnalyticsService.ReadLast(dir.File("none.jsonl"), 10));
    }

    [Fact]
    public void The_recorder_keeps_events_in_order_and_copies_a_reused_parameter_list()
    {
        var recorder = new RecordingAnalyticsService();
        var reused = new List<KeyValuePair<string, string>> { new("level", "1"), new("time", "0") };
        recorder.Report("level_start", reused);
        // The same list object is emptied and refilled between reports. Had the recorder kept a
        // reference to it, the first event would now show only "time".
        reused.Clear();
        reused.Add(new("time", "1"));
        recorder.Report("timer", reused);

        Assert.Equal(["level_start", "timer"], recorder.Events.Select(e => e.Name));
        Assert.Equal(["level", "time"], recorder.Events[0].Keys);
        Assert.Equal("1", recorder.Events[0]["level"]);
        // Looking up a key the event lacks gives null instead of throwing.
        Assert.Null(recorder.Events[1]["level"]);
    }
}
