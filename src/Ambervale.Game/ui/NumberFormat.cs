using System.Globalization;

namespace Ambervale.Game.UI;

/// <summary>
/// The compact number text every amount label uses: a value scaled by a power of a thousand with a
/// unit suffix ("1.5K", "2.5B", "500m", "10AD").
/// </summary>
public static class NumberFormat
{
    /// <summary>Unit suffixes by exponent: entry m + 6 belongs to 10^(3m).</summary>
    public static readonly string[] Suffixes =
    [
        "f", "a", "p", "n", "\u03BC", "m", "",
        "K", "M", "B", "T",
        "AA", "AB", "AC", "AD", "AE", "AF", "AG", "AH", "AI", "AJ", "AK", "AL", "AM",
        "AN", "AO", "AP", "AQ", "AR", "AS", "AT", "AU", "AV", "AW", "AX", "AY", "AZ",
    ];

    /// <summary>Longest text <see cref="Format"/> can write.</summary>
    public const int MaxLength = 32;

    public static string Humanize(float number)
    {
        Span<char> buffer = stackalloc char[MaxLength];
        return new string(buffer[..Format(number, buffer)]);
    }

    /// <summary>
    /// Writes the text of <see cref="Humanize"/> into <paramref name="destination"/> (at least
    /// <see cref="MaxLength"/> long) without allocating; returns its length.
    /// </summary>
    public static int Format(float number, Span<char> destination)
    {
        if (number == 0 || float.IsNaN(number)) return Write("0", destination);
        if (float.IsInfinity(number)) return Write(number > 0 ? "\u221E" : "-\u221E", destination);

        float a = MathF.Abs(number);
        float l = MathF.Floor(MathF.Log10(a));
        int index = (int)MathF.Floor(l / 3f) + 6;
        // Magnitudes below the smallest unit have no suffix: they read as nothing at all.
        if (index < 0) return Write("0", destination);
        if (index >= Suffixes.Length) index = Suffixes.Length - 1;

        float scaled = number / MathF.Pow(10f, 3 * (index - 6));
        // Below a thousand (every negative number included) whole numbers, else at most one decimal.
        var format = number < 1000 ? "0" : "0.#";
        scaled.TryFormat(destination, out int written, format, CultureInfo.InvariantCulture);
        return written + Write(Suffixes[index], destination[written..]);
    }

    /// <summary>Shows the text of <see cref="Humanize"/> on <paramref name="label"/> without allocating.</summary>
    public static void Show(Ambervale.Engine.UI.TextLabel label, float number)
    {
        Span<char> buffer = stackalloc char[MaxLength];
        label.SetText(buffer[..Format(number, buffer)]);
    }

    private static int Write(string text, Span<char> destination)
    {
        text.AsSpan().CopyTo(destination);
        return text.Length;
    }
}
