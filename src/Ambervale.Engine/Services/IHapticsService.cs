namespace Ambervale.Engine.Services;

/// <summary>
/// The device's haptics: short one-shot pulses and continuous effects. Amplitudes run from 0 to 1.
/// A new effect replaces the one playing, as a single vibration motor does.
/// </summary>
public interface IHapticsService
{
    /// <summary>Off: every request is ignored and anything playing stops.</summary>
    bool Enabled { get; set; }

    /// <summary>False on a device that cannot play haptics at all.</summary>
    bool IsSupported { get; }

    void PlayOneShot(float amplitude, float durationSeconds);

    /// <summary>A steady effect of <paramref name="amplitude"/> pulsing at <paramref name="frequency"/> Hz.</summary>
    void PlayContinuous(float amplitude, float frequency, float durationSeconds);

    /// <summary>Ends the effect playing, if any.</summary>
    void Cancel();
}
