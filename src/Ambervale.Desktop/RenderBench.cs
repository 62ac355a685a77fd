/*
 * Times the game's own drawing of one prepared board against three leaner ways of drawing it, and
 * reports the figures on the console. Run sets up the board, opens the window and hands over to
 * Measure, which records a single game frame and builds the rival loops from it: the recorder's
 * replay, BestFrame from the scene renderer's last-frame values, and BareLoop from the world's
 * objects. These captures describe one moment, so they are all made before the board is stepped
 * again. Measure then warms up, counts and times the loops in turn, and compares Picture copies of
 * the screen. The OpenGL resources are released before Run closes the window.
 */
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
/// "ambervale --bench-render SECONDS": the cost of drawing the full board (every playable cell
/// taken, the heroes attacking, a drag preview running), against what the same picture costs
/// without the engine. Four loops run unthrottled, each for SECONDS in all, in interleaved rounds:
/// <list type="bullet">
/// <item>the game: stepped and drawn exactly as the window draws it;</item>
/// <item>the replay: the Raylib calls of one recorded game frame, made again in order;</item>
/// <item>the best loop: the same picture written by hand for speed (each program bound once per
/// pass, every matrix worked out beforehand, the outlines in a pass of their own, the particles and
/// the UI as recorded); its picture is compared with the game's pixel by pixel;</item>
/// <item>the bare loop, as this benchmark first measured: the same shapes with Raylib's default
/// material and no outlines, plain rectangles and the built-in font (not the same picture; kept
/// for comparison with older figures).</item>
/// </list>
/// It prints each rate, game ÷ replay and game ÷ best, the OpenGL draw calls, vertices and program
/// binds of a frame of each loop, the pixels in which the best loop's picture differs from the
/// game's, and how the screen-sized meshes compare with the finest ones (vertices, and pixels that
/// differ by more than 2 %). With --screenshot PATH it also writes the game's frame to PATH, the same
/// frame with the finest meshes beside it (".fine" before the extension) and the best loop's (".best").
/// </summary>
internal static unsafe class RenderBench
{
    /// <summary>
    /// Each loop's time is split into this many turns, so that a slow spell of the machine falls on
    /// all the loops and not on one. With 10 seconds asked for, a turn lasts 2 seconds and the
    /// timed part about 40.
    /// </summary>
    private const int Rounds = 5;

    /// <summary>A pixel "differs" when one of its channels is off by more than this (2 % of 255).</summary>
    public const int DifferentChannel = 5;

    /// <summary>
    /// Kind is the ShapeKind as a number and indexes BareLoop's mesh and unit-matrix arrays, so it
    /// has to stay below their length of 6.
    /// </summary>
    private readonly record struct Shape(int Kind, Matrix4x4 World, RlColor Color);
    private readonly record struct Panel(Rectangle Rect, RlColor Color);
    private readonly record struct Text(string Value, Vector2 At, float Size, RlColor Color);

    /// <summary>A shape of the best loop: its mesh and its uniforms, ready for OpenGL.</summary>
    private struct BestShape
    {
        public uint Vao;
        public int VertexCount, TriangleCount;
        /// <summary>
        /// Indexed chooses how the mesh is drawn, Rim whether RimColor is uploaded, Outline whether
        /// the shape joins the outline pass, and Mirrored which cull face that pass uses for it.
        /// </summary>
        public bool Indexed, Rim, Outline, Mirrored;
        public Vector4 Color, Params, OutlineColor;
        public Vector3 RimColor, Centre;
        /// <summary>
        /// Model and Mvp have been through ViewMath.ToRaylib; Normal is the plain inverse of the
        /// engine's model matrix and has not. Converting it as well would change the lighting.
        /// </summary>
        public Matrix4x4 Model, Normal, Mvp;
    }

