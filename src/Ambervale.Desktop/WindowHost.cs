using System.Numerics;
using System.Runtime.InteropServices;
using Ambervale.Desktop.Icons;
using Ambervale.Desktop.Platform;
using Ambervale.Desktop.Rendering;
using Ambervale.Desktop.Text;
using Ambervale.Engine.Core;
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
    private readonly RaylibInput _input = new();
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
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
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
        FitToMonitor();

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

    /// <summary>On a small monitor the window starts smaller (same aspect); a screenshot run keeps the logical size.</summary>
    private void FitToMonitor()
    {
        if (_options.ScreenshotPath is not null) return;
        int mh = Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor());
        if (mh <= 0 || mh >= LogicalHeight + 60) return;
        float k = (mh - 90f) / LogicalHeight;
        if (k < 0.3f) return;
        Raylib.SetWindowSize((int)(LogicalWidth * k), (int)(LogicalHeight * k));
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
            _input.Feed(_world.Input, box);
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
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
            frame++;

            if (frames is not null && frame >= frames.Value)
            {
                if (_options.ScreenshotPath is not null) exit = SaveScreenshot(_options.ScreenshotPath);
                break;
            }
        }
        // Quitting hooks run here, on the loop's thread, before the window goes away.
        _lifecycle.DeliverQuit();
        return exit;
    }

    private Letterbox CurrentLetterbox() =>
        new(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()), _world.Screen.Width, _world.Screen.Height);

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
        // The game may ask for full screen with its resolution; on a desktop that stays the player's choice (F11).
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

    /// <summary>A message the game wants the player to see once, shown for a few seconds at the bottom.</summary>
    private void DrawNotice(float scale)
    {
        var app = _world.Application;
        if (app.PendingNotice is { Length: > 0 } text)
        {
            _notice = text;
            _noticeUntil = Raylib.GetTime() + 6;
            app.PendingNotice = null;
        }
        if (_notice is null) return;
        if (Raylib.GetTime() > _noticeUntil) { _notice = null; return; }
        float size = 18 * scale;
        int frameW = _presenter!.FrameWidth, frameH = _presenter.FrameHeight;
        var r = new Rectangle(20 * scale, frameH - 110 * scale, frameW - 40 * scale, 70 * scale);
        Gfx.DrawRectangleRounded(r, 0.3f, 0, new RlColor(20, 22, 30, 230));
        var font = _font!;
        float x = r.X + 14 * scale, y = r.Y + (r.Height - size) * 0.5f;
        foreach (var ch in _notice)
        {
            if (x > r.X + r.Width - 20 * scale) break;
            Gfx.DrawTextCodepoint(font.Font, ch, new Vector2(x, y), size, new RlColor(240, 240, 240, 255));
            x += font.Advance(ch, size);
        }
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
