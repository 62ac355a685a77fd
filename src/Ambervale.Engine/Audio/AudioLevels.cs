namespace Ambervale.Engine.Audio;

/// <summary>
/// The player's volume settings: master, effects and music from 0 to 100, and mute. A setting is
/// heard as the square of its share (half way is about a quarter of the amplitude, which the ear
/// takes for half as loud); effects and music are each scaled by the master.
/// </summary>
public readonly record struct AudioLevels(int Master, int Effects, int Music, bool Muted)
{
    public const int DefaultMaster = 80, DefaultEffects = 80, DefaultMusic = 50;

    public static AudioLevels Default => new(DefaultMaster, DefaultEffects, DefaultMusic, false);

    public float EffectsGain => Muted ? 0f : AudioMath.VolumeCurve(Master) * AudioMath.VolumeCurve(Effects);
    public float MusicGain => Muted ? 0f : AudioMath.VolumeCurve(Master) * AudioMath.VolumeCurve(Music);

    /// <summary>The same settings with every volume brought into 0 to 100.</summary>
    public AudioLevels Clamped() => new(Math.Clamp(Master, 0, 100), Math.Clamp(Effects, 0, 100), Math.Clamp(Music, 0, 100), Muted);
}
