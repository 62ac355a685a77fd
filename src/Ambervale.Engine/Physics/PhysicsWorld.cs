/*
 * Keeps the list of registered colliders and scans all of it for each ray cast, keeping the
 * closest hit so far.
 */
namespace Ambervale.Engine.Physics;

/// <summary>The colliders of the world and nearest-hit ray casts against them.</summary>
public sealed class PhysicsWorld
{
    private readonly List<Collider> _colliders = new();

    internal PhysicsWorld() { }

    public int ColliderCount => _colliders.Count;

    internal void Register(Collider c)
    {
        // Remove takes out one entry only, so a duplicate would outlive its collider's
        // unregistration.
        if (!_colliders.Contains(c)) _colliders.Add(c);
    }

    internal void Unregister(Collider c) => _colliders.Remove(c);

    /// <summary>The nearest enabled collider the ray meets within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        float best = maxDistance;
        Collider? bestCollider = null;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.IsActiveAndEnabled) continue;
            // A hit exactly at maxDistance counts, and on a tie the later entry in the list wins.
            if (c.Raycast(ray, out float d) && d <= best)
            {
                best = d;
                bestCollider = c;
            }
        }
        if (bestCollider is null) return false;
        // Dividing by the direction's length turns world distance into multiples of the direction:
        // 6 at length 2 gives 3.
        hit = new RaycastHit(bestCollider, ray.GetPoint(best / ray.Direction.Length()), best);
        return true;
    }
}
