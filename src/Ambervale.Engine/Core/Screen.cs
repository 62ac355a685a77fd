namespace Ambervale.Engine.Core;

/// <summary>
/// The logical screen (the window's drawable area in pixels) and the render resolution. The
/// render resolution is how many pixels the 3D scene is really drawn with; a lower one is faster.
/// </summary>
public sealed class Screen
{
    private int _width = 540, _height = 960;

    public int Width => _width;
    public int Height => _height;

    /// <summary>Render target size requested by the game (defaults to the screen size).</summary>
    public int ResolutionWidth { get; private set; } = 540;
    public int ResolutionHeight { get; private set; } = 960;

    /// <summary>Whether the game asked for full screen; the desktop leaves that choice to the player.</summary>
    public bool FullScreenRequested { get; private set; }

    /// <summary>
    /// The full-screen state the player asked for (the settings, a key). The desktop applies it and
    /// keeps it in step when the player leaves full screen some other way.
    /// </summary>
    public bool FullScreen { get; set; }

    /// <summary>Extra 0..1 scale of the render target (dynamic resolution).</summary>
    public float RenderScale { get; set; } = 1f;

    /// <summary>The area not covered by notches or rounded corners, in screen pixels.</summary>
    public Rect SafeArea { get; set; } = new(0, 0, 540, 960);

    /// <summary>The platform layer reports the drawable size (a window resize).</summary>
    public void SetScreenSize(int width, int height)
    {
        bool safeWasFull = SafeArea == new Rect(0, 0, _width, _height);
        bool resWasScreen = ResolutionWidth == _width && ResolutionHeight == _height;
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
        if (safeWasFull) SafeArea = new Rect(0, 0, _width, _height);
        if (resWasScreen) { ResolutionWidth = _width; ResolutionHeight = _height; }
    }

    /// <summary>The game asks for a render resolution.</summary>
    public void SetResolution(int width, int height, bool fullScreen)
    {
        ResolutionWidth = Math.Max(1, width);
        ResolutionHeight = Math.Max(1, height);
        FullScreenRequested = fullScreen;
    }
}
