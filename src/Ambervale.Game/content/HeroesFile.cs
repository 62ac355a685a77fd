/*
 * Holds the JSON shape of the hero file, with one required property per hero class, so
 * System.Text.Json refuses a file that leaves a class out. HeroesContent.Parse picks the entries
 * through For and copies their values into the runtime properties. The Range attributes only
 * describe limits, since the deserializer does not run them; Parse makes its own checks on Level,
 * Delay and the order of the configurations.
 */
using System.ComponentModel;
using System.ComponentModel.DataAnnotations;
using System.Text.Json.Serialization;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Content;

/// <summary>content/heroes.json as written: one configuration per hero class.</summary>
[Description("The configuration of each hero class, keyed by class name.")]
public sealed class HeroesFile
{
    public required HeroJson Priest { get; init; }

    public required HeroJson Tank { get; init; }

    public required HeroJson Ranged { get; init; }

    /// <summary>
    /// Maps the enum to the matching property, and an unmapped value throws instead of returning
    /// null.
    /// </summary>
    public HeroJson For(HeroClass heroClass) => heroClass switch
    {
        HeroClass.Priest => Priest,
        HeroClass.Tank => Tank,
        HeroClass.Ranged => Ranged,
        _ => throw new ArgumentOutOfRangeException(nameof(heroClass), heroClass, "not a hero class"),
    };
}

public sealed class HeroJson
{
    [Description("Authored; no rule reads it.")]
    public AttackType AttackType { get; init; }

    [Description("The starting level of a new hero of the class."), Range(1, int.MaxValue)]
    public required int Level { get; init; }

    [Description("The attack interval in seconds."), Range(0d, double.MaxValue, MinimumIsExclusive = true)]
    public required float Delay { get; init; }

    /// <summary>
    /// Optional, unlike Level and Delay: a hero entry without it gets 100.
    /// </summary>
    public int Damage { get; init; } = 100;

    [JsonPropertyName("configurations"), Description("Level-dependent settings in ascending order of levelNeeded.")]
    public required IReadOnlyList<HeroConfigurationJson> Configurations { get; init; }
}

/// <summary>
/// Only levelNeeded is required. A number left out reads as 0, so an entry needs to name just the
/// settings its class uses.
/// </summary>
public sealed class HeroConfigurationJson
{
    [JsonPropertyName("levelNeeded"), Description("The lowest hero level the entry applies to.")]
    public required int LevelNeeded { get; init; }

    [JsonPropertyName("multiplier"), Description("Ranged: how many cells its line of fire reaches.")]
    public int Multiplier { get; init; }

    [JsonPropertyName("attackMatrixIndex"), Description("Tank: which attack matrix it uses.")]
    public int AttackMatrixIndex { get; init; }

    [JsonPropertyName("attackBuffMultiplayer"), Description("Tank and Ranged: damage bonus in percent while buffed.")]
    public int AttackBuffMultiplayer { get; init; }
}
