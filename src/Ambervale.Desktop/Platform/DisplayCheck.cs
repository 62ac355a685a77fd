using System.Runtime.InteropServices;

namespace Ambervale.Desktop.Platform;

/// <summary>
/// Whether a window can be opened at all. Raylib's window set-up takes the whole process down
/// when there is no display, so the window path asks here first and never touches Raylib without one.
/// </summary>
public static class DisplayCheck
{
    public static bool HasDisplay() =>
        HasDisplay(Environment.GetEnvironmentVariable, RuntimeInformation.IsOSPlatform(OSPlatform.Linux)
            || RuntimeInformation.IsOSPlatform(OSPlatform.FreeBSD));

    /// <summary>On X11/Wayland systems a display is named by DISPLAY or WAYLAND_DISPLAY; other systems always have one.</summary>
    public static bool HasDisplay(Func<string, string?> environment, bool usesX11OrWayland)
    {
        if (!usesX11OrWayland) return true;
        return !string.IsNullOrWhiteSpace(environment("DISPLAY")) || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"));
    }

    public const string NoDisplayMessage =
        """
        ambervale: no display to open the window on (neither DISPLAY nor WAYLAND_DISPLAY is set).
          Play without a window:     ambervale --headless --script FILE
          Or use a virtual display:  xvfb-run -a ambervale
                                     (xvfb-run -a -s "-screen 0 1280x1024x24" ambervale --screenshot shot.png --frames 60)
        """;
}
