using Ambervale.Engine.Core;

namespace Ambervale.Engine.Audio;

/// <summary>
/// The silent sound service of the tests, the driver and a machine without an audio device: it plays
/// nothing and keeps what was asked, the latest plays (a fixed number, so a long run does not grow)
/// with the frame each came in, and a count per cue. Keeping a play allocates nothing.
/// </summary>
public sealed class RecordingAudioService : AudioService
{
    public const int DefaultCapacity = 1024;

    /// <summary>One play: the cue, the frame it was asked in, the pitch after its random stray, the volume asked.</summary>
    public readonly record struct Played(string Cue, long Frame, float Pitch, float Volume);

    private readonly World _world;
    private readonly Played[] _recent;
    private readonly int[] _counts;
    private int _next;
    private int _stored;

    public RecordingAudioService(World world, SoundLibrary library, int capacity = DefaultCapacity)
        : base(library, (world ?? throw new ArgumentNullException(nameof(world))).CosmeticRandom, world.Log)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _world = world;
        _recent = new Played[capacity];
        _counts = new int[library.Cues.Count];
    }

    /// <summary>Every play asked for since the start (or the last <see cref="Clear"/>).</summary>
    public int TotalPlays { get; private set; }

    /// <summary>How often the cue was asked for.</summary>
    public int Count(string cue)
    {
        int i = Library.IndexOf(cue);
        return i < 0 ? 0 : _counts[i];
    }

    /// <summary>The latest plays, oldest first.</summary>
    public IReadOnlyList<Played> Recent
    {
        get
        {
            var list = new List<Played>(_stored);
            int first = (_next - _stored + _recent.Length) % _recent.Length;
            for (int i = 0; i < _stored; i++) list.Add(_recent[(first + i) % _recent.Length]);
            return list;
        }
    }

    /// <summary>The plays of one cue among the latest, oldest first.</summary>
    public List<Played> PlaysOf(string cue) => Recent.Where(p => p.Cue == cue).ToList();

    public void Clear()
    {
        Array.Clear(_counts);
        _next = 0;
        _stored = 0;
        TotalPlays = 0;
    }

    protected override bool Voice(int cue, float pitch, float volume)
    {
        _recent[_next] = new Played(Library.Cues[cue].Name, _world.Clock.FrameCount, pitch, volume);
        _next = (_next + 1) % _recent.Length;
        if (_stored < _recent.Length) _stored++;
        _counts[cue]++;
        TotalPlays++;
        return !Paused && Levels.EffectsGain > 0f && volume > 0f;
    }
}
