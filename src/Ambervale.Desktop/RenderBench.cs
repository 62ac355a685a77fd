using System.Globalization;
using System.Numerics;
using Ambervale.Desktop.Icons;
using Ambervale.Desktop.Platform;
using Ambervale.Desktop.Rendering;
using Ambervale.Desktop.Text;
using Ambervale.Driver.Autoplay;
using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;
using Ambervale.Engine.UI;
using Raylib_cs;
using Image = Ambervale.Engine.UI.Image;
using RlColor = Raylib_cs.Color;

namespace Ambervale.Desktop;

/// <summary>
/// "ambervale --bench-render SECONDS": frames per second of the game with a full board (every
/// playable cell taken, the heroes attacking, a drag preview running: the game stepped and drawn
/// as the window does), then of a bare Raylib loop that draws the same list of shapes, panels and
/// texts (captured from the last frame of the first half) with Raylib's own default material and
/// font, and the ratio of the two. Both loops run unthrottled (no frame cap, no vertical sync).
/// </summary>
internal static unsafe class RenderBench
{
    private readonly record struct Shape(int Kind, Matrix4x4 World, RlColor Color);
    private readonly record struct Panel(Rectangle Rect, RlColor Color);
    private readonly record struct Text(string Value, Vector2 At, float Size, RlColor Color);

