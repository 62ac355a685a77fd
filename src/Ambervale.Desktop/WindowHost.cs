using System.Numerics;
using System.Runtime.InteropServices;
using Ambervale.Desktop.Icons;
using Ambervale.Desktop.Platform;
using Ambervale.Desktop.Rendering;
using Ambervale.Desktop.Text;
using Ambervale.Engine.Core;
using Ambervale.Engine.Input;
using Ambervale.Engine.Stores;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Ambervale.Desktop;

/// <summary>
/// The desktop window: a portrait, resizable, letterboxed view of the logical screen. Each frame
/// it reads the window's state and input, steps the world, draws the 3D scene into a render
/// texture of the game's render resolution and puts it with the UI on the window
/// (<see cref="FramePresenter"/>). The frame of a screenshot goes through a frame texture, which
/// the screenshot is read from, so it never depends on focus. With the environment variable
/// AMBERVALE_SCREEN_CAPTURE=FILE the last frame of a --frames run is also read back from the
/// window itself into FILE (a PNG of what the window shows).
/// </summary>
internal sealed unsafe class WindowHost : IDisposable
{
    public const int LogicalWidth = 540, LogicalHeight = 960;
    private const float FixedFrameTime = 1f / 60f;

    private readonly World _world;
    private readonly DesktopOptions _options;
    private readonly IWindowSignals _signals;
    private readonly LifecycleAdapter _lifecycle;
    private readonly RaylibInput _input;
    private readonly InputFeeder _feeder;
    private WindowKeeper? _keeper;
    private SceneRenderer? _scene;
    private IconAtlas? _icons;
    private UiFont? _font;
    private UiRenderer? _ui;
    private FramePresenter? _presenter;
    private Action<float>? _overlay;
    private int _appliedFps = int.MinValue, _appliedVsync = int.MinValue;
    private string? _notice;
    private double _noticeUntil;
    private bool _windowOpen;

    public WindowHost(World world, DesktopOptions options, IWindowSignals? signals = null)
    {
        _world = world;
        _options = options;
        _signals = signals ?? new RaylibWindowSignals();
        _lifecycle = new LifecycleAdapter(world);
        _input = new RaylibInput();
        _feeder = new InputFeeder(_input);
    }

    public LifecycleAdapter Lifecycle => _lifecycle;

