using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;
using Raylib_cs;
using Color = Ambervale.Engine.Core.Color;
using RlColor = Raylib_cs.Color;

namespace Ambervale.Desktop.Rendering;

/// <summary>
/// Draws the 3D scene (shapes, lights, particles) into a render texture of the game's render
/// resolution × render scale. Shapes are lit by a shader of our own: one directional light, a sky
/// and ground ambient and up to eight point lights; opaque shapes get a dark hull outline.
/// The frame is drawn in passes, each binding its program once: the opaque shapes lit, then their
/// outline hulls, then the transparent shapes, then the particles. A shape's matrices are worked
/// out once for both of its passes, and its mesh is the level of detail its size on screen asks for.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFront = 0, CullBack = 1;
    /// <summary>Outline thickness in logical screen pixels, whatever the camera's field of view.</summary>
    private const float OutlinePixels = 2.2f;

    /// <summary>One shape of this frame, worked out once for every pass it is drawn in.</summary>
    internal struct Item
    {
        public Mesh Mesh;
        public Matrix4x4 Model;
        public Vector4 Color;
        public Vector4 Params;
        public Vector3 RimColor;
        public bool Rim;
        public bool Outline;
        public bool Mirrored;
        public Vector4 OutlineColor;
        public Vector3 Centre;
    }

    private readonly ShapeMeshes _meshes = new();
    private Shader _lit, _outline;
    private Texture2D _particleTexture;
    private RenderTexture2D _target;
    private int _targetW, _targetH;

    private int _locColor, _locParams, _locRim, _locView, _locLightDir, _locLightColor, _locSky, _locGround,
        _locPointCount, _locPointPos, _locPointColor, _locMvp, _locModel, _locNormal;
    private int _locOutColor, _locOutCenter, _locOutView, _locOutWidth, _locOutModel, _locOutViewMatrix, _locOutProjection;

    private readonly List<ShapeRenderer> _shapes = new(256);
    private readonly List<Light> _lights = new(8);
    private readonly List<ParticleEmitter> _emitters = new(16);
    private Item[] _opaque = new Item[256];
    private float[] _opaqueDepth = new float[256];
    private Item[] _transparent = new Item[32];
    private float[] _transparentDepth = new float[32];
    private int _opaqueCount, _transparentCount;
    private readonly float[] _pointPos = new float[Shaders.MaxPointLights * 4];
    private readonly float[] _pointColor = new float[Shaders.MaxPointLights * 3];

    public Texture2D Texture => _target.Texture;
    public RenderTexture2D Target => _target;
    public int Width => _targetW;
    public int Height => _targetH;

    /// <summary>Draw every shape with its finest mesh (the picture the levels of detail are held to).</summary>
    public bool FinestMeshes { get; set; }

    /// <summary>Matrices of the last drawn frame (for tests and for world-space labels).</summary>
    public Matrix4x4 LastView { get; private set; } = Matrix4x4.Identity;
    public Matrix4x4 LastProjection { get; private set; } = Matrix4x4.Identity;

    /// <summary>Vertices the shapes of the last frame sent to OpenGL (both passes, three a triangle), and the shapes.</summary>
    public long LastVertices { get; private set; }
    public int LastShapes { get; private set; }

    /// <summary>The last frame's shapes, lights and matrices, as they were drawn (for the benchmark's own loop).</summary>
    internal ReadOnlySpan<Item> LastOpaque => _opaque.AsSpan(0, _opaqueCount);
    internal ReadOnlySpan<Item> LastTransparent => _transparent.AsSpan(0, _transparentCount);

    internal readonly record struct FrameLights(Vector3 ViewPos, Vector3 Dir, Vector3 DirColor, int Points, float[] PointPos, float[] PointColor, float OutlineWidth);

    internal FrameLights LastLights { get; private set; }
    internal RlColor LastBackground { get; private set; }
    internal (int Mvp, int Model, int Normal, int Color, int Params, int Rim, int View, int LightDir, int LightColor, int Sky, int Ground, int PointCount, int PointPos, int PointColor) LitLocations =>
        (_locMvp, _locModel, _locNormal, _locColor, _locParams, _locRim, _locView, _locLightDir, _locLightColor, _locSky, _locGround, _locPointCount, _locPointPos, _locPointColor);
    internal (int Color, int Center, int ViewPos, int Width, int Model, int View, int Projection) OutlineLocations =>
        (_locOutColor, _locOutCenter, _locOutView, _locOutWidth, _locOutModel, _locOutViewMatrix, _locOutProjection);
    internal Shader LitShader => _lit;
    internal Shader OutlineShader => _outline;

    public void Load()
    {
        _meshes.Load();

        _lit = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _outline = Raylib.LoadShaderFromMemory(Shaders.OutlineVertex, Shaders.OutlineFragment);
        _locColor = Raylib.GetShaderLocation(_lit, "u_color");
        _locParams = Raylib.GetShaderLocation(_lit, "u_params");
        _locRim = Raylib.GetShaderLocation(_lit, "u_rimColor");
        _locView = Raylib.GetShaderLocation(_lit, "u_viewPos");
        _locLightDir = Raylib.GetShaderLocation(_lit, "u_lightDir");
        _locLightColor = Raylib.GetShaderLocation(_lit, "u_lightColor");
        _locSky = Raylib.GetShaderLocation(_lit, "u_skyColor");
        _locGround = Raylib.GetShaderLocation(_lit, "u_groundColor");
        _locPointCount = Raylib.GetShaderLocation(_lit, "u_pointCount");
        _locPointPos = Raylib.GetShaderLocation(_lit, "u_pointPos");
        _locPointColor = Raylib.GetShaderLocation(_lit, "u_pointColor");
        _locMvp = Raylib.GetShaderLocation(_lit, "mvp");
        _locModel = Raylib.GetShaderLocation(_lit, "matModel");
        _locNormal = Raylib.GetShaderLocation(_lit, "matNormal");
        _locOutColor = Raylib.GetShaderLocation(_outline, "u_color");
        _locOutCenter = Raylib.GetShaderLocation(_outline, "u_center");
        _locOutView = Raylib.GetShaderLocation(_outline, "u_viewPos");
        _locOutWidth = Raylib.GetShaderLocation(_outline, "u_width");
        _locOutModel = Raylib.GetShaderLocation(_outline, "matModel");
        _locOutViewMatrix = Raylib.GetShaderLocation(_outline, "matView");
        _locOutProjection = Raylib.GetShaderLocation(_outline, "matProjection");

        // A soft white dot: white everywhere, only the alpha falls off (no dark fringe when filtered).
        var img = Raylib.GenImageColor(32, 32, new RlColor(255, 255, 255, 0));
        for (int y = 0; y < 32; y++)
        for (int x = 0; x < 32; x++)
        {
            float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(16, 16)) / 16f;
            float a = Math.Clamp(1.25f - d * 1.25f, 0f, 1f);
            Raylib.ImageDrawPixel(ref img, x, y, new RlColor((byte)255, (byte)255, (byte)255, (byte)(a * a * 255)));
        }
        _particleTexture = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(_particleTexture, TextureFilter.Bilinear);
    }

    private void EnsureTarget(int w, int h)
    {
        w = Math.Clamp(w, 1, 8192);
        h = Math.Clamp(h, 1, 8192);
        if (w == _targetW && h == _targetH && _target.Id != 0) return;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _targetW = w;
        _targetH = h;
    }

    /// <summary>The render texture size for the screen's resolution and render scale.</summary>
    public static (int W, int H) TargetSize(Screen screen)
    {
        float k = Math.Clamp(screen.RenderScale, 0.05f, 4f);
        return (Math.Max(1, (int)(screen.ResolutionWidth * k)), Math.Max(1, (int)(screen.ResolutionHeight * k)));
    }

    public void Render(World world)
    {
        var (w, h) = TargetSize(world.Screen);
        EnsureTarget(w, h);
        var cam = world.MainCamera;
        Gfx.BeginTextureMode(_target);
        if (cam is null)
        {
            Gfx.ClearBackground(new RlColor(24, 26, 34, 255));
            Gfx.EndTextureMode();
            Gfx.Mark(CallMark.SceneDone);
            LastVertices = 0;
            LastShapes = 0;
            return;
        }
        LastBackground = cam.Background.WithAlpha(1f).ToRl();
        Gfx.ClearBackground(LastBackground);

        var view = ViewMath.View(cam);
        var proj = ViewMath.Projection(cam, world.Screen.Width, world.Screen.Height);
        LastView = view;
        LastProjection = proj;

        Gfx.Begin3D(proj, view);
        Gfx.BackfaceCulling(false);
        // Translucent shapes and particles blend their colour; the texture's alpha stays opaque.
        Gfx.BeginAlphaOver();

        var camPos = cam.Transform.Position;
        Collect(world, cam, camPos);
        var viewProjection = view * proj;
        long vertices = 0;

        // Pass 1: the opaque shapes, lit.
        Gfx.UseProgram(_lit.Id);
        SetLights(world, camPos);
        for (int i = 0; i < _opaqueCount; i++) vertices += DrawLit(in _opaque[i], viewProjection);

        // Pass 2: their outline hulls. The view mirrors the picture (see ViewMath), so the mesh's
        // outward faces reach OpenGL as back faces: culling "back" removes the hull's near side and
        // leaves its far side as a rim. A mirrored object (a negative scale) flips its winding once more.
        Gfx.UseProgram(_outline.Id);
        float outlineWidth = 2f * MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * MathF.PI / 360f) * OutlinePixels / MathF.Max(1, world.Screen.Height);
        LastLights = LastLights with { OutlineWidth = outlineWidth };
        Gfx.Uniform(_locOutWidth, outlineWidth);
        Gfx.Uniform(_locOutView, camPos);
        Gfx.UniformMatrix(_locOutViewMatrix, view);
        Gfx.UniformMatrix(_locOutProjection, proj);
        int cull = -1;
        for (int i = 0; i < _opaqueCount; i++)
        {
            ref readonly var it = ref _opaque[i];
            if (!it.Outline) continue;
            int face = it.Mirrored ? CullFront : CullBack;
            if (face != cull)
            {
                Gfx.BackfaceCulling(true, face);
                cull = face;
            }
            Gfx.Uniform(_locOutColor, it.OutlineColor);
            Gfx.Uniform(_locOutCenter, it.Centre);
            Gfx.UniformMatrix(_locOutModel, it.Model);
            Gfx.DrawVertexArray(it.Mesh);
            vertices += Drawn(it.Mesh);
        }
        if (cull >= 0) Gfx.BackfaceCulling(false);

        // Pass 3: the transparent shapes, lit, over everything opaque, without writing depth.
        if (_transparentCount > 0)
        {
            Gfx.UseProgram(_lit.Id);
            Gfx.DepthMask(false);
            for (int i = 0; i < _transparentCount; i++) vertices += DrawLit(in _transparent[i], viewProjection);
            Gfx.DepthMask(true);
        }
        Gfx.EndVertexArrays();
        Gfx.StopProgram();
        LastVertices = vertices;
        LastShapes = _opaqueCount + _transparentCount;

        Gfx.Mark(CallMark.SceneParticles);
        DrawParticles(world, cam);

        Gfx.EndBlendMode();
        Gfx.EndMode3D();
        Gfx.EndTextureMode();
        Gfx.Mark(CallMark.SceneDone);
    }

    /// <summary>Works out this frame's shapes: matrices, colours, material values and mesh levels, opaque and transparent apart.</summary>
    private void Collect(World world, Camera cam, Vector3 camPos)
    {
        _opaqueCount = 0;
        _transparentCount = 0;
        _shapes.Clear();
        world.FindAll(_shapes);
        var forward = cam.Transform.Forward;
        // Target pixels per world unit at depth 1.
        float pixelsAtOne = _targetH / (2f * MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * MathF.PI / 360f));
        for (int i = 0; i < _shapes.Count; i++)
        {
            var s = _shapes[i];
            if (!s.Visible || !s.Enabled) continue;
            var col = s.EffectiveColor;
            if (col.A <= 0.001f) continue;
            int kind = (int)s.Shape;
            if ((uint)kind >= _meshes.KindCount) continue;
            bool opaque = col.A >= 0.999f;
            if (opaque) Add(ref _opaque, ref _opaqueDepth, ref _opaqueCount, s, col, kind, opaque, camPos, forward, pixelsAtOne);
            else Add(ref _transparent, ref _transparentDepth, ref _transparentCount, s, col, kind, opaque, camPos, forward, pixelsAtOne);
        }
        // Opaque shapes nearest first: what they hide then fails the depth test before it is shaded,
        // which is most of a software renderer's time. The transparent ones keep their order.
        Array.Sort(_opaqueDepth, _opaque, 0, _opaqueCount);
    }

    private void Add(ref Item[] items, ref float[] depths, ref int count, ShapeRenderer s, Color col, int kind, bool opaque, Vector3 camPos, Vector3 forward, float pixelsAtOne)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
            Array.Resize(ref depths, items.Length);
        }
        var mat = s.Material;
        // Size, then offset, then the object: the shape's matrix before the mesh's own unit matrix.
        var placed = Matrix4x4.CreateScale(s.Size) * Matrix4x4.CreateTranslation(s.Offset) * s.Transform.WorldMatrix;
        var centre = placed.Translation;
        float depth = Vector3.Dot(centre - camPos, forward);
        depths[count] = depth;
        ref var it = ref items[count++];
        ref readonly var level = ref FinestMeshes ? ref _meshes.Finest(kind) : ref _meshes.ForRadius(kind, RadiusPixels(placed, depth, pixelsAtOne));
        it.Mesh = level.Mesh;
        it.Model = level.Unit * placed;
        it.Color = new Vector4(col.R, col.G, col.B, col.A);
        bool flat = mat is not null && (mat.Unlit || !mat.UseSharedShader);
        it.Rim = mat is not null && mat.Rim;
        it.Params = new Vector4(flat ? 1 : 0, mat?.Emission ?? 0, it.Rim ? 1 : 0, mat?.RimPower ?? 2f);
        if (it.Rim)
        {
            var rc = mat!.RimColor;
            it.RimColor = new Vector3(rc.R, rc.G, rc.B);
        }
        it.Outline = opaque && (mat?.Outline ?? true) && s.Shape != ShapeKind.Plane && !(mat is not null && mat.Unlit);
        if (!it.Outline) return;
        it.Centre = centre;
        it.Mirrored = it.Model.GetDeterminant() < 0;
        it.OutlineColor = it.Rim ? new Vector4(mat!.RimColor.R * 0.55f, mat.RimColor.G * 0.45f, mat.RimColor.B * 0.2f, 1f)
            : new Vector4(col.R * 0.22f, col.G * 0.2f, col.B * 0.22f, 1f);
    }

    /// <summary>The radius about the shape's vertical axis, in target pixels at its distance from the camera.</summary>
    private static float RadiusPixels(in Matrix4x4 placed, float depth, float pixelsAtOne)
    {
        if (depth < 1e-3f) return float.MaxValue;
        float rx = new Vector3(placed.M11, placed.M12, placed.M13).Length();
        float rz = new Vector3(placed.M31, placed.M32, placed.M33).Length();
        return 0.5f * MathF.Max(rx, rz) * pixelsAtOne / depth;
    }

    private long DrawLit(in Item it, in Matrix4x4 viewProjection)
    {
        Gfx.Uniform(_locColor, it.Color);
        Gfx.Uniform(_locParams, it.Params);
        if (it.Rim) Gfx.Uniform(_locRim, it.RimColor);
        Gfx.UniformMatrix(_locModel, it.Model);
        // The normal matrix is the inverse transpose of the model matrix (as OpenGL reads it).
        Matrix4x4.Invert(it.Model, out var inverse);
        Gfx.UniformMatrix(_locNormal, Matrix4x4.Transpose(inverse));
        Gfx.UniformMatrix(_locMvp, it.Model * viewProjection);
        Gfx.DrawVertexArray(it.Mesh);
        return Drawn(it.Mesh);
    }

    /// <summary>Vertices a draw of the mesh sends (three a triangle when it is drawn by index).</summary>
    private static long Drawn(in Mesh mesh) => mesh.Indices != null ? mesh.TriangleCount * 3L : mesh.VertexCount;

    private void SetLights(World world, Vector3 camPos)
    {
        _lights.Clear();
        world.FindAll(_lights);
        var dir = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));
        var dirColor = new Vector3(0.85f, 0.8f, 0.72f);
        bool haveDirectional = false;
        int points = 0;
        for (int i = 0; i < _lights.Count; i++)
        {
            var l = _lights[i];
            if (!l.Enabled) continue;
            var c = new Vector3(l.Color.R, l.Color.G, l.Color.B) * MathF.Max(0, l.Intensity);
            if (l.Kind == LightKind.Directional)
            {
                if (haveDirectional) continue;
                haveDirectional = true;
                dir = Vector3.Normalize(l.Transform.Forward);
                dirColor = c * 0.85f;
            }
            else if (points < Shaders.MaxPointLights)
            {
                var p = l.Transform.Position;
                _pointPos[points * 4] = p.X;
                _pointPos[points * 4 + 1] = p.Y;
                _pointPos[points * 4 + 2] = p.Z;
                _pointPos[points * 4 + 3] = MathF.Max(0.01f, l.Range);
                _pointColor[points * 3] = c.X;
                _pointColor[points * 3 + 1] = c.Y;
                _pointColor[points * 3 + 2] = c.Z;
                points++;
            }
        }
        LastLights = new FrameLights(camPos, dir, dirColor, points, _pointPos, _pointColor, 0f);
        Gfx.Uniform(_locView, camPos);
        Gfx.Uniform(_locLightDir, dir);
        Gfx.Uniform(_locLightColor, dirColor);
        Gfx.Uniform(_locSky, new Vector3(0.52f, 0.55f, 0.62f));
        Gfx.Uniform(_locGround, new Vector3(0.30f, 0.27f, 0.25f));
        Gfx.Uniform(_locPointCount, points);
        if (points > 0)
        {
            Gfx.UniformArray(_locPointPos, _pointPos, ShaderUniformDataType.Vec4, points);
            Gfx.UniformArray(_locPointColor, _pointColor, ShaderUniformDataType.Vec3, points);
        }
    }

    private void DrawParticles(World world, Camera cam)
    {
        _emitters.Clear();
        world.FindAll(_emitters);
        bool any = false;
        for (int e = 0; e < _emitters.Count && !any; e++) any = _emitters[e].Enabled && _emitters[e].AliveCount > 0;
        if (!any) return;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        Gfx.DrawRenderBatchActive();
        Gfx.DepthMask(false);
        Gfx.Begin(DrawMode.Quads);
        Gfx.SetTexture(_particleTexture.Id);
        for (int e = 0; e < _emitters.Count; e++)
        {
            var em = _emitters[e];
            if (!em.Enabled || em.AliveCount == 0) continue;
            var span = em.Particles;
            for (int i = 0; i < span.Length; i++)
            {
                ref readonly var p = ref span[i];
                if (!p.Alive) continue;
                float life = p.Lifetime <= 0 ? 1 : Math.Clamp(1f - p.Age / p.Lifetime, 0, 1);
                float half = p.Size * 0.5f * (0.5f + 0.5f * life);
                var c = p.Color.ToRl(life);
                var r = right * half;
                var u = up * half;
                Gfx.CheckRenderBatchLimit(4);
                Gfx.Color4ub(c.R, c.G, c.B, c.A);
                Vertex(p.Position - r + u, 0, 0);
                Vertex(p.Position - r - u, 0, 1);
                Vertex(p.Position + r - u, 1, 1);
                Vertex(p.Position + r + u, 1, 0);
            }
        }
        Gfx.End();
        Gfx.SetTexture(0);
        Gfx.DrawRenderBatchActive();
        Gfx.DepthMask(true);
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Gfx.TexCoord2f(u, v);
        Gfx.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        if (_particleTexture.Id != 0) Raylib.UnloadTexture(_particleTexture);
        _meshes.Dispose();
        if (_lit.Id != 0) Raylib.UnloadShader(_lit);
        if (_outline.Id != 0) Raylib.UnloadShader(_outline);
    }
}
