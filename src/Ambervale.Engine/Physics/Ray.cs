using System.Numerics;

namespace Ambervale.Engine.Physics;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>An infinite plane: points p with dot(Normal, p) + Distance = 0.</summary>
public readonly record struct Plane3(Vector3 Normal, float Distance)
{
    public static Plane3 FromNormalAndPoint(Vector3 normal, Vector3 point)
    {
        var n = Vector3.Normalize(normal);
        return new Plane3(n, -Vector3.Dot(n, point));
    }

    /// <summary>The ground plane y = 0, facing up.</summary>
    public static readonly Plane3 Ground = new(Vector3.UnitY, 0f);

    /// <summary>Intersects a ray; true with the distance when the ray meets the plane in front of its origin.</summary>
    public bool Raycast(Ray ray, out float distance)
    {
        float denom = Vector3.Dot(Normal, ray.Direction);
        if (MathF.Abs(denom) < 1e-8f) { distance = 0; return false; }
        distance = -(Vector3.Dot(Normal, ray.Origin) + Distance) / denom;
        return distance > 0f;
    }
}

public readonly record struct RaycastHit(Collider Collider, Vector3 Point, float Distance);
