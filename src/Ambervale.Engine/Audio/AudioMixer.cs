namespace Ambervale.Engine.Audio;

/// <summary>
/// Mixes the voices of a <see cref="SoundBank"/> and its music loop into one mono stream, the way a
/// device plays it. It keeps many sounds at once pleasant and the mix below full scale:
/// <list type="bullet">
/// <item>a second play of a cue within the cue's <see cref="SoundCue.MinInterval"/> adds nothing;</item>
/// <item>each cue has its own limit of voices and the mix one of <see cref="VoiceLimit"/>; a play beyond
/// them takes over from the oldest, which fades out in a few milliseconds rather than stopping dead;</item>
/// <item>the music steps back (ducks) under a cue marked loud and comes back after it;</item>
/// <item>a limiter after the master volume turns the whole mix down the moment it would pass
/// <see cref="Ceiling"/>, and eases back up, so the output never clips.</item>
/// </list>
/// Volume changes glide over a few milliseconds. Not thread-safe: <see cref="MixerAudioService"/>
/// guards it for a device that renders on its own thread.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>The largest output sample: −1 dBFS.</summary>
    public const float Ceiling = 0.891f;

    /// <summary>Voices sounding at once across all cues.</summary>
    public const int VoiceLimit = 24;

    /// <summary>The music's level while a loud cue sounds.</summary>
    public const float DuckLevel = 0.35f;

    /// <summary>The loop's level in the mix at full music volume: it stays under the effects.</summary>
    public const float MusicLevel = 0.55f;

    private const int Slots = VoiceLimit + 8;
    private const float StealSeconds = 0.005f, MusicFadeInSeconds = 1.5f, MusicFadeOutSeconds = 0.6f;

    private struct Voice
    {
        public bool Active;
        public bool Fading;
        public int Cue;
        public double Position;
        public float Step;
        public float Gain;
        public int FadeLeft;
        public long Started;
    }

    private readonly SoundBank _bank;
    private readonly Voice[] _voices = new Voice[Slots];
    private readonly long[] _lastStart;
    private readonly int[] _minInterval;
    private readonly int _stealSamples;
    private readonly float _musicFadeIn, _musicFadeOut, _duckAttack, _duckRelease, _limitRelease, _glide;
    private float[] _scratch = new float[2048];
    private long _time;
    private int _musicIndex;
    private float _musicFade;
    private float _duck = 1f;
    private long _duckUntil = long.MinValue;
    private float _limit = 1f;
    private float _fxGain, _musicGain;
    private AudioLevels _levels;

    public AudioMixer(SoundBank bank)
    {
        ArgumentNullException.ThrowIfNull(bank);
        _bank = bank;
        int cues = bank.Library.Cues.Count;
        _lastStart = new long[cues];
        _minInterval = new int[cues];
        Array.Fill(_lastStart, long.MinValue);
        float sr = bank.SampleRate;
        for (int i = 0; i < cues; i++) _minInterval[i] = (int)MathF.Round(MathF.Max(0f, bank.Library.Cues[i].MinInterval) * sr);
        _stealSamples = Math.Max(1, (int)(StealSeconds * sr));
        _musicFadeIn = 1f / (MusicFadeInSeconds * sr);
        _musicFadeOut = 1f / (MusicFadeOutSeconds * sr);
        _duckAttack = 1f - MathF.Exp(-1f / (0.03f * sr));
        _duckRelease = 1f - MathF.Exp(-1f / (0.5f * sr));
        _limitRelease = 1f - MathF.Exp(-1f / (0.15f * sr));
        _glide = 1f - MathF.Exp(-1f / (0.02f * sr));
        Levels = AudioLevels.Default;
    }

    public int SampleRate => _bank.SampleRate;

    /// <summary>The volumes; a change glides over a few milliseconds (before the first samples it applies at once).</summary>
    public AudioLevels Levels
    {
        get => _levels;
        set
        {
            _levels = value;
            if (_time != 0) return;
            _fxGain = value.EffectsGain;
            _musicGain = value.MusicGain * MusicLevel;
        }
    }

    /// <summary>While paused the output is silence and every voice waits where it is.</summary>
    public bool Paused { get; set; }

    /// <summary>The music loop plays (fading in and out as this changes).</summary>
    public bool MusicOn { get; set; }

    /// <summary>Samples put out so far: the mixer's clock.</summary>
    public long Time => _time;

    /// <summary>The largest output sample of the latest <see cref="Render"/>.</summary>
    public float LastPeak { get; private set; }

    /// <summary>The music's duck gain now: 1, or down to <see cref="DuckLevel"/> under a loud cue.</summary>
    public float DuckGain => _duck;

    /// <summary>Voices sounding and not fading out.</summary>
    public int ActiveVoices
    {
        get
        {
            int n = 0;
            foreach (ref readonly var v in _voices.AsSpan()) if (v.Active && !v.Fading) n++;
            return n;
        }
    }

    /// <summary>Voices of one cue sounding and not fading out.</summary>
    public int ActiveVoicesOf(int cue)
    {
        int n = 0;
        foreach (ref readonly var v in _voices.AsSpan()) if (v.Active && !v.Fading && v.Cue == cue) n++;
        return n;
    }

    /// <summary>
    /// Starts a voice of the cue at index <paramref name="cue"/> at <paramref name="pitch"/> times its
    /// speed and <paramref name="volume"/> times its level. False when nothing starts: paused, silent,
    /// or within the cue's interval of its previous play.
    /// </summary>
    public bool Play(int cue, float pitch = 1f, float volume = 1f)
    {
        var cues = _bank.Library.Cues;
        if ((uint)cue >= (uint)cues.Count) return false;
        if (Paused || Levels.EffectsGain <= 0f || !(volume > 0f) || !float.IsFinite(volume)) return false;
        if (!float.IsFinite(pitch) || pitch <= 0f) pitch = 1f;
        var c = cues[cue];
        if (_lastStart[cue] != long.MinValue && _time - _lastStart[cue] < _minInterval[cue]) return false;

        int own = 0, oldestOwn = -1, live = 0, oldest = -1;
        for (int i = 0; i < Slots; i++)
        {
            ref readonly var v = ref _voices[i];
            if (!v.Active || v.Fading) continue;
            live++;
            if (oldest < 0 || v.Started < _voices[oldest].Started) oldest = i;
            if (v.Cue != cue) continue;
            own++;
            if (oldestOwn < 0 || v.Started < _voices[oldestOwn].Started) oldestOwn = i;
        }
        if (own >= Math.Max(1, c.MaxVoices)) BeginFade(oldestOwn);
        else if (live >= VoiceLimit) BeginFade(oldest);

        int slot = FreeSlot();
        _voices[slot] = new Voice
        {
            Active = true, Cue = cue, Position = 0, Step = pitch, Gain = Math.Clamp(c.Gain, 0f, 1f) * volume, Started = _time,
        };
        _lastStart[cue] = _time;
        if (c.Ducks)
        {
            long until = _time + (long)(_bank.Samples(cue).Length / pitch);
            if (until > _duckUntil) _duckUntil = until;
        }
        return true;
    }

    private void BeginFade(int i)
    {
        if (i < 0) return;
        _voices[i].Fading = true;
        _voices[i].FadeLeft = _stealSamples;
    }

    // A free slot, or the one whose fade is nearest its end, or (never with the limits above) the oldest.
    private int FreeSlot()
    {
        int best = -1;
        for (int i = 0; i < Slots; i++)
        {
            ref readonly var v = ref _voices[i];
            if (!v.Active) return i;
            if (v.Fading && (best < 0 || v.FadeLeft < _voices[best].FadeLeft)) best = i;
        }
        if (best >= 0) return best;
        best = 0;
        for (int i = 1; i < Slots; i++) if (_voices[i].Started < _voices[best].Started) best = i;
        return best;
    }

    /// <summary>Fills <paramref name="output"/> with the next samples of the mix.</summary>
    public void Render(Span<float> output)
    {
        int n = output.Length;
        if (Paused || n == 0)
        {
            output.Clear();
            LastPeak = 0f;
            return;
        }
        if (_scratch.Length < n) _scratch = new float[Math.Max(n, _scratch.Length * 2)];
        var fx = _scratch.AsSpan(0, n);
        fx.Clear();
        for (int i = 0; i < Slots; i++) if (_voices[i].Active) MixVoice(ref _voices[i], fx);

        var music = _bank.Music;
        float fxTarget = Levels.EffectsGain, musicTarget = Levels.MusicGain * MusicLevel;
        float peak = 0f;
        for (int i = 0; i < n; i++)
        {
            _fxGain += (fxTarget - _fxGain) * _glide;
            _musicGain += (musicTarget - _musicGain) * _glide;

            float duckTarget = _time + i < _duckUntil ? DuckLevel : 1f;
            _duck += (duckTarget - _duck) * (duckTarget < _duck ? _duckAttack : _duckRelease);

            float m = 0f;
            if (music is { Length: > 0 })
            {
                _musicFade = MusicOn ? MathF.Min(1f, _musicFade + _musicFadeIn) : MathF.Max(0f, _musicFade - _musicFadeOut);
                if (_musicFade > 0f)
                {
                    m = music[_musicIndex] * _musicFade;
                    if (++_musicIndex >= music.Length) _musicIndex = 0;
                }
            }

            float x = fx[i] * _fxGain + m * _musicGain * _duck;
            if (!float.IsFinite(x)) x = 0f;
            float a = MathF.Abs(x);
            _limit += (1f - _limit) * _limitRelease;
            if (a * _limit > Ceiling) _limit = Ceiling / a;
            // The clamp only catches the last bit of rounding: the gain above already brought it there.
            float y = Math.Clamp(x * _limit, -Ceiling, Ceiling);
            output[i] = y;
            if (MathF.Abs(y) > peak) peak = MathF.Abs(y);
        }
        LastPeak = peak;
        _time += n;
    }

    private void MixVoice(ref Voice v, Span<float> fx)
    {
        var samples = _bank.Samples(v.Cue);
        int last = samples.Length - 1;
        float fadeStep = 1f / _stealSamples;
        for (int i = 0; i < fx.Length; i++)
        {
            int j = (int)v.Position;
            if (j >= last)
            {
                v.Active = false;
                return;
            }
            float frac = (float)(v.Position - j);
            float s = samples[j] + (samples[j + 1] - samples[j]) * frac;
            float g = v.Gain;
            if (v.Fading)
            {
                g *= v.FadeLeft * fadeStep;
                if (--v.FadeLeft <= 0)
                {
                    v.Active = false;
                    return;
                }
            }
            fx[i] += s * g;
            v.Position += v.Step;
        }
    }
}
