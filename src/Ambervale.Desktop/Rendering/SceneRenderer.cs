using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;
using Raylib_cs;
using Color = Ambervale.Engine.Core.Color;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Ambervale.Desktop.Rendering;

/// <summary>
/// Draws the 3D scene (shapes, lights, particles) into a render texture of the game's render
/// resolution × render scale. Shapes are lit by a shader of our own: one directional light, a sky
/// and ground ambient and up to eight point lights; opaque shapes get a dark hull outline.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFront = 0, CullBack = 1;
    /// <summary>Outline thickness in logical screen pixels, whatever the camera's field of view.</summary>
    private const float OutlinePixels = 2.2f;

    private readonly Mesh[] _meshes = new Mesh[6];
    private readonly Matrix4x4[] _unit = new Matrix4x4[6];
    private Shader _lit, _outline;
    private RlMaterial _litMaterial, _outlineMaterial;
    private Texture2D _particleTexture;
    private RenderTexture2D _target;
    private int _targetW, _targetH;

    private int _locColor, _locParams, _locRim, _locView, _locLightDir, _locLightColor, _locSky, _locGround,
        _locPointCount, _locPointPos, _locPointColor;
    private int _locOutColor, _locOutCenter, _locOutView, _locOutWidth;

    private readonly List<ShapeRenderer> _shapes = new(256);
    private readonly List<ShapeRenderer> _transparent = new(32);
    private readonly List<Light> _lights = new(8);
    private readonly List<ParticleEmitter> _emitters = new(16);
    private readonly float[] _pointPos = new float[Shaders.MaxPointLights * 4];
    private readonly float[] _pointColor = new float[Shaders.MaxPointLights * 3];

    public Texture2D Texture => _target.Texture;
    public int Width => _targetW;
    public int Height => _targetH;

    /// <summary>Matrices of the last drawn frame (for tests and for world-space labels).</summary>
    public Matrix4x4 LastView { get; private set; } = Matrix4x4.Identity;
    public Matrix4x4 LastProjection { get; private set; } = Matrix4x4.Identity;

    public void Load()
    {
        _meshes[(int)ShapeKind.Cube] = Raylib.GenMeshCube(1, 1, 1);
        _meshes[(int)ShapeKind.Sphere] = Raylib.GenMeshSphere(0.5f, 20, 28);
        _meshes[(int)ShapeKind.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1f, 28);
        _meshes[(int)ShapeKind.Cone] = Raylib.GenMeshCone(0.5f, 1f, 28);
        _meshes[(int)ShapeKind.Plane] = Raylib.GenMeshPlane(1, 1, 1, 1);
        _meshes[(int)ShapeKind.Torus] = Raylib.GenMeshTorus(0.35f, 1f, 28, 14);
        for (int i = 0; i < _meshes.Length; i++) _unit[i] = UnitMatrix(_meshes[i], (ShapeKind)i);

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
        _locOutColor = Raylib.GetShaderLocation(_outline, "u_color");
        _locOutCenter = Raylib.GetShaderLocation(_outline, "u_center");
        _locOutView = Raylib.GetShaderLocation(_outline, "u_viewPos");
        _locOutWidth = Raylib.GetShaderLocation(_outline, "u_width");
        // The outline shader reads the model, view and projection matrices by the names Raylib fills in.
        _outline.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(_outline, "matModel");
        _outline.Locs[(int)ShaderLocationIndex.MatrixView] = Raylib.GetShaderLocation(_outline, "matView");
        _outline.Locs[(int)ShaderLocationIndex.MatrixProjection] = Raylib.GetShaderLocation(_outline, "matProjection");

        _litMaterial = Raylib.LoadMaterialDefault();
        _litMaterial.Shader = _lit;
        _outlineMaterial = Raylib.LoadMaterialDefault();
        _outlineMaterial.Shader = _outline;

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

    /// <summary>Maps a generated mesh onto the engine's unit shape: centred, 1 × 1 × 1, a torus lying flat.</summary>
    private static Matrix4x4 UnitMatrix(Mesh mesh, ShapeKind kind)
    {
        var box = Raylib.GetMeshBoundingBox(mesh);
        var centre = (box.Min + box.Max) * 0.5f;
        var size = box.Max - box.Min;
        var m = Matrix4x4.CreateTranslation(-centre);
        if (kind == ShapeKind.Torus && size.Z < size.Y * 0.8f)
        {
            // Generated standing up: lay it on the ground (hole along +Y).
            m *= Matrix4x4.CreateRotationX(MathF.PI / 2);
            size = new Vector3(size.X, size.Z, size.Y);
        }
        static float Inv(float f) => f > 1e-4f ? 1f / f : 1f;
        float thin = kind == ShapeKind.Torus ? MathF.Max(size.X, size.Z) : 0;
        if (kind == ShapeKind.Torus) m *= Matrix4x4.CreateScale(Inv(thin));
        else if (kind == ShapeKind.Plane) m *= Matrix4x4.CreateScale(Inv(size.X), 1, Inv(size.Z));
        else m *= Matrix4x4.CreateScale(Inv(size.X), Inv(size.Y), Inv(size.Z));
        return m;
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
        Raylib.BeginTextureMode(_target);
        if (cam is null)
        {
            Raylib.ClearBackground(new RlColor(24, 26, 34, 255));
            Raylib.EndTextureMode();
            return;
        }
        Raylib.ClearBackground(cam.Background.WithAlpha(1f).ToRl());

        var view = ViewMath.View(cam);
        var proj = ViewMath.Projection(cam, world.Screen.Width, world.Screen.Height);
        LastView = view;
        LastProjection = proj;

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(ViewMath.ToRaylib(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(ViewMath.ToRaylib(view));
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();

        var camPos = cam.Transform.Position;
        SetLights(world, camPos);
        // Extrusion per unit of distance that makes the hull a fixed number of pixels wide.
        float outlineWidth = 2f * MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * MathF.PI / 360f) * OutlinePixels / MathF.Max(1, world.Screen.Height);
        Raylib.SetShaderValue(_outline, _locOutWidth, outlineWidth, ShaderUniformDataType.Float);

        _shapes.Clear();
        _transparent.Clear();
        world.FindAll(_shapes);
        for (int i = 0; i < _shapes.Count; i++)
        {
            var s = _shapes[i];
            if (!s.Visible || !s.Enabled) continue;
            var col = s.EffectiveColor;
            if (col.A <= 0.001f) continue;
            if (col.A < 0.999f) { _transparent.Add(s); continue; }
            DrawShape(s, col, camPos);
        }
        if (_transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            for (int i = 0; i < _transparent.Count; i++) DrawShape(_transparent[i], _transparent[i].EffectiveColor, camPos);
            Rlgl.EnableDepthMask();
        }

        DrawParticles(world, cam);

        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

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
        Raylib.SetShaderValue(_lit, _locView, camPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locLightDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locLightColor, dirColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locSky, new Vector3(0.52f, 0.55f, 0.62f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locGround, new Vector3(0.30f, 0.27f, 0.25f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_lit, _locPointCount, points, ShaderUniformDataType.Int);
        if (points > 0)
        {
            Raylib.SetShaderValueV(_lit, _locPointPos, _pointPos, ShaderUniformDataType.Vec4, points);
            Raylib.SetShaderValueV(_lit, _locPointColor, _pointColor, ShaderUniformDataType.Vec3, points);
        }
        Raylib.SetShaderValue(_outline, _locOutView, camPos, ShaderUniformDataType.Vec3);
    }

    /// <summary>Local shape matrix (row-vector): unit mesh → size → offset → the object's world matrix.</summary>
    public static Matrix4x4 ShapeMatrix(ShapeRenderer s, in Matrix4x4 unit) =>
        unit * Matrix4x4.CreateScale(s.Size) * Matrix4x4.CreateTranslation(s.Offset) * s.Transform.WorldMatrix;

    private void DrawShape(ShapeRenderer s, Color col, Vector3 camPos)
    {
        int kind = (int)s.Shape;
        if ((uint)kind >= _meshes.Length) return;
        var mat = s.Material;
        var world = ShapeMatrix(s, _unit[kind]);
        var rl = ViewMath.ToRaylib(world);
        bool flat = mat is not null && (mat.Unlit || !mat.UseSharedShader);
        float emission = mat?.Emission ?? 0;
        bool rim = mat is not null && mat.Rim;

        Raylib.SetShaderValue(_lit, _locColor, new Vector4(col.R, col.G, col.B, col.A), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_lit, _locParams, new Vector4(flat ? 1 : 0, emission, rim ? 1 : 0, mat?.RimPower ?? 2f), ShaderUniformDataType.Vec4);
        if (rim)
        {
            var rc = mat!.RimColor;
            Raylib.SetShaderValue(_lit, _locRim, new Vector3(rc.R, rc.G, rc.B), ShaderUniformDataType.Vec3);
        }
        Raylib.DrawMesh(_meshes[kind], _litMaterial, rl);

        bool outline = (mat?.Outline ?? true) && col.A >= 0.999f && s.Shape != ShapeKind.Plane
            && !(mat is not null && mat.Unlit);
        if (!outline) return;
        var centre = Vector3.Transform(Vector3.Zero, Matrix4x4.CreateTranslation(s.Offset) * s.Transform.WorldMatrix);
        var dark = rim ? new Vector4(mat!.RimColor.R * 0.55f, mat.RimColor.G * 0.45f, mat.RimColor.B * 0.2f, 1f)
            : new Vector4(col.R * 0.22f, col.G * 0.2f, col.B * 0.22f, 1f);
        Raylib.SetShaderValue(_outline, _locOutColor, dark, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_outline, _locOutCenter, centre, ShaderUniformDataType.Vec3);
        // The view mirrors the picture (see ViewMath), so the mesh's outward faces reach OpenGL as
        // back faces: culling "back" removes the hull's near side and leaves its far side as a rim.
        // A mirrored object (a negative scale) flips its winding once more.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(world.GetDeterminant() < 0 ? CullFront : CullBack);
        Raylib.DrawMesh(_meshes[kind], _outlineMaterial, rl);
        Rlgl.DisableBackfaceCulling();
    }

    private void DrawParticles(World world, Camera cam)
    {
        _emitters.Clear();
        world.FindAll(_emitters);
        if (_emitters.Count == 0) return;
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(_particleTexture.Id);
        for (int e = 0; e < _emitters.Count; e++)
        {
            var em = _emitters[e];
            if (!em.Enabled) continue;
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
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Vertex(p.Position - r + u, 0, 0);
                Vertex(p.Position - r - u, 0, 1);
                Vertex(p.Position + r - u, 1, 1);
                Vertex(p.Position + r + u, 1, 0);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose()
    {
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        if (_particleTexture.Id != 0) Raylib.UnloadTexture(_particleTexture);
        for (int i = 0; i < _meshes.Length; i++) if (_meshes[i].VaoId != 0) Raylib.UnloadMesh(_meshes[i]);
        if (_lit.Id != 0) Raylib.UnloadShader(_lit);
        if (_outline.Id != 0) Raylib.UnloadShader(_outline);
    }
}
