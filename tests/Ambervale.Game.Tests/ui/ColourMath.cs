using Ambervale.Engine.Core;

namespace Ambervale.Game.Tests.UI;

/// <summary>Colour vision, as the tests simulate it.</summary>
public enum Vision { Normal, Deuteranopia, Protanopia }

/// <summary>
/// The colour arithmetic of the accessibility tests: relative luminance and contrast ratio as the
/// web's accessibility guidelines define them, alpha compositing, colour-vision-deficiency
/// simulation (Machado, Oliveira and Fernandes 2009, severity 1, on linear RGB) and CIELAB distance.
/// </summary>
internal static class ColourMath
{
    public static double Linear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    public static double Encode(double c)
    {
        c = Math.Clamp(c, 0, 1);
        return c <= 0.0031308 ? c * 12.92 : 1.055 * Math.Pow(c, 1 / 2.4) - 0.055;
    }

    public static double Luminance(Color c) => 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);

    public static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary><paramref name="top"/> drawn with its alpha over an opaque <paramref name="under"/>.</summary>
    public static Color Over(Color top, Color under)
    {
        float a = Math.Clamp(top.A, 0f, 1f);
        return new Color(top.R * a + under.R * (1 - a), top.G * a + under.G * (1 - a), top.B * a + under.B * (1 - a), 1f);
    }

    public static Color Mul(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    // Machado et al. 2009, severity 1.0.
    private static readonly double[,] Protan =
    {
        { 0.152286, 1.052583, -0.204868 },
        { 0.114503, 0.786281, 0.099216 },
        { -0.003882, -0.048116, 1.051998 },
    };

    private static readonly double[,] Deutan =
    {
        { 0.367322, 0.860646, -0.227968 },
        { 0.280085, 0.672501, 0.047413 },
        { -0.011820, 0.042940, 0.968881 },
    };

    /// <summary>How a colour looks to someone with the given colour vision.</summary>
    public static Color Simulate(Color c, Vision vision)
    {
        if (vision == Vision.Normal) return c;
        var m = vision == Vision.Deuteranopia ? Deutan : Protan;
        double r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        double r2 = m[0, 0] * r + m[0, 1] * g + m[0, 2] * b;
        double g2 = m[1, 0] * r + m[1, 1] * g + m[1, 2] * b;
        double b2 = m[2, 0] * r + m[2, 1] * g + m[2, 2] * b;
        return new Color((float)Encode(r2), (float)Encode(g2), (float)Encode(b2), c.A);
    }

    /// <summary>CIE76 colour difference (ΔE*ab): about 2.3 is just noticeable, above 20 clearly different.</summary>
    public static double DeltaE(Color a, Color b)
    {
        var (l1, a1, b1) = Lab(a);
        var (l2, a2, b2) = Lab(b);
        return Math.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    private static (double L, double A, double B) Lab(Color c)
    {
        double r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        double x = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047;
        double y = 0.2126 * r + 0.7152 * g + 0.0722 * b;
        double z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883;
        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : (24389.0 / 27 * t + 16) / 116;
        double fx = F(x), fy = F(y), fz = F(z);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }
}