    /// <summary>Runs the window until it is closed, the game quits or the asked frames are done. Returns the exit code.</summary>
    public int Run()
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 2;
        }

        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var hup = PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal);
        Console.CancelKeyPress += OnCancelKey;
        try
        {
            if (!OpenWindow()) return 2;
            return Loop();
        }
        finally
        {
            Console.CancelKeyPress -= OnCancelKey;
            _lifecycle.DeliverQuit();
        }
    }

    private void OnCancelKey(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        _lifecycle.RequestQuit();
        // Give the frame loop time to run the quitting hooks; if it is stuck, let the process end.
        if (!_lifecycle.WaitForQuit(TimeSpan.FromSeconds(5))) e.Cancel = false;
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        _lifecycle.RequestQuit();
        if (!_lifecycle.WaitForQuit(TimeSpan.FromSeconds(5))) context.Cancel = false;
    }

    private bool OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | ConfigFlags.HighDpiWindow;
        if (_world.Application.VSyncCount > 0) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(LogicalWidth, LogicalHeight, "Ambervale");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("ambervale: the window could not be opened (no OpenGL 3.3 display?).");
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return false;
        }
        _windowOpen = true;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(LogicalWidth / 4, LogicalHeight / 4);
        WindowKeeper.UseWindowCoordinates();
        _input.UseButtonEvents(X11ButtonEvents.TryOpen());
        _world.Log.Info("Window input: the button's presses and releases from " + _input.ButtonSource);
        // A screenshot run keeps the logical size and leaves the player's window state alone.
        if (_options.ScreenshotPath is null)
        {
            _keeper = new WindowKeeper(_world.Screen, _world.GetService<PreferenceStore>());
            _keeper.Restore(_options.Window, LogicalWidth / 4, LogicalHeight / 4);
        }

        _world.Application.Platform = OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Linux";
        _world.Screen.SetScreenSize(LogicalWidth, LogicalHeight);
        ApplySafeArea();

        _scene = new SceneRenderer();
        _scene.Load();
        _icons = new IconAtlas();
        _icons.Build(IconDrawings.All());
        _font = UiFont.Load(_world.Log);
        _ui = new UiRenderer(_font, _icons);
        _presenter = new FramePresenter(_scene, _ui);
        _overlay = DrawOverlay;
        return true;
    }

    private void ApplySafeArea()
    {
        var s = _world.Screen;
        int notch = Math.Clamp(_options.Notch, 0, s.Height / 2);
        s.SafeArea = new Rect(0, notch, s.Width, s.Height - notch);
    }

    private int Loop()
    {
        int? frames = _options.EffectiveFrames;
        bool fixedStep = frames is not null;
        long frame = 0;
        int exit = 0;
        while (true)
        {
            _signals.Poll(frame);
            if (_signals.CloseRequested) _lifecycle.RequestQuit();
            if (_lifecycle.QuitRequested) break;
            _lifecycle.OnWindowState(_signals.Focused, _signals.Minimized);

            var box = CurrentLetterbox();
            _feeder.Feed(_world.Input, box);
            _input.FeedAxes(_world.Input);
            if (_feeder.Pressed(Key.F11)) _world.Screen.FullScreen = !_world.Screen.FullScreen;
            _keeper?.Update();
            ApplyAppSettings();

            float dt = fixedStep ? FixedFrameTime : Math.Clamp(Raylib.GetFrameTime(), 0f, 0.25f);
            try { _world.Step(dt); }
            catch (Exception e) { _world.Log.Exception(e); }
            if (_world.Application.QuitRequested) _lifecycle.RequestQuit();

            bool last = frames is not null && frame + 1 >= frames.Value;
            DrawFrame(box, screenshot: last && _options.ScreenshotPath is not null, captureWindow: last);
            if (frame == 0)
            {
                Console.WriteLine("window: running");
                Console.Out.Flush();
            }
            if (frame == 2 && _keeper is not null && _options.Frames is not null)
            {
                // For runs that end by themselves (tests, scripts): where the window came up.
                var p = _keeper.Current;
                Console.WriteLine(FormattableString.Invariant($"window: {p.Width}x{p.Height}+{p.X}+{p.Y} maximized={(p.Maximized ? 1 : 0)} fullscreen={(p.FullScreen ? 1 : 0)}"));
                Console.Out.Flush();
            }
            frame++;

            if (frames is not null && frame >= frames.Value)
            {
                if (_options.ScreenshotPath is not null) exit = SaveScreenshot(_options.ScreenshotPath);
                break;
            }
        }
        // The window's state is kept, then the quitting hooks run here, on the loop's thread,
        // before the window goes away.
        _keeper?.Save();
        _lifecycle.DeliverQuit();
        return exit;
    }

    private Letterbox CurrentLetterbox()
    {
        var (w, h) = WindowKeeper.Size();
        return new Letterbox(w, h, _world.Screen.Width, _world.Screen.Height);
    }

    private void ApplyAppSettings()
    {
        var app = _world.Application;
        if (app.TargetFrameRate != _appliedFps)
        {
            _appliedFps = app.TargetFrameRate;
            // "The platform's default" is the monitor's refresh rate: a loop left unlimited would
            // spin wherever vertical sync is not honoured (virtual displays, some compositors).
            int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            Raylib.SetTargetFPS(_appliedFps > 0 ? _appliedFps : refresh > 0 ? refresh : 60);
        }
        if (app.VSyncCount != _appliedVsync)
        {
            _appliedVsync = app.VSyncCount;
            if (_appliedVsync > 0) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        // The game may ask for full screen with its resolution; on a desktop that stays the player's
        // choice (F11, Screen.FullScreen), applied by the window keeper.
    }


    private void DrawFrame(in Letterbox box, bool screenshot, bool captureWindow)
    {
        Raylib.BeginDrawing();
        _presenter!.Draw(_world, box, needFrameTexture: screenshot, _overlay);
        if (captureWindow && Environment.GetEnvironmentVariable("AMBERVALE_SCREEN_CAPTURE") is { Length: > 0 } capture)
        {
            Gfx.DrawRenderBatchActive();
            SaveWindowCapture(capture);
        }
        Raylib.EndDrawing();
    }

    private void DrawOverlay(float scale)
    {
        DrawNotch(scale);
        DrawNotice(scale);
    }


    /// <summary>A simulated notch, drawn where the safe area leaves room for it.</summary>
    private void DrawNotch(float scale)
    {
        int notch = (int)_world.Screen.SafeArea.Y;
        if (notch <= 0) return;
        float w = _world.Screen.Width * 0.42f * scale, h = notch * scale * 0.8f;
        Gfx.DrawRectangleRounded(new Rectangle((_presenter!.FrameWidth - w) * 0.5f, -h * 0.5f, w, h * 1.5f), 0.8f, 0, new RlColor(0, 0, 0, 255));
    }

    /// <summary>
    /// A message the game wants the player to see once, shown at the bottom for a few seconds (longer
    /// for a longer one), wrapped onto as many lines as it needs so that none of it is cut off.
    /// </summary>
    private void DrawNotice(float scale)
    {
        var app = _world.Application;
        var font = _font!;
        float size = 18 * scale, pad = 14 * scale, line = size * 1.25f;
        float width = _presenter!.FrameWidth - 40 * scale;
        // One notice at a time: the next waiting one comes up when the shown one has had its time.
        if (_notice is null && app.PendingNotice is { Length: > 0 } text)
        {
            _notice = text;
            WrapNotice(text, font, size, width - 2 * pad);
            _noticeUntil = Raylib.GetTime() + 6 + 1.5 * (_noticeLines.Count - 1);
            app.DismissNotice();
        }
        if (_notice is null) return;
        if (Raylib.GetTime() > _noticeUntil) { _notice = null; return; }
        float height = Math.Max(70 * scale, _noticeLines.Count * line + 2 * pad);
        var r = new Rectangle(20 * scale, _presenter!.FrameHeight - 40 * scale - height, width, height);
        Gfx.DrawRectangleRounded(r, 0.3f * 70 * scale / height, 0, new RlColor(20, 22, 30, 230));
        float y = r.Y + (r.Height - _noticeLines.Count * line) * 0.5f + (line - size) * 0.5f;
        foreach (var shown in _noticeLines)
        {
            float x = r.X + pad;
            foreach (var ch in shown)
            {
                Gfx.DrawTextCodepoint(font.Font, ch, new Vector2(x, y), size, new RlColor(240, 240, 240, 255));
                x += font.Advance(ch, size);
            }
            y += line;
        }
    }

    private readonly List<string> _noticeLines = new();

    // Breaks the notice at spaces (a word wider than a line, such as a long path, at any character).
    private void WrapNotice(string text, UiFont font, float size, float width)
    {
        _noticeLines.Clear();
        var current = new System.Text.StringBuilder();
        float used = 0;
        foreach (var word in text.Split(' '))
        {
            float w = 0;
            foreach (var ch in word) w += font.Advance(ch, size);
            float space = current.Length > 0 ? font.Advance(' ', size) : 0;
            if (current.Length > 0 && used + space + w > width)
            {
                _noticeLines.Add(current.ToString());
                current.Clear();
                used = 0;
                space = 0;
            }
            if (space > 0) { current.Append(' '); used += space; }
            foreach (var ch in word)
            {
                float a = font.Advance(ch, size);
                if (used + a > width && current.Length > 0)
                {
                    _noticeLines.Add(current.ToString());
                    current.Clear();
                    used = 0;
                }
                current.Append(ch);
                used += a;
            }
        }
        if (current.Length > 0) _noticeLines.Add(current.ToString());
    }

    /// <summary>What the window shows now (its back buffer, before the frame is swapped in), as a PNG.</summary>
    private static void SaveWindowCapture(string path)
    {
        var img = Raylib.LoadImageFromScreen();
        try
        {
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            var rgba = new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4).ToArray();
            PngWriter.WriteRgba(path, img.Width, img.Height, rgba);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"ambervale: could not write the window capture to '{path}': {e.Message}");
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    private int SaveScreenshot(string path)
    {
        var img = Raylib.LoadImageFromTexture(_presenter!.FrameTexture.Texture);
        try
        {
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            int w = img.Width, h = img.Height;
            var src = new ReadOnlySpan<byte>(img.Data, w * h * 4);
            var rgba = new byte[w * h * 4];
            // A render texture is stored bottom row first.
            for (int y = 0; y < h; y++) src.Slice((h - 1 - y) * w * 4, w * 4).CopyTo(rgba.AsSpan(y * w * 4));
            PngWriter.WriteRgba(path, w, h, rgba);
            Console.WriteLine($"screenshot: {Path.GetFullPath(path)} ({w}x{h})");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"ambervale: could not write the screenshot to '{path}': {e.Message}");
            return 1;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    public void Dispose()
    {
        _lifecycle.Dispose();
        _input.Dispose();
        if (!_windowOpen) return;
        _ui = null;
        _presenter?.Dispose();
        _font?.Dispose();
        _icons?.Dispose();
        _scene?.Dispose();
        Raylib.CloseWindow();
        _windowOpen = false;
    }
}
