namespace Ambervale.Engine.Audio;

/// <summary>The oscillator of a <see cref="SynthLayer"/>.</summary>
public enum SynthWave : byte
{
    Sine,
    Triangle,

    /// <summary>A pulse; <see cref="SynthLayer.Duty"/> is the share of each period spent high.</summary>
    Square,
    Saw,

    /// <summary>White noise; with a frequency, each random value is held for one period of it (the lower, the rougher).</summary>
    Noise,
}
