namespace Ambervale.Engine.Services;

/// <summary>How each stock <see cref="HapticKind"/> plays as a one-shot pulse.</summary>
public static class HapticKinds
{
    /// <summary>Amplitude (0..1) and length in seconds of a kind; <see cref="HapticKind.None"/> is silent.</summary>
    public static (float Amplitude, float DurationSeconds) OneShotOf(HapticKind kind) => kind switch
    {
        HapticKind.Selection => (0.2f, 0.02f),
        HapticKind.Success => (0.5f, 0.12f),
        HapticKind.Warning => (0.6f, 0.15f),
        HapticKind.Failure => (0.8f, 0.2f),
        HapticKind.LightImpact => (0.3f, 0.04f),
        HapticKind.MediumImpact => (0.55f, 0.06f),
        HapticKind.HeavyImpact => (0.9f, 0.08f),
        HapticKind.RigidImpact => (1f, 0.03f),
        HapticKind.SoftImpact => (0.4f, 0.1f),
        _ => (0f, 0f),
    };

    /// <summary>Plays a stock kind once. <see cref="HapticKind.None"/> plays nothing.</summary>
    public static void PlayOneShot(this IHapticsService haptics, HapticKind kind)
    {
        ArgumentNullException.ThrowIfNull(haptics);
        var (amplitude, duration) = OneShotOf(kind);
        if (amplitude <= 0f || duration <= 0f) return;
        haptics.PlayOneShot(amplitude, duration);
    }
}
