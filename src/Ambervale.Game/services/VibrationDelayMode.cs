namespace Ambervale.Game.Services;

/// <summary>How a haptic preset plays: one stock pulse, or a continuous effect of its own strength and length.</summary>
public enum VibrationDelayMode : byte
{
    Single = 0,
    Continous = 1,
}
