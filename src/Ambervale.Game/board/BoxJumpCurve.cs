namespace Ambervale.Game.Board;

/// <summary>
/// An authored curve of keys (time, value), sampled with smooth cubic segments between the keys
/// and held flat beyond the first and last key. The box jump samples it for the height factor.
/// </summary>
public sealed class BoxJumpCurve
{
    private readonly float[] _times;
    private readonly float[] _values;
    private readonly float[] _tangents;

    public BoxJumpCurve(IReadOnlyList<float> times, IReadOnlyList<float> values)
    {
        if (times.Count == 0 || times.Count != values.Count)
            throw new ArgumentException("a curve needs at least one key and one value per key");
        _times = [.. times];
        _values = [.. values];
        for (int i = 1; i < _times.Length; i++)
            if (!(_times[i] > _times[i - 1]))
                throw new ArgumentException("curve key times must rise strictly");
        _tangents = new float[_times.Length];
        for (int i = 0; i < _times.Length; i++)
        {
            int a = Math.Max(0, i - 1), b = Math.Min(_times.Length - 1, i + 1);
            float dt = _times[b] - _times[a];
            _tangents[i] = dt > 0 ? (_values[b] - _values[a]) / dt : 0f;
        }
    }

    public int KeyCount => _times.Length;

    /// <summary>A curve that rises from 0 to a peak of 1 halfway and falls back to 0 (the default hop).</summary>
    public static BoxJumpCurve Hop() => new([0f, 0.5f, 1f], [0f, 1f, 0f]);

    public float Evaluate(float time)
    {
        int n = _times.Length;
        if (n == 1 || time <= _times[0]) return _values[0];
        if (time >= _times[n - 1]) return _values[n - 1];
        int i = 1;
        while (_times[i] < time) i++;
        float t0 = _times[i - 1], t1 = _times[i];
        float h = t1 - t0;
        float s = (time - t0) / h;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1, h10 = s3 - 2 * s2 + s, h01 = -2 * s3 + 3 * s2, h11 = s3 - s2;
        return h00 * _values[i - 1] + h10 * h * _tangents[i - 1] + h01 * _values[i] + h11 * h * _tangents[i];
    }
}
