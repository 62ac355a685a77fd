using Ambervale.Engine.Core;
using Ambervale.Engine.Physics;
using Ambervale.Engine.Rendering;
using Ambervale.Game.Scenery;

namespace Ambervale.Game.UI;

/// <summary>
/// Switches a body between animation and physics: with the ragdoll on, the animator stops, the
/// parts' bodies leave kinematic mode and their colliders turn on; off gives the body back to the
/// animator with kinematic bodies and colliders off.
/// </summary>
public sealed class RagdollManager : Component
{
    public Transform? pivot;
    public Animator? _animator;
    public Rigidbody[] _rigidbodies = [];
    public Collider[] _colliders = [];

    protected override void OnCreated()
    {
        _animator = GetComponent<Animator>();
        if (pivot is null || !pivot.Object.IsAlive) return;
        var bodies = new List<Rigidbody>();
        pivot.Object.GetComponentsInChildren(bodies);
        _rigidbodies = bodies.ToArray();
        var colliders = new List<Collider>();
        pivot.Object.GetComponentsInChildren(colliders);
        _colliders = colliders.ToArray();
    }

    public void EnableRagdoll(bool flag)
    {
        if (Component.Exists(_animator)) _animator!.Enabled = !flag;
        foreach (var body in _rigidbodies)
            if (Component.Exists(body)) body.isKinematic = !flag;
        foreach (var collider in _colliders)
            if (Component.Exists(collider)) collider.Enabled = flag;
    }
}
