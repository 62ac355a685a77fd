using System.Numerics;
using Ambervale.Engine.Core;

namespace Ambervale.Engine.Services;

/// <summary>
/// Haptics for a desktop, which has no motor: each effect becomes a screen shake that a camera reads
/// from <see cref="CurrentOffset"/> every frame. A one-shot kicks at full strength and fades out over
/// its duration; a continuous effect holds its strength and swings at its frequency. The strength is
/// the amplitude times <see cref="MaxOffset"/>. The random source is cosmetic only: pass one that no
/// rule draws from.
/// </summary>
public sealed class ScreenShakeHaptics : IHapticsService
{
    private readonly Func<float> _unit; // a number in [0, 1)
    private bool _enabled = true;
    private bool _playing;
    private bool _continuous;
    private float _amplitude;
    private float _frequency;
    private float _duration;
    private float _elapsed;
    private Vector2 _axis;

    /// <param name="random">Cosmetic randomness for the shake directions.</param>
    /// <param name="maxOffset">Offset at amplitude 1, in the camera's units (screen pixels for a 2D overlay).</param>
    public ScreenShakeHaptics(Random random, float maxOffset = 8f)
        : this(UnitOf(random ?? throw new ArgumentNullException(nameof(random))), maxOffset)
    {
    }

    /// <param name="random">The world's cosmetic random source (never the one the rules draw from).</param>
    /// <param name="maxOffset">Offset at amplitude 1, in the camera's units.</param>
    public ScreenShakeHaptics(GameRandom random, float maxOffset = 8f)
        : this(UnitOf(random ?? throw new ArgumentNullException(nameof(random))), maxOffset)
    {
    }

    private ScreenShakeHaptics(Func<float> unit, float maxOffset)
    {
        _unit = unit;
        MaxOffset = float.IsFinite(maxOffset) && maxOffset > 0f ? maxOffset : 0f;
    }

    private static Func<float> UnitOf(Random random) => () => (float)random.NextDouble();

    private static Func<float> UnitOf(GameRandom random) => () => random.Range(0f, 1f);

    public float MaxOffset { get; }

    public bool IsSupported => true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (!value) Cancel();
        }
    }

    /// <summary>True while an effect is playing.</summary>
    public bool IsShaking => _playing;

    /// <summary>How many effects have started shaking so far (a refused or empty request does not count).</summary>
    public int ShakesStarted { get; private set; }

    /// <summary>The shake's strength right now: amplitude times <see cref="MaxOffset"/>, faded for a one-shot.</summary>
    public float CurrentStrength { get; private set; }

    /// <summary>The offset to add to the camera this frame; zero when nothing plays.</summary>
    public Vector2 CurrentOffset { get; private set; }

    public void PlayOneShot(float amplitude, float durationSeconds) => Begin(amplitude, 0f, durationSeconds, continuous: false);

    public void PlayContinuous(float amplitude, float frequency, float durationSeconds) =>
        Begin(amplitude, frequency, durationSeconds, continuous: true);

    public void Cancel()
    {
        _playing = false;
        CurrentStrength = 0f;
        CurrentOffset = Vector2.Zero;
    }

    /// <summary>Advances the shake by one frame of real time (haptics do not slow with the game's time scale).</summary>
    public void Tick(float realDeltaSeconds)
    {
        if (!_playing) return;
        if (float.IsFinite(realDeltaSeconds) && realDeltaSeconds > 0f) _elapsed += realDeltaSeconds;
        if (_elapsed >= _duration)
        {
            Cancel();
            return;
        }

        float strength = _amplitude * MaxOffset;
        if (_continuous)
        {
            CurrentStrength = strength;
            if (_frequency > 0f)
            {
                float swing = MathF.Sin(2f * MathF.PI * _frequency * _elapsed);
                CurrentOffset = _axis * (strength * swing);
            }
            else
            {
                CurrentOffset = RandomDirection() * strength;
            }
        }
        else
        {
            CurrentStrength = strength * (1f - _elapsed / _duration);
            CurrentOffset = RandomDirection() * CurrentStrength;
        }
    }

    private void Begin(float amplitude, float frequency, float durationSeconds, bool continuous)
    {
        if (!_enabled) return;
        amplitude = float.IsFinite(amplitude) ? Math.Clamp(amplitude, 0f, 1f) : 0f;
        if (amplitude <= 0f || !float.IsFinite(durationSeconds) || durationSeconds <= 0f)
        {
            Cancel();
            return;
        }

        _playing = true;
        ShakesStarted++;
        _continuous = continuous;
        _amplitude = amplitude;
        _frequency = float.IsFinite(frequency) && frequency > 0f ? frequency : 0f;
        _duration = durationSeconds;
        _elapsed = 0f;
        _axis = RandomDirection();
        CurrentStrength = amplitude * MaxOffset;
        CurrentOffset = Vector2.Zero; // the first frame's offset comes with the next tick
    }

    private Vector2 RandomDirection()
    {
        float angle = _unit() * 2f * MathF.PI;
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }
}
