using Ambervale.Desktop.Platform;
using Ambervale.Engine.Core;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Ambervale.Desktop.Rendering;

/// <summary>
/// Puts one frame on the window: the 3D scene's texture, then the UI and the host's overlays on top.
/// When the view is the logical screen at 1:1 in the window's corner, everything is drawn straight
/// to the window. A frame texture is used only when it is needed: for a screenshot (read from it,
/// whatever the window's focus) or when the view is scaled or letterboxed. Every picture is copied
/// opaque and every translucent element blends exactly once, into the picture below it, so the
/// window shows the same colours either way.
/// </summary>
internal sealed class FramePresenter : IDisposable
{
    /// <summary>The window's colour around a letterboxed view.</summary>
    public static readonly RlColor Border = new(16, 18, 24, 255);

    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;
    private RenderTexture2D _frame;
    private int _frameW, _frameH;

    public FramePresenter(SceneRenderer scene, UiRenderer ui)
    {
        _scene = scene;
        _ui = ui;
    }

    public RenderTexture2D FrameTexture => _frame;

    /// <summary>Size of the picture the UI and overlays were drawn into (the view, in pixels).</summary>
    public int FrameWidth { get; private set; }
    public int FrameHeight { get; private set; }

    /// <summary>True when a frame for this view can go straight to the window.</summary>
    public static bool Direct(in Letterbox box) =>
        box.ViewX == 0 && box.ViewY == 0 && box.ViewWidth == box.LogicalWidth && box.ViewHeight == box.LogicalHeight
        && box.WindowWidth == box.ViewWidth && box.WindowHeight == box.ViewHeight;

    /// <summary>
    /// Draws the frame, between the caller's BeginDrawing and EndDrawing. <paramref name="overlay"/>
    /// draws the host's own elements over the UI (it gets the UI scale, frame pixels per logical pixel).
    /// </summary>
    public void Draw(World world, in Letterbox box, bool needFrameTexture, Action<float>? overlay = null)
    {
        _scene.Render(world);
        var tex = _scene.Texture;
        var sceneSource = new Rectangle(0, 0, tex.Width, -tex.Height);
        // Real pixels per window coordinate (2 on a Retina screen, where the window counts points).
        float px = WindowKeeper.PixelScale;

        if (!needFrameTexture && px == 1f && Direct(box))
        {
            FrameWidth = box.ViewWidth;
            FrameHeight = box.ViewHeight;
            float direct = (float)box.ViewWidth / Math.Max(1, world.Screen.Width);
            // The scene at the window's size is copied as it is; at another render resolution it is scaled.
            if (!Gfx.BlitToWindow(_scene.Target))
            {
                Gfx.ClearBackground(Border);
                Gfx.BeginCopy();
                Gfx.DrawTexturePro(tex, sceneSource, new Rectangle(0, 0, box.ViewWidth, box.ViewHeight), RlColor.White);
                Gfx.EndBlendMode();
            }
            DrawUi(world, direct, overlay);
            return;
        }

        // The frame texture has the view's real pixels, so text stays sharp on a scaled screen.
        EnsureFrame(Math.Max(1, (int)MathF.Round(box.ViewWidth * px)), Math.Max(1, (int)MathF.Round(box.ViewHeight * px)));
        FrameWidth = _frameW;
        FrameHeight = _frameH;
        float scale = (float)_frameW / Math.Max(1, world.Screen.Width);
        Gfx.BeginTextureMode(_frame);
        Gfx.ClearBackground(new RlColor(0, 0, 0, 255));
        Gfx.BeginCopy();
        Gfx.DrawTexturePro(tex, sceneSource, new Rectangle(0, 0, _frameW, _frameH), RlColor.White);
        Gfx.EndBlendMode();
        DrawUi(world, scale, overlay);
        Gfx.EndTextureMode();

        UseWindowProjection(box);
        Gfx.ClearBackground(Border);
        var ft = _frame.Texture;
        Gfx.BeginCopy();
        Gfx.DrawTexturePro(ft, new Rectangle(0, 0, ft.Width, -ft.Height), new Rectangle(box.ViewX, box.ViewY, box.ViewWidth, box.ViewHeight), RlColor.White);
        Gfx.EndBlendMode();
    }

    /// <summary>
    /// The window is drawn in its own coordinates (see <see cref="WindowKeeper"/>): where those are
    /// pixels, Raylib's high-DPI scale of the drawing, fixed when the window opened, is replaced by a
    /// plain projection of the window's pixels, so a resize on a scaled screen draws where the cursor points.
    /// </summary>
    private static void UseWindowProjection(in Letterbox box)
    {
        if (!WindowKeeper.PixelCoordinates) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, box.WindowWidth, box.WindowHeight);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, box.WindowWidth, box.WindowHeight, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private void DrawUi(World world, float scale, Action<float>? overlay)
    {
        Gfx.BeginAlphaOver();
        _ui.Draw(world, scale);
        overlay?.Invoke(scale);
        Gfx.EndBlendMode();
    }

    private void EnsureFrame(int w, int h)
    {
        if (w == _frameW && h == _frameH && _frame.Id != 0) return;
        if (_frame.Id != 0) Raylib.UnloadRenderTexture(_frame);
        _frame = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_frame.Texture, TextureFilter.Bilinear);
        _frameW = w;
        _frameH = h;
    }

    public void Dispose()
    {
        if (_frame.Id != 0) Raylib.UnloadRenderTexture(_frame);
        _frame = default;
    }
}
