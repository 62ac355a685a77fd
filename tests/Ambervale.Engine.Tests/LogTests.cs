/*
 * Checks that an interpolated log line is formatted only if a sink will receive it, and then once
 * for all sinks. A value that counts its own formatting is logged without a sink, with two, and
 * with the log switched off.
 */
using Ambervale.Engine.Core;
using Ambervale.Engine.Diagnostics;

namespace Ambervale.Engine.Tests;

public class LogTests
{
    private sealed class Formatted : ISpanFormattable
    {
        /// <summary>
        /// Raised only in TryFormat, the route that writes straight into a buffer.
        /// </summary>
        public int Formats;
        public string ToString(string? format, IFormatProvider? provider) => "F";
        public bool TryFormat(Span<char> destination, out int charsWritten, ReadOnlySpan<char> format, IFormatProvider? provider)
        {
            Formats++;
            return destination.TryWrite($"F", out charsWritten);
        }
    }

    [Fact]
    public void An_interpolated_line_reaches_every_sink_and_is_not_built_when_none_would_see_it()
    {
        var log = new World(new WorldOptions()).Log;
        var value = new Formatted();
        log.Info($"CELL OFFSET : {new Vector2Int(-1, 0)} {value}"); // no sink yet: nothing formatted
        Assert.Equal(0, value.Formats);

        var capture = new CaptureLogSink();
        var text = new StringWriter();
        log.AddSink(capture);
        log.AddSink(new TextWriterLogSink(text));
        log.Info($"CELL OFFSET : {new Vector2Int(-1, 0)} {value} {"name"} {1.5f}");
        log.Warning($"long {new string('x', 600)}"); // longer than the line buffer
        log.Enabled = false;
        log.Info($"off {value}");

        // One call counts, although two sinks received the line.
        Assert.Equal(1, value.Formats);
        Assert.Equal(new[] { "CELL OFFSET : (-1, 0) F name 1.5", "long " + new string('x', 600) }, capture.Entries.Select(e => e.Message));
        Assert.Equal(LogLevel.Warning, capture.Entries[1].Level);
        // The text sink leaves info lines bare and marks warnings; line endings are unified
        // because they differ by platform.
        Assert.Equal("CELL OFFSET : (-1, 0) F name 1.5\n[warn] long " + new string('x', 600) + "\n", text.ToString().Replace("\r\n", "\n"));
    }
}
