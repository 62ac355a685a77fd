using System.Numerics;
using Ambervale.Engine.Core;

namespace Ambervale.Game.Scenery;

/// <summary>
/// Flies a decorative aircraft from the keyboard or a gamepad: "Vertical" pitches, "Horizontal"
/// rolls, "Horizontal2" yaws and "Vertical2" sets the throttle. Above height 200 the craft is
/// taken out of the player's hands and steered against the input until it sinks below 185.
/// </summary>
public sealed class Flight : Component
{
    public float _maxSpeed = 1000f;
    public float _minSpeed = 100f;
    public float _rotationSpeed = 200f;
    public float _acceleration = 1000f;
    public float _speed;
    public bool _playerControl = true;
    public Quaternion AddRot = Quaternion.Identity;

    public const float CeilingHeight = 200f;
    public const float ReturnHeight = 185f;

    private Rigidbody? _body;

    protected override void OnCreated()
    {
        _body = GetComponent<Rigidbody>() ?? AddComponent<Rigidbody>();
        _body.useGravity = false;
    }

    protected override void OnPhysicsStep()
    {
        if (!Component.Exists(_body)) return;
        var input = World.Input;
        float dt = World.Clock.FixedDeltaTime;

        _speed = Math.Clamp(-(input.GetAxis("Vertical2") * dt * _acceleration), _minSpeed, _maxSpeed);

        float pitch = MathF.Truncate(-input.GetAxis("Vertical") * dt * _rotationSpeed);
        float yaw = MathF.Truncate(input.GetAxis("Horizontal2") * dt * _rotationSpeed);
        float roll = MathF.Truncate(input.GetAxis("Horizontal") * dt * _rotationSpeed);

        if (_playerControl)
        {
            AddRot = Transform.FromEuler(-pitch, yaw, -roll);
            _body!.Rotation = _body.Rotation * AddRot;
            _body.velocity = _body.Forward * dt * _speed;
        }

        float height = Transform.Position.Y;
        if (height > CeilingHeight)
        {
            _playerControl = false;
            AddRot = Transform.FromEuler(pitch, -yaw, roll);
            _body!.Rotation = _body.Rotation * AddRot;
            return;
        }
        if (height < ReturnHeight) _playerControl = true;
    }
}
