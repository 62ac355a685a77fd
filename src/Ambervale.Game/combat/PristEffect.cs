using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;

namespace Ambervale.Game.Combat;

/// <summary>
/// A marker on one cell of a Priest's buff zone. It hides itself when created; shown, it leaves the
/// Priest (so it stays on its cell when the Priest is carried away) and colours its particles when
/// the cell holds a hero.
/// </summary>
public sealed class PristEffect : Component
{
    /// <summary>The particle colour on a cell that holds a hero.</summary>
    public Color buffedStateColor = new(1f, 0.85f, 0.2f);

    /// <summary>The particles' colour as authored, captured at creation.</summary>
    public Color _originalColor = Color.White;

    /// <summary>All particle systems under the marker, collected at creation.</summary>
    public ParticleEmitter[] _particles = Array.Empty<ParticleEmitter>();

    protected override void OnCreated()
    {
        var list = new List<ParticleEmitter>();
        Object.GetComponentsInChildren(list, includeInactive: true);
        _particles = list.ToArray();
        if (_particles.Length > 0) _originalColor = _particles[0].StartColor;
        DisableEffect();
    }

    /// <summary>Detaches the marker and shows it at <paramref name="position"/>, coloured as buffed when <paramref name="colorizeBuff"/>.</summary>
    public void EnableOnPosition(Vector3 position, bool colorizeBuff)
    {
        Transform.SetParent(null, true);
        Transform.Position = position;
        Transform.Rotation = Quaternion.Identity;
        Transform.LocalScale = Vector3.One;
        if (colorizeBuff)
            for (int i = 0; i < _particles.Length; i++) _particles[i].StartColor = buffedStateColor;
        Object.SetActive(true);
    }

    /// <summary>Restores the particles' colour and hides the marker.</summary>
    public void DisableEffect()
    {
        for (int i = 0; i < _particles.Length; i++) _particles[i].StartColor = _originalColor;
        Object.SetActive(false);
    }
}
