namespace Ambervale.Engine.Audio;

/// <summary>
/// A named sound the game plays, and how the mix treats it: its level, how many of it may sound at
/// once, how close together two plays may start, how far each play's pitch strays at random, and
/// whether it is loud enough to lower the music while it sounds.
/// </summary>
public sealed class SoundCue
{
    public required string Name { get; init; }
    public required SoundPatch Patch { get; init; }

    /// <summary>Level in the mix, 0 to 1.</summary>
    public float Gain { get; init; } = 0.7f;

    /// <summary>Voices of this cue that may sound at once; a further play takes over the oldest.</summary>
    public int MaxVoices { get; init; } = 3;

    /// <summary>Seconds within which a second play of the cue adds nothing (forty hits in one frame sound once).</summary>
    public float MinInterval { get; init; } = 0.03f;

    /// <summary>Semitones either way that each play's pitch strays at random, so repeats do not sound mechanical.</summary>
    public float PitchJitter { get; init; } = 0.25f;

    /// <summary>The music steps back while this cue sounds.</summary>
    public bool Ducks { get; init; }
}

/// <summary>The game's sounds: every cue by name, and the music loop.</summary>
public sealed class SoundLibrary
{
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);

    public SoundLibrary(IEnumerable<SoundCue> cues, MusicLoop? music = null)
    {
        ArgumentNullException.ThrowIfNull(cues);
        Cues = cues.ToArray();
        for (int i = 0; i < Cues.Count; i++)
        {
            var name = Cues[i].Name;
            if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("a cue needs a name", nameof(cues));
            if (!_index.TryAdd(name, i)) throw new ArgumentException("two cues are named '" + name + "'", nameof(cues));
        }
        if (music is not null && _index.ContainsKey(music.Name))
            throw new ArgumentException("the music loop shares the name '" + music.Name + "' with a cue", nameof(music));
        Music = music;
    }

    public IReadOnlyList<SoundCue> Cues { get; }
    public MusicLoop? Music { get; }

    /// <summary>The index of the cue named <paramref name="name"/>, or −1.</summary>
    public int IndexOf(string name) => name is not null && _index.TryGetValue(name, out int i) ? i : -1;
}

/// <summary>
/// The rendered sounds of a <see cref="SoundLibrary"/>: every cue's samples and the music loop's,
/// made once at start. A cue's noise is seeded from its name and the bank's seed, so the same seed
/// gives the same samples, byte for byte.
/// </summary>
public sealed class SoundBank
{
    private readonly float[][] _cues;

    private SoundBank(SoundLibrary library, int sampleRate, float[][] cues, float[]? music)
    {
        Library = library;
        SampleRate = sampleRate;
        _cues = cues;
        Music = music;
    }

    public SoundLibrary Library { get; }
    public int SampleRate { get; }

    /// <summary>The music loop's samples, or null when the library has none.</summary>
    public float[]? Music { get; private set; }

    public float[] Samples(int cue) => _cues[cue];

    public static SoundBank Render(SoundLibrary library, int sampleRate = Synth.DefaultSampleRate, int seed = 1)
    {
        ArgumentNullException.ThrowIfNull(library);
        var cues = new float[library.Cues.Count][];
        for (int i = 0; i < cues.Length; i++) cues[i] = RenderCue(library.Cues[i], sampleRate, seed);
        return new SoundBank(library, sampleRate, cues, library.Music?.Render(sampleRate));
    }

    /// <summary>
    /// Renders the library, except the sounds the player has replaced: a file NAME.wav in
    /// <paramref name="replacements"/> is taken for the cue NAME (or the music loop) instead of making
    /// it. A file that does not read is named in the log and the sound is made as usual.
    /// </summary>
    public static SoundBank Render(SoundLibrary library, string? replacements, Diagnostics.EngineLog log, int sampleRate = Synth.DefaultSampleRate, int seed = 1)
    {
        ArgumentNullException.ThrowIfNull(library);
        ArgumentNullException.ThrowIfNull(log);
        string? folder = !string.IsNullOrEmpty(replacements) && Directory.Exists(replacements) ? replacements : null;
        int replaced = 0;
        var cues = new float[library.Cues.Count][];
        for (int i = 0; i < cues.Length; i++)
        {
            var own = Load(folder, library.Cues[i].Name, sampleRate, log);
            if (own is not null) replaced++;
            cues[i] = own ?? RenderCue(library.Cues[i], sampleRate, seed);
        }
        float[]? music = null;
        if (library.Music is { } loop)
        {
            music = Load(folder, loop.Name, sampleRate, log);
            if (music is not null) replaced++;
            music ??= loop.Render(sampleRate);
        }
        if (replaced > 0) log.Info("Sound: " + replaced + " sound(s) replaced from " + folder);
        return new SoundBank(library, sampleRate, cues, music);
    }

    public static float[] RenderCue(SoundCue cue, int sampleRate = Synth.DefaultSampleRate, int seed = 1)
    {
        ArgumentNullException.ThrowIfNull(cue);
        return Synth.Render(cue.Patch, sampleRate, AudioMath.StableHash(cue.Name) ^ (uint)seed);
    }

    /// <summary>
    /// Takes the player's own sounds from <paramref name="folder"/>: a file NAME.wav replaces the cue
    /// NAME (or the music loop). A file that does not read is named in the log and the made sound stays.
    /// Returns how many sounds were replaced.
    /// </summary>
    public int ReplaceFrom(string folder, Diagnostics.EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return 0;
        int replaced = 0;
        for (int i = 0; i < _cues.Length; i++)
        {
            var samples = Load(folder, Library.Cues[i].Name, SampleRate, log);
            if (samples is null) continue;
            _cues[i] = samples;
            replaced++;
        }
        if (Library.Music is { } loop && Load(folder, loop.Name, SampleRate, log) is { } music)
        {
            Music = music;
            replaced++;
        }
        if (replaced > 0) log.Info("Sound: " + replaced + " sound(s) replaced from " + folder);
        return replaced;
    }

    // The player's NAME.wav in the folder, at the bank's rate; null when there is none or it does not read.
    private static float[]? Load(string? folder, string name, int sampleRate, Diagnostics.EngineLog log)
    {
        if (folder is null) return null;
        string path = Path.Combine(folder, name + ".wav");
        if (!File.Exists(path)) return null;
        try
        {
            var wav = WavFile.Read(path);
            return wav.ToMono(sampleRate);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            log.Warning("Sound: " + path + " is not used: " + e.Message);
            return null;
        }
    }
}
