namespace Ambervale.Game.Persistence;

/// <summary>
/// The ranges a loaded value must lie in. A saved value outside them is mended to the nearest sound
/// one (see <see cref="SaveRepair"/>): nothing the rules produce comes near these bounds, while a
/// value beyond them breaks the game (a hero damage that overflows, a replay of a billion levels).
/// </summary>
public static class SaveLimits
{
    /// <summary>The largest balance a save may bring back; an infinite one is mended to it.</summary>
    public const float MaxBalance = 1e30f;

    /// <summary>A hero's level: its damage, 100 × 2.1^(level − 1), stays a finite float up to about 114.</summary>
    public const int MaxHeroLevel = 100;

    /// <summary>The forge's, a shaft's and the castle's level (each replayed step by step at start).</summary>
    public const int MaxBuildingLevel = 1000;

    /// <summary>Heroes bought in one kingdom: eight per hero level.</summary>
    public const int MaxSummonedKnights = 8 * MaxHeroLevel;
}
