namespace Ambervale.Game.Services;

/// <summary>
/// Settings of the platform services, read from content/services.json when it is there. Registered
/// on the world as a service; without one the defaults apply.
/// </summary>
public sealed class ServicesSettings
{
    public const string DefaultProbeUrl = "https://www.google.com";

    /// <summary>A fresh record of the defaults.</summary>
    public static ServicesSettings Default => new();

    /// <summary>The connectivity probe's address (http or https).</summary>
    public string probeUrl = DefaultProbeUrl;

    /// <summary>Real seconds the probe waits for an answer before it counts as no connection.</summary>
    public float probeTimeoutSeconds = 10f;

    /// <summary>Camera travel of the haptic shake at full strength, in world units.</summary>
    public float hapticShakeUnits = 0.12f;
}
