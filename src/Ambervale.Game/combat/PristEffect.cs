using System.Numerics;
using Ambervale.Engine;

namespace Ambervale.Game;

/// <summary>
/// A marker on a cell of a Priest's buff zone. Minimal until its own work lands: shows and hides
/// itself and colours its particles on a cell that holds a hero.
/// </summary>
public sealed class PristEffect : Component
{
    public Color buffedStateColor = new(1f, 0.85f, 0.2f);
    public Color _originalColor = Color.White;
    public ParticleEmitter[] _particles = Array.Empty<ParticleEmitter>();

    protected override void OnCreated()
    {
        var list = new List<ParticleEmitter>();
        Object.GetComponentsInChildren(list, includeInactive: true);
        _particles = list.ToArray();
        if (_particles.Length > 0) _originalColor = _particles[0].StartColor;
        DisableEffect();
    }

    public void EnableOnPosition(Vector3 position, bool colorizeBuff)
    {
        Transform.SetParent(null, true);
        Transform.Position = position;
        Transform.Rotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;
        if (colorizeBuff)
            foreach (var p in _particles) p.StartColor = buffedStateColor;
        Object.SetActive(true);
    }

    public void DisableEffect()
    {
        foreach (var p in _particles) p.StartColor = _originalColor;
        Object.SetActive(false);
    }
}
