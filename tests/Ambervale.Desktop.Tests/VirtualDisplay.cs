using System.Diagnostics;

namespace Ambervale.Desktop.Tests;

/// <summary>
/// A display for the window tests: the session's own DISPLAY when there is one, otherwise an Xvfb
/// started here (and stopped at the end). Unavailable only when neither exists.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private static readonly Lazy<VirtualDisplay> Shared = new(() => new VirtualDisplay());
    private readonly Process? _xvfb;

    public static VirtualDisplay Instance => Shared.Value;

    /// <summary>The DISPLAY value to give the window, or null.</summary>
    public string? Display { get; }

    /// <summary>Why there is no display (for the skip reason).</summary>
    public string? Problem { get; }

    public static string? XvfbPath() => FindOnPath("Xvfb");

    private VirtualDisplay()
    {
        var own = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrWhiteSpace(own)) { Display = own; return; }
        var xvfb = XvfbPath();
        if (xvfb is null) { Problem = "Xvfb is not installed (apt-get install xvfb) and there is no DISPLAY"; return; }
        // Xvfb picks a free display itself (-displayfd) and writes its number on the given stream; it
        // skips displays in use and takes over those whose lock was left by a server that has ended.
        var psi = new ProcessStartInfo(xvfb)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        var line = p.StandardOutput.ReadLineAsync();
        // The number comes once the server accepts connections.
        if (line.Wait(TimeSpan.FromSeconds(15)) && int.TryParse(line.Result, out int n) && !p.HasExited)
        {
            _xvfb = p;
            Display = $":{n}";
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Dispose();
            return;
        }
        try { if (!p.HasExited) p.Kill(); } catch (InvalidOperationException) { }
        Problem = "Xvfb did not start (it chose no display within 15 seconds)";
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public void Dispose()
    {
        try { if (_xvfb is { HasExited: false }) _xvfb.Kill(); } catch (InvalidOperationException) { }
    }
}

/// <summary>A test that needs a window: skipped (with the reason) only when no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        if (VirtualDisplay.XvfbPath() is null) Skip = "no display: Xvfb is not installed and DISPLAY is not set";
    }
}
