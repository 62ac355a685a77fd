using System.Globalization;

namespace Ambervale.Game;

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

    public static string Humanize(float number)
    {
        if (number == 0) return "0";
        if (float.IsNaN(number)) return "0";
        if (float.IsInfinity(number)) return number > 0 ? "\u221E" : "-\u221E";

        float a = MathF.Abs(number);
        float l = MathF.Floor(MathF.Log10(a));
        int m = (int)MathF.Floor(l / 3f);
        int index = m + 6;
        // Magnitudes below a femto-unit have no suffix: they read as nothing at all.
        if (index < 0) return "0";
        if (index >= Suffixes.Length) index = Suffixes.Length - 1;

        float scaled = number / MathF.Pow(10f, 3 * (index - 6));
        string suffix = Suffixes[index];
        return number < 1000
            ? string.Format(CultureInfo.InvariantCulture, "{0:0}{1}", scaled, suffix)
            : string.Format(CultureInfo.InvariantCulture, "{0:0.#}{1}", scaled, suffix);
    }
}
