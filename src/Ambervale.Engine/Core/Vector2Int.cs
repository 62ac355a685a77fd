namespace Ambervale.Engine.Core;

/// <summary>A pair of integers: a board cell (X, Y), a footprint size or a grid size.</summary>
public readonly record struct Vector2Int(int X, int Y) : ISpanFormattable
{
    public static readonly Vector2Int Zero = new(0, 0);
    public static readonly Vector2Int One = new(1, 1);

    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.X + b.X, a.Y + b.Y);
    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.X - b.X, a.Y - b.Y);

    public override string ToString() => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({X}, {Y})");

    public string ToString(string? format, IFormatProvider? formatProvider) => ToString();

    /// <summary>Writes "(X, Y)" without allocating (for log lines built in place).</summary>
    public bool TryFormat(Span<char> destination, out int charsWritten, ReadOnlySpan<char> format, IFormatProvider? provider) =>
        destination.TryWrite(System.Globalization.CultureInfo.InvariantCulture, $"({X}, {Y})", out charsWritten);
}
