/*
 * Finds where a ray first meets a box or a sphere. The base class registers a component when it is
 * enabled and unregisters it on disable or destroy, while each shape supplies its own Raycast. The
 * box is solved in local space and the sphere in world space, yet both report world distance, so
 * their results can be compared.
 */
using System.Numerics;
using Ambervale.Engine.Core;

namespace Ambervale.Engine.Physics;

/// <summary>A shape the pointer can hit. Registered with the world's physics while enabled.</summary>
public abstract class Collider : Component
{
    protected internal override void OnEnabled() => World.Physics.Register(this);
    protected internal override void OnDisabled() => World.Physics.Unregister(this);
    protected internal override void OnDestroyed() => World.Physics.Unregister(this);

    /// <summary>Distance along the ray to the first hit, or false.</summary>
    public abstract bool Raycast(Ray ray, out float distance);
}

/// <summary>A box in the object's local space, turned and scaled with it.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    public override bool Raycast(Ray ray, out float distance)
    {
        distance = 0;
        var world = Transform.WorldMatrix;
        // A matrix without an inverse, such as one with a zero scale on an axis, counts as a miss.
        if (!Matrix4x4.Invert(world, out var inv)) return false;
        var o = Vector3.Transform(ray.Origin, inv);
        var d = Vector3.TransformNormal(ray.Direction, inv);
        var min = Center - Size * 0.5f;
        var max = Center + Size * 0.5f;
        float tmin = float.NegativeInfinity, tmax = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = axis == 0 ? o.X : axis == 1 ? o.Y : o.Z;
            float da = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float mn = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float mx = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            // Nearly parallel to this pair of faces: dividing would blow up, so the ray misses
            // unless its origin lies between them.
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < mn || oa > mx) return false;
                continue;
            }
            float t1 = (mn - oa) / da, t2 = (mx - oa) / da;
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        // A negative tmin means the origin is inside, so the exit face counts: from the centre of
        // a unit box along +Z, tmin is -0.5 and the result 0.5.
        float tLocal = tmin >= 0 ? tmin : tmax;
        if (tLocal < 0) return false;
        var hitWorld = Vector3.Transform(o + d * tLocal, world);
        distance = Vector3.Distance(ray.Origin, hitWorld);
        return true;
    }
}

/// <summary>A sphere around a local centre; its radius grows with the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;

    public override bool Raycast(Ray ray, out float distance)
    {
        distance = 0;
        var c = Transform.TransformPoint(Center);
        var s = Transform.LossyScale;
        // The shape stays a sphere under uneven scale: radius 0.5 at scale (1, -3, 2) gives 1.5.
        float r = Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        var dir = Vector3.Normalize(ray.Direction);
        var oc = ray.Origin - c;
        float b = Vector3.Dot(oc, dir);
        float cc = Vector3.Dot(oc, oc) - r * r;
        float disc = b * b - cc;
        if (disc < 0) return false;
        float sq = MathF.Sqrt(disc);
        // The nearer root comes first; from inside the sphere it is negative and the far side is
        // used.
        float t = -b - sq;
        if (t < 0) t = -b + sq;
        if (t < 0) return false;
        distance = t;
        return true;
    }
}
