using System.Numerics;
using Ambervale.Engine.Rendering;
using Ambervale.Engine.Tweens;

namespace Ambervale.Game.Combat;

/// <summary>
/// One projectile of a Ranged hero, made from the hero's template once and flown again at every shot:
/// it is shown at the muzzle, moves to the aim in half a second and is hidden when it arrives. A shot
/// whose hero is gone by then is removed. The hero keeps as many as are in the air at once.
/// </summary>
public sealed class RangedShot
{
    public const float FlightSeconds = 0.5f;

    private readonly Hero _owner;
    private readonly ParticleEmitter _emitter;
    private readonly Action _arrive;
    private Tween? _flight;

    public RangedShot(Hero owner, ParticleEmitter emitter)
    {
        _owner = owner;
        _emitter = emitter;
        _arrive = Arrive;
    }

    /// <summary>The shot is alive and not in the air.</summary>
    public bool Ready => _emitter.IsAlive && !_emitter.Object.ActiveSelf;

    public bool Exists => _emitter.IsAlive;

    public ParticleEmitter Emitter => _emitter;

    public void Fly(Vector3 from, Vector3 to)
    {
        var shot = _emitter.Object;
        shot.Transform.Position = from;
        shot.Transform.Rotation = Quaternion.Identity;
        _emitter.Clear();
        shot.SetActive(true);
        if (!_emitter.PlayOnEnable) _emitter.Play();
        _flight = _owner.World.Tweens.Move(shot.Transform, to, FlightSeconds, _flight).OnComplete(_arrive);
    }

    private void Arrive()
    {
        if (!_emitter.IsAlive) return;
        if (_owner.IsAlive) _emitter.Object.SetActive(false);
        else _emitter.Object.Destroy();
    }

    /// <summary>Removes the shot unless it is in the air (then it goes when it arrives).</summary>
    public void Discard()
    {
        if (Ready) _emitter.Object.Destroy();
    }
}
