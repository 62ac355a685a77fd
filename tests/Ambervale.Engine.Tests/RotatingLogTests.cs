/*
 * Writes 200 lines through a RotatingFileLogSink limited to 1000 bytes and two old files, then,
 * once the sink is disposed, checks which files remain, their sizes and the newest line.
 */
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Timing;

namespace Ambervale.Engine.Tests;

public class RotatingLogTests
{
    [Fact]
    public void The_log_file_rotates_by_size_and_keeps_only_the_last_few()
    {
        string dir = Path.Combine(Path.GetTempPath(), "ambervale-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            string path = Path.Combine(dir, "logs", "game.log");
            using (var sink = new RotatingFileLogSink(path, new ManualWallClock(), maxBytes: 1000, keep: 2))
            {
                for (int i = 0; i < 200; i++) sink.Write(new LogEntry(i % 3 == 0 ? LogLevel.Warning : LogLevel.Info, "line " + i, i));
                Assert.Null(sink.Problem);
            }
            Assert.True(File.Exists(path) && File.Exists(path + ".1") && File.Exists(path + ".2"));
            Assert.False(File.Exists(path + ".3"));
            // The 80 extra bytes leave room for a line that crosses the limit; the last line, for
            // one, is 43 characters long.
            Assert.All(new[] { path, path + ".1", path + ".2" }, f => Assert.True(new FileInfo(f).Length <= 1000 + 80, f));
            var last = File.ReadAllLines(path)[^1];
            Assert.Equal("2026-01-01T12:00:00.000Z 199 info  line 199", last);
            // 198 is a multiple of 3, so the loop wrote it as a warning.
            Assert.Contains("warn  line 198", string.Join("\n", File.ReadAllLines(path)));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
