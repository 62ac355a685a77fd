using System.Numerics;
using Ambervale.Engine.Rendering;
using Raylib_cs;

namespace Ambervale.Desktop.Rendering;

/// <summary>
/// The meshes of the engine's unit shapes, each round shape at a few levels of detail made once at
/// load and shared by every shape. A shape is drawn with the coarsest level whose polygon stays
/// within <see cref="MaxEdgeError"/> pixels of the true outline at the size it has on screen, so a
/// small far sphere costs a few hundred vertices and a close one keeps the full tessellation.
/// </summary>
internal sealed class ShapeMeshes : IDisposable
{
    /// <summary>How far (in pixels of the render target) a polygon's edge may lie inside the true circle.</summary>
    public const float MaxEdgeError = 0.35f;

    public readonly struct Level(Mesh mesh, Matrix4x4 unit, int segments)
    {
        public Mesh Mesh { get; } = mesh;

        /// <summary>Maps the generated mesh onto the engine's unit shape (centred, 1 × 1 × 1; a torus lying flat).</summary>
        public Matrix4x4 Unit { get; } = unit;

        /// <summary>Segments around the shape's vertical axis.</summary>
        public int Segments { get; } = segments;

        /// <summary>The largest radius on screen (target pixels) this level draws within <see cref="MaxEdgeError"/>.</summary>
        public float MaxRadiusPixels { get; } = MaxEdgeError / (1f - MathF.Cos(MathF.PI / segments));
    }

    // Segments around the axis, finest last; multiples of four keep the extremes on the axes, so
    // every level has the same bounding box and the same size on screen. A coarse sphere has half
    // as many rings as segments (the same angle between neighbours both ways); the finest level is
    // the tessellation the shapes were first drawn with.
    private static readonly int[] RoundSegments = [8, 12, 16, 20, 24, 28];
    private static readonly int[] SphereRings = [4, 6, 8, 10, 12, 20];
    private static readonly int[] TorusSegments = [12, 16, 20, 28];
    private static readonly int[] TorusSides = [6, 8, 10, 14];

    private readonly Level[][] _levels = new Level[6][];

    public int KindCount => _levels.Length;

    public void Load()
    {
        _levels[(int)ShapeKind.Cube] = [Make(Raylib.GenMeshCube(1, 1, 1), ShapeKind.Cube, 4)];
        _levels[(int)ShapeKind.Plane] = [Make(Raylib.GenMeshPlane(1, 1, 1, 1), ShapeKind.Plane, 4)];
        _levels[(int)ShapeKind.Sphere] = RoundSegments.Select((n, i) => Make(Raylib.GenMeshSphere(0.5f, SphereRings[i], n), ShapeKind.Sphere, n)).ToArray();
        _levels[(int)ShapeKind.Cylinder] = RoundSegments.Select(n => Make(Raylib.GenMeshCylinder(0.5f, 1f, n), ShapeKind.Cylinder, n)).ToArray();
        _levels[(int)ShapeKind.Cone] = RoundSegments.Select(n => Make(Raylib.GenMeshCone(0.5f, 1f, n), ShapeKind.Cone, n)).ToArray();
        _levels[(int)ShapeKind.Torus] = TorusSegments.Select((n, i) => Make(Raylib.GenMeshTorus(0.35f, 1f, n, TorusSides[i]), ShapeKind.Torus, n)).ToArray();
    }

    private static Level Make(Mesh mesh, ShapeKind kind, int segments)
    {
        var indexed = Indexed(mesh);
        return new(indexed, UnitMatrix(indexed, kind), segments);
    }

    /// <summary>
    /// The same triangles with each distinct vertex stored once and drawn by index. The generators
    /// give every triangle its own three vertices; drawn by index, a vertex that several triangles
    /// share is transformed once instead of once per triangle, and the picture is the same.
    /// </summary>
    private static unsafe Mesh Indexed(Mesh mesh)
    {
        if (mesh.Indices != null || mesh.Vertices == null || mesh.Normals == null || mesh.VertexCount > ushort.MaxValue) return mesh;
        int n = mesh.VertexCount;
        bool uv = mesh.TexCoords != null;
        var firstOf = new Dictionary<(Vector3 P, Vector3 N, Vector2 T), ushort>(n);
        var order = new List<int>(n);
        var index = new ushort[n];
        for (int i = 0; i < n; i++)
        {
            var key = (new Vector3(mesh.Vertices[i * 3], mesh.Vertices[i * 3 + 1], mesh.Vertices[i * 3 + 2]),
                new Vector3(mesh.Normals[i * 3], mesh.Normals[i * 3 + 1], mesh.Normals[i * 3 + 2]),
                uv ? new Vector2(mesh.TexCoords[i * 2], mesh.TexCoords[i * 2 + 1]) : Vector2.Zero);
            if (!firstOf.TryGetValue(key, out var at))
            {
                at = (ushort)order.Count;
                firstOf.Add(key, at);
                order.Add(i);
            }
            index[i] = at;
        }
        int unique = order.Count;
        var result = new Mesh
        {
            VertexCount = unique,
            TriangleCount = n / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(unique * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(unique * 3 * sizeof(float))),
            TexCoords = uv ? (float*)Raylib.MemAlloc((uint)(unique * 2 * sizeof(float))) : null,
            Indices = (ushort*)Raylib.MemAlloc((uint)(n * sizeof(ushort))),
        };
        for (int k = 0; k < unique; k++)
        {
            int i = order[k];
            for (int c = 0; c < 3; c++)
            {
                result.Vertices[k * 3 + c] = mesh.Vertices[i * 3 + c];
                result.Normals[k * 3 + c] = mesh.Normals[i * 3 + c];
            }
            if (uv)
            {
                result.TexCoords[k * 2] = mesh.TexCoords[i * 2];
                result.TexCoords[k * 2 + 1] = mesh.TexCoords[i * 2 + 1];
            }
        }
        for (int i = 0; i < n; i++) result.Indices[i] = index[i];
        Raylib.UploadMesh(ref result, false);
        Raylib.UnloadMesh(mesh);
        return result;
    }

    /// <summary>The finest level of a shape kind (the picture every level is held to).</summary>
    public ref readonly Level Finest(int kind) => ref _levels[kind][^1];

    /// <summary>
    /// The coarsest level whose outline error stays within <see cref="MaxEdgeError"/> for a shape of
    /// <paramref name="radiusPixels"/> (its radius about the vertical axis, in target pixels).
    /// </summary>
    public ref readonly Level ForRadius(int kind, float radiusPixels)
    {
        var levels = _levels[kind];
        for (int i = 0; i < levels.Length - 1; i++)
            if (radiusPixels <= levels[i].MaxRadiusPixels) return ref levels[i];
        return ref levels[^1];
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

    public void Dispose()
    {
        foreach (var levels in _levels)
        {
            if (levels is null) continue;
            foreach (var l in levels)
                if (l.Mesh.VaoId != 0) Raylib.UnloadMesh(l.Mesh);
        }
        Array.Clear(_levels);
    }
}