    /// <summary>
    /// Returns the process exit code: 0 when measured, 1 when the board cannot be set up or the
    /// pictures cannot be written, 2 when there is no display or no window.
    /// </summary>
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
            // The board is made before the window, so a failure here can return without any window
            // to close.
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
            // Set before InitWindow, whose informational log lines would otherwise mix with the
            // report.
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(WindowHost.LogicalWidth, WindowHost.LogicalHeight, "Ambervale render benchmark");
            if (!Raylib.IsWindowReady())
            {
                Console.Error.WriteLine("ambervale: the window could not be opened (no OpenGL 3.3 display?).");
                return 2;
            }
            // Zero lifts Raylib's frame limit; with a limit, EndDrawing would wait and the loops
            // would all tend to the same rate.
            Raylib.SetTargetFPS(0);
            try
            {
                // Measure disposes its renderers, font and meshes as it returns, which is before
                // the finally block closes the window. They need the OpenGL context that
                // CloseWindow destroys.
                return Measure(o, seconds, board, world);
            }
            finally
            {
                Raylib.CloseWindow();
            }
        }
    }

    /// <summary>
    /// Works in a fixed order: warm up, record one frame, derive the other loops from it, count,
    /// time, report, and write the pictures last.
    /// </summary>
    private static int Measure(DesktopOptions o, double seconds, AutoplayFullBoard board, World world)
    {
        // The world's screen size has to be set first, as the letterbox on the next line is built
        // from it and the window's size.
        world.Screen.SetScreenSize(WindowHost.LogicalWidth, WindowHost.LogicalHeight);
        var box = new Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), world.Screen.Width, world.Screen.Height);
        using var scene = new SceneRenderer();
        scene.Load();
        using var icons = new IconAtlas();
        icons.Build(IconDrawings.All());
        using var font = UiFont.Load(world.Log);
        var ui = new UiRenderer(font, icons);
        using var presenter = new FramePresenter(scene, ui);
        bool countable = GlCounters.Init();

        // The game, as the window draws it.
        void GameFrame()
        {
            // The board is stepped inside the timed frame, so the game's rate includes the
            // simulation; the other loops draw a frozen frame and do not pay for it.
            board.Frame();
            Raylib.BeginDrawing();
            presenter.Draw(world, box, needFrameTexture: false);
            Raylib.EndDrawing();
        }

        // Sixty frames run unmeasured, so the frame recorded next comes from a board already in
        // motion, with first-use work done.
        for (int i = 0; i < 60; i++) GameFrame();

        // One frame recorded: its calls, its picture, and the same frame with the finest meshes.
        var recorder = new CallRecorder();
        // One step, then the recorder is attached around presenter.Draw alone. BeginDrawing and
        // EndDrawing stay out of the recording, which is why ReplayFrame makes those two calls
        // itself.
        board.Frame();
        Raylib.BeginDrawing();
        Gfx.Recorder = recorder;
        presenter.Draw(world, box, needFrameTexture: false);
        Gfx.Recorder = null;
        // Read before EndDrawing, which swaps the buffers; after the swap the back buffer's
        // content is no longer guaranteed.
        var gamePicture = ReadScreen();
        Raylib.EndDrawing();
        // Copied now because the finest-mesh draw below overwrites the scene's last-frame figures.
        long screenVertices = scene.LastVertices;
        int shapesDrawn = scene.LastShapes;
        // Taken before the finest-mesh draw for the same reason: BestFrame would otherwise pick up
        // the finest meshes and no longer match the recorded frame.
        var best = BestFrame.From(scene, recorder);

        // The board is not stepped before this draw, so the differences from gamePicture come from
        // the meshes and not from movement.
        scene.FinestMeshes = true;
        Raylib.BeginDrawing();
        presenter.Draw(world, box, needFrameTexture: false);
        var finePicture = ReadScreen();
        Raylib.EndDrawing();
        long fineVertices = scene.LastVertices;
        // Switched back so that the timed game loop uses the meshes sized to the screen.
        scene.FinestMeshes = false;

        void ReplayFrame()
        {
            Raylib.BeginDrawing();
            recorder.Replay();
            Raylib.EndDrawing();
        }

        void BestLoopFrame()
        {
            Raylib.BeginDrawing();
            best.Draw();
            Raylib.EndDrawing();
        }

        Raylib.BeginDrawing();
        best.Draw();
        var bestPicture = ReadScreen();
        Raylib.EndDrawing();

        // The bare loop of the first version of this benchmark, on the recorded frame's scene.
        using var bare = BareLoop.Capture(world, scene);

        // The order matters: index 0 is the loop whose allocations are tracked, and the report
        // reads rate[0] to rate[3] as game, replay, best and bare.
        var loops = new (string Name, Action Frame)[]
        {
            ("game", GameFrame), ("replay", ReplayFrame), ("best", BestLoopFrame), ("bare", bare.Frame),
        };
        var counts = new GlCounters.Counts[loops.Length];
        for (int i = 0; i < loops.Length; i++)
        {
            // Twenty unmeasured frames for each loop, so that neither the counts nor the timing
            // include its first run.
            for (int w = 0; w < 20; w++) loops[i].Frame();
            counts[i] = GlCounters.Measure(loops[i].Frame);
        }

        var frames = new long[loops.Length];
        var time = new double[loops.Length];
        long allocated = 0, gameFrames = 0;
        for (int round = 0; round < Rounds; round++)
        {
            for (int i = 0; i < loops.Length; i++)
            {
                // Counts this thread's managed allocations, for the game loop only; the figure is
                // later divided by gameFrames.
                long before = i == 0 ? GC.GetAllocatedBytesForCurrentThread() : 0;
                double start = Raylib.GetTime(), stop = start + seconds / Rounds;
                long n = 0;
                while (Raylib.GetTime() < stop)
                {
                    loops[i].Frame();
                    n++;
                }
                // The last frame of a turn usually ends after stop, so the time really taken is
                // added instead of the planned share. A 2 s turn that ends at 2.01 s counts as
                // 2.01 s.
                time[i] += Raylib.GetTime() - start;
                frames[i] += n;
                if (i == 0)
                {
                    allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                    gameFrames += n;
                }
            }
        }
        var rate = new double[loops.Length];
        // A loop's rate is all its frames over all its time, not a mean of the rounds' rates. 6000
        // frames in 10 s give 600; no elapsed time gives 0 instead of a division by zero.
        for (int i = 0; i < loops.Length; i++) rate[i] = time[i] > 0 ? frames[i] / time[i] : 0;

        // This comparison tolerates 8 per channel, the next one DifferentChannel (5), so the two
        // pixel counts are not on the same scale.
        int bestDiffers = Differing(gamePicture, bestPicture, 8);
        int fineDiffers = Differing(gamePicture, finePicture, DifferentChannel);
        int pixels = gamePicture.Width * gamePicture.Height;

        // The invariant culture keeps the decimal point in the figures whatever the system's
        // language, so a script can read them.
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(inv, $"render benchmark: {seconds:0.##} s each loop in {Rounds} interleaved rounds, window {box.WindowWidth}x{box.WindowHeight}, {board.Heroes.Count} heroes, {shapesDrawn} shapes"));
        Console.WriteLine(string.Create(inv, $"game (stepped and drawn as the window does): {rate[0]:F1} frames per second, {(gameFrames > 0 ? allocated / (double)gameFrames : 0):F1} bytes allocated per frame"));
        Console.WriteLine(string.Create(inv, $"replay (the recorded Raylib calls of one game frame, {recorder.Calls.Count} calls): {rate[1]:F1} frames per second"));
        Console.WriteLine(string.Create(inv, $"best loop (the same picture by hand): {rate[2]:F1} frames per second"));
        Console.WriteLine(string.Create(inv, $"bare loop (default material, no outlines, plain rectangles, built-in font; not the same picture): {rate[3]:F1} frames per second"));
        Console.WriteLine(string.Create(inv, $"ratio game / replay: {Ratio(rate[0], rate[1]):F3}"));
        Console.WriteLine(string.Create(inv, $"ratio game / best: {Ratio(rate[0], rate[2]):F3}"));
        Console.WriteLine(string.Create(inv, $"ratio game / bare: {Ratio(rate[0], rate[3]):F3}"));
        // The counts were taken either way; without working counters they mean nothing, so a plain
        // notice is printed in their place.
        if (countable)
            for (int i = 0; i < loops.Length; i++)
                Console.WriteLine(string.Create(inv, $"per frame, {loops[i].Name}: {counts[i].DrawCalls} draw calls, {counts[i].Vertices} vertices, {counts[i].ProgramBinds} program binds"));
        else Console.WriteLine("per frame: OpenGL calls cannot be counted with this Raylib build");
        Console.WriteLine(string.Create(inv, $"best loop picture: {bestDiffers} of {pixels} pixels differ from the game's"));
        Console.WriteLine(string.Create(inv, $"meshes sized to the screen: {screenVertices} shape vertices a frame, finest meshes {fineVertices} ({Ratio(screenVertices, fineVertices):F3} of them); {fineDiffers} of {pixels} pixels ({100.0 * fineDiffers / Math.Max(1, pixels):F2} %) differ by more than 2 %"));

        // Comes after the report, so a path that cannot be written still leaves the figures on the
        // console, although the exit code becomes 1.
        if (o.ScreenshotPath is { } path)
        {
            try
            {
                gamePicture.Save(path);
                finePicture.Save(Beside(path, "fine"));
                bestPicture.Save(Beside(path, "best"));
                Console.WriteLine($"pictures: {Path.GetFullPath(path)}, {Path.GetFullPath(Beside(path, "fine"))}, {Path.GetFullPath(Beside(path, "best"))}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"ambervale: could not write the pictures to '{path}': {e.Message}");
                return 1;
            }
        }
        return 0;
    }

    /// <summary>
    /// A rate of 0 below the line gives 0 and not infinity. 300 against 400 frames per second gives
    /// 0.75: the first loop is slower.
    /// </summary>
    private static double Ratio(double a, double b) => b > 0 ? a / b : 0;

    /// <summary>"x/frame.png" with "fine" gives "x/frame.fine.png".</summary>
    public static string Beside(string path, string what)
    {
        // A path without an extension gets ".png": "x/frame" with "best" gives "x/frame.best.png".
        string ext = Path.GetExtension(path);
        return Path.ChangeExtension(path, null) + "." + what + (ext.Length > 0 ? ext : ".png");
    }

    /// <summary>
    /// A managed copy of the screen: four bytes per pixel in the order red, green, blue, alpha,
    /// rows without padding, so Rgba holds Width × Height × 4 bytes.
    /// </summary>
    private sealed class Picture(int width, int height, byte[] rgba)
    {
        public int Width { get; } = width;
        public int Height { get; } = height;
        public byte[] Rgba { get; } = rgba;

        public void Save(string path)
        {
            // The full path is taken first, so that a bare file name such as "frame.png" also
            // yields a directory. CreateDirectory does nothing when it already exists.
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            PngWriter.WriteRgba(path, Width, Height, Rgba);
        }
    }

    /// <summary>The window's picture now (the batch drawn first), top row first.</summary>
    private static Picture ReadScreen()
    {
        // Raylib gathers rectangles and text in a batch; without drawing it now, the last of them
        // would be missing from the picture.
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            // The copy below reads four bytes per pixel, so any other format has to be converted
            // first.
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            // ToArray copies the pixels out of native memory, which the finally block frees.
            return new Picture(img.Width, img.Height, new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4).ToArray());
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>Pixels where some colour channel differs by more than <paramref name="tolerance"/>.</summary>
    private static int Differing(Picture a, Picture b, int tolerance)
    {
        // Pictures of different sizes cannot be matched pixel by pixel, so every pixel of the
        // first counts as different.
        if (a.Width != b.Width || a.Height != b.Height) return a.Width * a.Height;
        int n = 0;
        var x = a.Rgba;
        var y = b.Rgba;
        // One step per pixel; the alpha byte at i + 3 is not compared. The test is strict: with a
        // tolerance of 5, a channel off by 5 passes and one off by 6 counts the pixel once.
        for (int i = 0; i < x.Length; i += 4)
            if (Math.Abs(x[i] - y[i]) > tolerance || Math.Abs(x[i + 1] - y[i + 1]) > tolerance || Math.Abs(x[i + 2] - y[i + 2]) > tolerance) n++;
        return n;
    }

    // ------------------------------------------------------------------ the best loop

    /// <summary>
    /// The recorded frame by hand: the shapes from arrays of ready OpenGL values (one program bind
    /// per pass, outlines after all the lit shapes, grouped by cull face), the particles and the
    /// window's part (the scene copied, the UI) as the recorder has them, since Raylib's batch
    /// already draws those as well as a hand loop could.
    /// </summary>
    private sealed class BestFrame
    {
        private BestShape[] _opaque = [];
        private BestShape[] _transparent = [];
        /// <summary>
        /// Indices into _opaque, unmirrored shapes first; _mirroredFrom is the position in this
        /// array, not in _opaque, where the mirrored ones start.
        /// </summary>
        private int[] _outlineOrder = [];
        private int _mirroredFrom;
        private SceneRenderer.FrameLights _lights;
        private Matrix4x4 _viewRl, _projectionRl;
        private RenderTexture2D _target;
        private RlColor _background;
        private uint _lit, _outline;
        /// <summary>
        /// Uniform locations as the scene renderer found them, _l for the lit program and _o for
        /// the outline program. A location is valid only for its own program.
        /// </summary>
        private (int Mvp, int Model, int Normal, int Color, int Params, int Rim, int View, int LightDir, int LightColor, int Sky, int Ground, int PointCount, int PointPos, int PointColor) _l;
        private (int Color, int Center, int ViewPos, int Width, int Model, int View, int Projection) _o;
        private CallRecorder _recorder = null!;
        /// <summary>
        /// Bounds of the two recorded stretches that Draw replays. With the SceneDone mark at index
        /// 100, _windowFrom is 101 and _particlesTo 97, which leaves out the three closing calls at
        /// 97 to 99; Draw makes those itself.
        /// </summary>
        private int _particlesFrom, _particlesTo, _windowFrom;

        /// <summary>
        /// Reads the scene renderer's values of its latest draw, so it has to be called after the
        /// recorded frame and before any other draw.
        /// </summary>
        public static BestFrame From(SceneRenderer scene, CallRecorder recorder)
        {
            var b = new BestFrame
            {
                _lights = scene.LastLights,
                _viewRl = ViewMath.ToRaylib(scene.LastView),
                _projectionRl = ViewMath.ToRaylib(scene.LastProjection),
                _target = scene.Target,
                _background = scene.LastBackground,
                _lit = scene.LitShader.Id,
                _outline = scene.OutlineShader.Id,
                _l = scene.LitLocations,
                _o = scene.OutlineLocations,
                _recorder = recorder,
                _particlesFrom = recorder.IndexOf(CallMark.SceneParticles) + 1,
                _windowFrom = recorder.IndexOf(CallMark.SceneDone) + 1,
            };
            // The particles: from the mark up to the scene's closing calls (blend end, 3D end, texture end).
            b._particlesTo = Math.Max(b._particlesFrom, b._windowFrom - 4);
            // System.Numerics multiplies row vectors from the left, so the view comes before the
            // projection here and the model before both in Ready.
            var vp = scene.LastView * scene.LastProjection;
            // Copying the lights copies only references to their arrays. The clones keep the
            // recorded values even if the renderer fills its arrays again for later frames.
            b._lights = b._lights with { PointPos = (float[])b._lights.PointPos.Clone(), PointColor = (float[])b._lights.PointColor.Clone() };
            b._opaque = Ready(scene.LastOpaque, vp);
            b._transparent = Ready(scene.LastTransparent, vp);
            var outlined = Enumerable.Range(0, b._opaque.Length).Where(i => b._opaque[i].Outline).ToList();
            // Groups the outlines by cull face, keeping the drawing order within each group. With
            // shapes 0, 1, 3 and 4 outlined and 1 mirrored, the order is 0, 3, 4, 1 and
            // _mirroredFrom is 3.
            b._outlineOrder = outlined.Where(i => !b._opaque[i].Mirrored).Concat(outlined.Where(i => b._opaque[i].Mirrored)).ToArray();
            b._mirroredFrom = outlined.Count(i => !b._opaque[i].Mirrored);
            return b;
        }

        /// <summary>
        /// Does each shape's matrix work once, ahead of time, so that Draw only uploads finished
        /// values. The order of the items is kept.
        /// </summary>
        private static BestShape[] Ready(ReadOnlySpan<SceneRenderer.Item> items, Matrix4x4 viewProjection)
        {
            var list = new BestShape[items.Length];
            for (int i = 0; i < items.Length; i++)
            {
                ref readonly var it = ref items[i];
                Matrix4x4.Invert(it.Model, out var inverse);
                list[i] = new BestShape
                {
                    Vao = it.Mesh.VaoId,
                    VertexCount = it.Mesh.VertexCount,
                    TriangleCount = it.Mesh.TriangleCount,
                    Indexed = it.Mesh.Indices != null,
                    Rim = it.Rim,
                    Outline = it.Outline,
                    Mirrored = it.Mirrored,
                    Color = it.Color,
                    Params = it.Params,
                    OutlineColor = it.OutlineColor,
                    RimColor = it.RimColor,
                    Centre = it.Centre,
                    Model = ViewMath.ToRaylib(it.Model),
                    Normal = inverse,
                    Mvp = ViewMath.ToRaylib(it.Model * viewProjection),
                };
            }
            return list;
        }

        /// <summary>
        /// Draws the scene into the target texture, then replays the recorded calls that bring it
        /// and the UI to the window. The caller supplies BeginDrawing and EndDrawing.
        /// </summary>
        public void Draw()
        {
            Raylib.BeginTextureMode(_target);
            Raylib.ClearBackground(_background);
            // Draws whatever is still batched before the matrices change; it would otherwise be
            // drawn with the scene's.
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            // Pairs with EndMode3D further down, which pops this projection. The lines around it
            // stand in for BeginMode3D, using the recorded matrices instead of a Raylib camera.
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(_projectionRl);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(_viewRl);
            Rlgl.EnableDepthTest();
            Rlgl.DisableBackfaceCulling();
            // CustomSeparate takes its factors from this call, so it has to come before
            // BeginBlendMode.
            Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);

            // Uniforms go to the bound program and stay in it. The light values set here therefore
            // still hold when the transparent pass binds this program again.
            Rlgl.EnableShader(_lit);
            var l = _lights;
            Set(_l.View, l.ViewPos);
            Set(_l.LightDir, l.Dir);
            Set(_l.LightColor, l.DirColor);
            // The sky and ground colours are written out here and are not part of the captured
            // lights, so they must equal the ones the game's frame uses or the picture comparison
            // will show it.
            Set(_l.Sky, new Vector3(0.52f, 0.55f, 0.62f));
            Set(_l.Ground, new Vector3(0.30f, 0.27f, 0.25f));
            int points = l.Points;
            // The count is sent even when it is 0, replacing any earlier value in the program; the
            // two arrays are sent only when they have entries.
            Rlgl.SetUniform(_l.PointCount, &points, (int)ShaderUniformDataType.Int, 1);
            if (points > 0)
            {
                fixed (float* p = l.PointPos) Rlgl.SetUniform(_l.PointPos, p, (int)ShaderUniformDataType.Vec4, points);
                fixed (float* p = l.PointColor) Rlgl.SetUniform(_l.PointColor, p, (int)ShaderUniformDataType.Vec3, points);
            }
            DrawLit(_opaque);

            // Outlines follow all the opaque shapes, whose depth is already written, so an outline
            // behind a nearer shape is hidden by the depth test.
            Rlgl.EnableShader(_outline);
            float width = l.OutlineWidth;
            Rlgl.SetUniform(_o.Width, &width, (int)ShaderUniformDataType.Float, 1);
            Set(_o.ViewPos, l.ViewPos);
            Rlgl.SetUniformMatrix(_o.View, _viewRl);
            Rlgl.SetUniformMatrix(_o.Projection, _projectionRl);
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(1);
            for (int k = 0; k < _outlineOrder.Length; k++)
            {
                // Mirroring reverses the winding of a mesh's triangles, so the other face is
                // culled from here on. Without mirrored shapes, _mirroredFrom equals the array's
                // length and the switch never happens.
                if (k == _mirroredFrom) Rlgl.SetCullFace(0);
                ref readonly var s = ref _opaque[_outlineOrder[k]];
                var c = s.OutlineColor;
                var centre = s.Centre;
                Rlgl.SetUniform(_o.Color, &c, (int)ShaderUniformDataType.Vec4, 1);
                Rlgl.SetUniform(_o.Center, &centre, (int)ShaderUniformDataType.Vec3, 1);
                Rlgl.SetUniformMatrix(_o.Model, s.Model);
                Gfx.DrawArrays(s.Vao, s.VertexCount, s.TriangleCount, s.Indexed);
            }
            Rlgl.DisableBackfaceCulling();

            if (_transparent.Length > 0)
            {
                Rlgl.EnableShader(_lit);
                // Transparent shapes are still tested against the opaque depth but write none, so
                // they do not cut holes in one another. The mask has to come back on, since
                // clearing the depth buffer in the next frame depends on it too.
                Rlgl.DisableDepthMask();
                DrawLit(_transparent);
                Rlgl.EnableDepthMask();
            }
            // Unbinds the mesh and program left by the direct drawing before Raylib's own calls
            // take over.
            Rlgl.DisableVertexArray();
            Rlgl.DisableShader();

            // The particles are replayed while the scene's texture, matrices and blend mode are
            // still in force; the three End calls then undo these from the inside out.
            _recorder.Replay(_particlesFrom, _particlesTo);
            Raylib.EndBlendMode();
            Raylib.EndMode3D();
            Raylib.EndTextureMode();
            // Runs after EndTextureMode, so these calls draw to the window and can use the
            // finished scene texture.
            _recorder.Replay(_windowFrom, int.MaxValue);
        }

        /// <summary>
        /// Expects the lit program bound with its light uniforms set, and sends only what changes
        /// from shape to shape.
        /// </summary>
        private void DrawLit(BestShape[] shapes)
        {
            for (int i = 0; i < shapes.Length; i++)
            {
                ref readonly var s = ref shapes[i];
                var c = s.Color;
                var p = s.Params;
                Rlgl.SetUniform(_l.Color, &c, (int)ShaderUniformDataType.Vec4, 1);
                Rlgl.SetUniform(_l.Params, &p, (int)ShaderUniformDataType.Vec4, 1);
                // Without the flag nothing is sent, and the uniform keeps the colour of the last
                // shape that had one.
                if (s.Rim)
                {
                    var r = s.RimColor;
                    Rlgl.SetUniform(_l.Rim, &r, (int)ShaderUniformDataType.Vec3, 1);
                }
                Rlgl.SetUniformMatrix(_l.Model, s.Model);
                Rlgl.SetUniformMatrix(_l.Normal, s.Normal);
                Rlgl.SetUniformMatrix(_l.Mvp, s.Mvp);
                Gfx.DrawArrays(s.Vao, s.VertexCount, s.TriangleCount, s.Indexed);
            }
        }

        private static void Set(int loc, Vector3 v)
        {
            // A negative location means the program has no such uniform, so there is nothing to
            // send.
            if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
        }
    }

    // ------------------------------------------------------------------ the bare loop

    /// <summary>The first version's reference loop: the frame's shapes, panels and texts with Raylib's defaults.</summary>
    private sealed class BareLoop : IDisposable
    {
        /// <summary>
        /// Both arrays are indexed by ShapeKind; _unit holds the matrix that brings the mesh of the
        /// same index to a centred box of side 1.
        /// </summary>
        private readonly Mesh[] _meshes = new Mesh[6];
        private readonly Matrix4x4[] _unit = new Matrix4x4[6];
        private List<Shape> _shapes = [];
        private List<Panel> _panels = [];
        private List<Text> _texts = [];
        private Matrix4x4 _view, _projection;
        private RlColor _background;
        private Raylib_cs.Material _material;

        /// <summary>
        /// Reads the live world, so it matches the recorded frame only because Measure calls it
        /// before stepping the board again. Later movement does not reach the captured lists.
        /// </summary>
        public static BareLoop Capture(World world, SceneRenderer scene)
        {
            var b = new BareLoop
            {
                _shapes = CaptureShapes(world),
                _panels = CapturePanels(world),
                _texts = CaptureTexts(world),
                _view = scene.LastView,
                _projection = scene.LastProjection,
                _background = world.MainCamera?.Background.WithAlpha(1f).ToRl() ?? new RlColor(24, 26, 34, 255),
            };
            b._meshes[(int)ShapeKind.Cube] = Raylib.GenMeshCube(1, 1, 1);
            b._meshes[(int)ShapeKind.Sphere] = Raylib.GenMeshSphere(0.5f, 20, 28);
            b._meshes[(int)ShapeKind.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1f, 28);
            b._meshes[(int)ShapeKind.Cone] = Raylib.GenMeshCone(0.5f, 1f, 28);
            b._meshes[(int)ShapeKind.Plane] = Raylib.GenMeshPlane(1, 1, 1, 1);
            b._meshes[(int)ShapeKind.Torus] = Raylib.GenMeshTorus(0.35f, 1f, 28, 14);
            for (int i = 0; i < b._meshes.Length; i++)
            {
                var bb = Raylib.GetMeshBoundingBox(b._meshes[i]);
                // A flat mesh has no extent along one axis, so the floor of 0.001 prevents a
                // division by zero. The large scale that results does no harm, since the plane's
                // heights are all 0.
                var size = Vector3.Max(bb.Max - bb.Min, new Vector3(1e-3f));
                // Moves the box's centre to the origin, then scales. A mesh reaching from y = 0 to
                // y = 2 moves down by 1 and is halved, ending between -0.5 and 0.5.
                b._unit[i] = Matrix4x4.CreateTranslation(-(bb.Min + bb.Max) * 0.5f) * Matrix4x4.CreateScale(1f / size.X, 1f / size.Y, 1f / size.Z);
            }
            b._material = Raylib.LoadMaterialDefault();
            return b;
        }

        /// <summary>
        /// Unlike the best loop, this draws straight to the window, with no scene texture in
        /// between, and makes its own BeginDrawing and EndDrawing calls.
        /// </summary>
        public void Frame()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(_background);
            Rlgl.DrawRenderBatchActive();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(ViewMath.ToRaylib(_projection));
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(ViewMath.ToRaylib(_view));
            Rlgl.EnableDepthTest();
            foreach (var s in _shapes)
            {
                // Maps points to native memory, so one material serves every shape and only its
                // colour changes before each draw.
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = s.Color;
                Raylib.DrawMesh(_meshes[s.Kind], _material, ViewMath.ToRaylib(_unit[s.Kind] * s.World));
            }
            // Restores the 2D projection and turns the depth test off, so the panels and texts
            // land on top of the scene. All texts come after all panels, whatever their order in
            // the UI.
            Raylib.EndMode3D();
            foreach (var p in _panels) Raylib.DrawRectangleRec(p.Rect, p.Color);
            foreach (var t in _texts) Raylib.DrawText(t.Value, (int)t.At.X, (int)t.At.Y, (int)MathF.Max(1f, t.Size), t.Color);
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            for (int i = 0; i < _meshes.Length; i++) if (_meshes[i].VaoId != 0) Raylib.UnloadMesh(_meshes[i]);
        }

        private static List<Shape> CaptureShapes(World world)
        {
            var list = new List<Shape>();
            foreach (var s in world.FindAll<ShapeRenderer>())
            {
                if (!s.Visible || !s.Enabled) continue;
                var c = s.EffectiveColor;
                // The cast to uint rejects negative kinds together with those past the arrays, as
                // -1 becomes 4294967295. Shapes that are practically invisible are left out as
                // well.
                if (c.A <= 0.001f || (uint)s.Shape >= 6) continue;
                // Size first, then the offset, then the object's world matrix, so the offset is
                // not multiplied by the shape's own size.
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
                // Nearly transparent images and those without a rectangle are skipped, so they
                // cost this loop nothing.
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
                // The text starts at the rectangle's corner; the label's alignment and wrapping
                // are not reproduced.
                list.Add(new Text(text, new Vector2(r.X, r.Y), label.FontSize, label.Color.ToRl()));
            }
            var cam = world.MainCamera;
            // World texts need a camera to find their place on the screen; without one only the
            // labels are returned.
            if (cam is not null)
                foreach (var wt in world.FindAll<WorldText>())
                {
                    if (!wt.Enabled || string.IsNullOrEmpty(wt.Text)) continue;
                    var p = cam.WorldToScreenPoint(wt.Transform.Position);
                    // A point that is not in front of the camera has no meaningful screen
                    // position, so its text is dropped.
                    if (p.Z <= 0) continue;
                    list.Add(new Text(wt.Text, new Vector2(p.X, p.Y), wt.FontSize, wt.Color.ToRl()));
                }
            return list;
        }
    }
}