    public static int Run(DesktopOptions o, double seconds)
    {
        if (!DisplayCheck.HasDisplay())
        {
            Console.Error.WriteLine(DisplayCheck.NoDisplayMessage);
            return 2;
        }

        AutoplayFullBoard board;
        try
        {
            board = AutoplayFullBoard.Create(drag: true);
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("ambervale: the full board could not be set up: " + e.Message);
            return 1;
        }

        using (board)
        {
            var world = board.World;
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(WindowHost.LogicalWidth, WindowHost.LogicalHeight, "Ambervale render benchmark");
            if (!Raylib.IsWindowReady())
            {
                Console.Error.WriteLine("ambervale: the window could not be opened (no OpenGL 3.3 display?).");
                return 2;
            }
            Raylib.SetTargetFPS(0);
            try
            {
                world.Screen.SetScreenSize(WindowHost.LogicalWidth, WindowHost.LogicalHeight);
                var scene = new SceneRenderer();
                scene.Load();
                using var icons = new IconAtlas();
                icons.Build(IconDrawings.All());
                using var font = UiFont.Load(world.Log);
                var ui = new UiRenderer(font, icons);

                // The game: step and draw as the window does (scene texture, frame texture with the UI, to the screen).
                var frame = Raylib.LoadRenderTexture(WindowHost.LogicalWidth, WindowHost.LogicalHeight);
                void GameFrame()
                {
                    board.Frame();
                    scene.Render(world);
                    Raylib.BeginDrawing();
                    Raylib.BeginTextureMode(frame);
                    Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
                    var tex = scene.Texture;
                    Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, frame.Texture.Width, frame.Texture.Height), Vector2.Zero, 0, RlColor.White);
                    ui.Draw(world, 1f);
                    Raylib.EndTextureMode();
                    Raylib.ClearBackground(new RlColor(16, 18, 24, 255));
                    var ft = frame.Texture;
                    Raylib.DrawTexturePro(ft, new Rectangle(0, 0, ft.Width, -ft.Height), new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Vector2.Zero, 0, RlColor.White);
                    Raylib.EndDrawing();
                }
                double gameFps = Measure(GameFrame, seconds, out double gameBytes);

                var shapes = CaptureShapes(world);
                var panels = CapturePanels(world);
                var texts = CaptureTexts(world);
                var view = scene.LastView;
                var projection = scene.LastProjection;
                var background = world.MainCamera?.Background.WithAlpha(1f).ToRl() ?? new RlColor(24, 26, 34, 255);
                Raylib.UnloadRenderTexture(frame);
                scene.Dispose();

                // The bare loop: the same list drawn with Raylib's default material and font, nothing else.
                var meshes = new Mesh[6];
                var unit = new Matrix4x4[6];
                meshes[(int)ShapeKind.Cube] = Raylib.GenMeshCube(1, 1, 1);
                meshes[(int)ShapeKind.Sphere] = Raylib.GenMeshSphere(0.5f, 20, 28);
                meshes[(int)ShapeKind.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1f, 28);
                meshes[(int)ShapeKind.Cone] = Raylib.GenMeshCone(0.5f, 1f, 28);
                meshes[(int)ShapeKind.Plane] = Raylib.GenMeshPlane(1, 1, 1, 1);
                meshes[(int)ShapeKind.Torus] = Raylib.GenMeshTorus(0.35f, 1f, 28, 14);
                for (int i = 0; i < meshes.Length; i++)
                {
                    var box = Raylib.GetMeshBoundingBox(meshes[i]);
                    var size = Vector3.Max(box.Max - box.Min, new Vector3(1e-3f));
                    unit[i] = Matrix4x4.CreateTranslation(-(box.Min + box.Max) * 0.5f) * Matrix4x4.CreateScale(1f / size.X, 1f / size.Y, 1f / size.Z);
                }
                var material = Raylib.LoadMaterialDefault();
                void BareFrame()
                {
                    Raylib.BeginDrawing();
                    Raylib.ClearBackground(background);
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.MatrixMode(MatrixMode.Projection);
                    Rlgl.PushMatrix();
                    Rlgl.LoadIdentity();
                    Rlgl.MultMatrixf(ViewMath.ToRaylib(projection));
                    Rlgl.MatrixMode(MatrixMode.ModelView);
                    Rlgl.LoadIdentity();
                    Rlgl.MultMatrixf(ViewMath.ToRaylib(view));
                    Rlgl.EnableDepthTest();
                    foreach (var s in shapes)
                    {
                        material.Maps[(int)MaterialMapIndex.Albedo].Color = s.Color;
                        Raylib.DrawMesh(meshes[s.Kind], material, ViewMath.ToRaylib(unit[s.Kind] * s.World));
                    }
                    Raylib.EndMode3D();
                    foreach (var p in panels) Raylib.DrawRectangleRec(p.Rect, p.Color);
                    foreach (var t in texts) Raylib.DrawText(t.Value, (int)t.At.X, (int)t.At.Y, (int)MathF.Max(1f, t.Size), t.Color);
                    Raylib.EndDrawing();
                }
                double bareFps = Measure(BareFrame, seconds, out _);
                for (int i = 0; i < meshes.Length; i++) Raylib.UnloadMesh(meshes[i]);

                var inv = CultureInfo.InvariantCulture;
                Console.WriteLine(string.Create(inv, $"render benchmark: {seconds:0.##} s each, window {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {board.Heroes.Count} heroes"));
                Console.WriteLine(string.Create(inv, $"full board (game stepped and drawn): {gameFps:F1} frames per second, {gameBytes:F1} bytes allocated per frame"));
                Console.WriteLine(string.Create(inv, $"bare Raylib loop ({shapes.Count} shapes, {panels.Count} panels, {texts.Count} texts): {bareFps:F1} frames per second"));
                Console.WriteLine(string.Create(inv, $"ratio (full board / bare loop): {(bareFps > 0 ? gameFps / bareFps : 0):F3}"));
                return 0;
            }
            finally
            {
                Raylib.CloseWindow();
            }
        }
    }

    /// <summary>Frames per second of <paramref name="frame"/> over <paramref name="seconds"/>, after a short warm-up.</summary>
    private static double Measure(Action frame, double seconds, out double bytesPerFrame)
    {
        for (int i = 0; i < 30; i++) frame();
        double start = Raylib.GetTime();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long n = 0;
        while (Raylib.GetTime() - start < seconds)
        {
            frame();
            n++;
        }
        double elapsed = Raylib.GetTime() - start;
        bytesPerFrame = n > 0 ? (GC.GetAllocatedBytesForCurrentThread() - allocated) / (double)n : 0;
        return elapsed > 0 ? n / elapsed : 0;
    }

    private static List<Shape> CaptureShapes(World world)
    {
        var list = new List<Shape>();
        foreach (var s in world.FindAll<ShapeRenderer>())
        {
            if (!s.Visible || !s.Enabled) continue;
            var c = s.EffectiveColor;
            if (c.A <= 0.001f || (uint)s.Shape >= 6) continue;
            var m = Matrix4x4.CreateScale(s.Size) * Matrix4x4.CreateTranslation(s.Offset) * s.Transform.WorldMatrix;
            list.Add(new Shape((int)s.Shape, m, c.ToRl()));
        }
        return list;
    }

    private static List<Panel> CapturePanels(World world)
    {
        var list = new List<Panel>();
        foreach (var img in world.FindAll<Image>())
        {
            if (!img.Enabled || img.Color.A <= 0.002f || img.GetComponent<RectTransform>() is not { } rt) continue;
            var r = rt.ScreenRect;
            if (r.Width <= 0 || r.Height <= 0) continue;
            list.Add(new Panel(new Rectangle(r.X, r.Y, r.Width, r.Height), img.Color.ToRl()));
        }
        return list;
    }

    private static List<Text> CaptureTexts(World world)
    {
        var list = new List<Text>();
        foreach (var label in world.FindAll<TextLabel>())
        {
            if (!label.Enabled || label.GetComponent<RectTransform>() is not { } rt) continue;
            var text = label.PlainText;
            if (string.IsNullOrEmpty(text)) continue;
            var r = rt.ScreenRect;
            list.Add(new Text(text, new Vector2(r.X, r.Y), label.FontSize, label.Color.ToRl()));
        }
        var cam = world.MainCamera;
        if (cam is not null)
            foreach (var wt in world.FindAll<WorldText>())
            {
                if (!wt.Enabled || string.IsNullOrEmpty(wt.Text)) continue;
                var p = cam.WorldToScreenPoint(wt.Transform.Position);
                if (p.Z <= 0) continue;
                list.Add(new Text(wt.Text, new Vector2(p.X, p.Y), wt.FontSize, wt.Color.ToRl()));
            }
        return list;
    }
}
