using System.Numerics;
using Ambervale.Desktop.Icons;
using Ambervale.Desktop.Rendering;
using Ambervale.Desktop.Text;
using Ambervale.Engine.Core;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Ambervale.Desktop.Tests;

/// <summary>
/// Draws a world that something else steps (the scripted driver) with the desktop's own renderers,
/// as the window composes a frame: the 3D scene, then every UI canvas, at the logical 540 × 960.
/// Opens a hidden Raylib window on the given display for its textures; one at a time per process.
/// </summary>
internal sealed class FrameCapture : IDisposable
{
    private static readonly object Gate = new();
    private readonly SceneRenderer _scene = new();
    private readonly IconAtlas _icons = new();
    private readonly UiFont _font;
    private readonly UiRenderer _ui;
    private RenderTexture2D _frame;
    private bool _open;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    public FrameCapture(string display, World world)
    {
        Monitor.Enter(Gate);
        // The native window library reads the process environment, which the managed one does not write.
        Environment.SetEnvironmentVariable("DISPLAY", display);
        if (!OperatingSystem.IsWindows()) _ = SetEnv("DISPLAY", display, 1);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(WindowHost.LogicalWidth, WindowHost.LogicalHeight, "capture");
        if (!Raylib.IsWindowReady())
        {
            Monitor.Exit(Gate);
            throw new InvalidOperationException("no OpenGL window on " + display);
        }
        _open = true;
        _scene.Load();
        _icons.Build(IconDrawings.All());
        _font = UiFont.Load(world.Log);
        _ui = new UiRenderer(_font, _icons);
        _frame = Raylib.LoadRenderTexture(WindowHost.LogicalWidth, WindowHost.LogicalHeight);
    }

    /// <summary>Draws the world as it stands and writes the frame to <paramref name="path"/> as PNG.</summary>
    public void Shot(World world, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        float scale = (float)_frame.Texture.Width / world.Screen.Width;
        Raylib.BeginDrawing();
        _scene.Render(world);
        Raylib.BeginTextureMode(_frame);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
        var tex = _scene.Texture;
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, _frame.Texture.Width, _frame.Texture.Height), Vector2.Zero, 0, new RlColor(255, 255, 255, 255));
        _ui.Draw(world, scale);
        Raylib.EndTextureMode();
        Raylib.EndDrawing();

        var img = Raylib.LoadImageFromTexture(_frame.Texture);
        try
        {
            // A render texture is stored bottom row first.
            Raylib.ImageFlipVertical(ref img);
            if (!Raylib.ExportImage(img, path)) throw new IOException("could not write " + path);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        _font.Dispose();
        _icons.Dispose();
        _scene.Dispose();
        if (_frame.Id != 0) Raylib.UnloadRenderTexture(_frame);
        Raylib.CloseWindow();
        Monitor.Exit(Gate);
    }
}
