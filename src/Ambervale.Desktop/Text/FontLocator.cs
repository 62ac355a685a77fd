using System.Diagnostics;

namespace Ambervale.Desktop.Text;

/// <summary>
/// Finds the UI's font: the one shipped next to the program (fonts/DejaVuSans.ttf) first, so the
/// game looks the same everywhere; the machine's fonts (well-known paths, then fontconfig) only
/// when that file is missing or broken.
/// </summary>
public static class FontLocator
{
    /// <summary>The shipped font, next to the program.</summary>
    public static string BundledPath => Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans.ttf");

    public static readonly string[] WellKnownPaths =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
        "/Library/Fonts/Arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    };

    /// <summary>Candidate font files, best first, that exist and look like TrueType/OpenType files.</summary>
    public static List<string> Candidates()
    {
        var list = new List<string>();
        if (LooksLikeFont(BundledPath)) list.Add(BundledPath);
        foreach (var p in WellKnownPaths)
            if (LooksLikeFont(p)) list.Add(p);
        if (list.Count > 0) return list;
        // Only asked when nothing above is there: starting a process at every start is slow.
        var fc = FromFontconfig("DejaVu Sans");
        if (fc is not null && LooksLikeFont(fc)) list.Add(fc);
        return list;
    }

    /// <summary>Asks fc-match for a font file (null when fontconfig is missing or answers nothing usable).</summary>
    public static string? FromFontconfig(string family)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(family);
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            var path = output.Result.Trim();
            return path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)
                ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>True when the file exists, is not tiny and starts with a TrueType or OpenType signature.</summary>
    public static bool LooksLikeFont(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length < 1024) return false;
            Span<byte> head = stackalloc byte[4];
            using var f = File.OpenRead(path);
            if (f.Read(head) != 4) return false;
            return head.SequenceEqual(new byte[] { 0x00, 0x01, 0x00, 0x00 })
                || head.SequenceEqual("true"u8) || head.SequenceEqual("OTTO"u8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The characters the game's texts use: ASCII, Latin-1 and a few signs (×, μ, …, •, arrows, stars).</summary>
    public static int[] GameCodepoints()
    {
        var cps = new List<int>();
        for (int c = 32; c <= 126; c++) cps.Add(c);
        for (int c = 160; c <= 255; c++) cps.Add(c);
        foreach (int c in new[] { 0x03BC, 0x2026, 0x2022, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x221E })
            if (!cps.Contains(c)) cps.Add(c);
        return cps.ToArray();
    }
}
