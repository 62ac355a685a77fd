namespace Ambervale.Game.Scenery;

/// <summary>Small wave helpers shared by the decorative components.</summary>
public static class SceneryMath
{
    /// <summary><paramref name="t"/> wrapped into [0, <paramref name="length"/>), also for negative t.</summary>
    public static float Repeat(float t, float length)
    {
        if (length <= 0f) return 0f;
        return Math.Clamp(t - MathF.Floor(t / length) * length, 0f, length);
    }

    /// <summary>A triangle wave: rises from 0 to <paramref name="length"/> and falls back over 2 × length.</summary>
    public static float PingPong(float t, float length)
    {
        if (length <= 0f) return 0f;
        return length - MathF.Abs(Repeat(t, length * 2f) - length);
    }
}
