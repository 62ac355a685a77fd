/*
 * Maps the box settings in JSON onto typed objects, with each JsonPropertyName giving the key in
 * the file. BoxFile is the root and holds the descriptions, the jump and, inside the jump, an
 * optional curve. Nothing is computed here: BoxContent.Parse copies the values into its own fields
 * and checks price, spawn point, class order, duration and curve itself. A required member has to
 * be present in the JSON, while the others fall back to their initial value.
 */
using System.ComponentModel;
using System.ComponentModel.DataAnnotations;
using System.Numerics;
using System.Text.Json.Serialization;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Content;

/// <summary>content/boxes.json as written.</summary>
[Description("The hero boxes and the hero button.")]
public sealed class BoxFile
{
    [JsonPropertyName("knightPrice"), Description("The hero button's first price."), Range(0d, double.MaxValue, MinimumIsExclusive = true)]
    public required float KnightPrice { get; init; }

    /// <summary>
    /// BoxContent.Parse rounds X and Z to the nearest whole number, halves to even, and refuses the
    /// point only if both are above 0; (5, 0, -1.6) passes because Z becomes -2.
    /// </summary>
    [JsonPropertyName("spawnPoint"), Description("Where a bought box starts its jump, off the board (its cell needs x <= 0 or z <= 0).")]
    public required Vector3 SpawnPoint { get; init; }

    [JsonPropertyName("heroGenerationPattern"), Description("The classes the hero button hands out, in turn."), MinLength(1)]
    public required IReadOnlyList<HeroClass> HeroGenerationPattern { get; init; }

    [JsonPropertyName("boxDescriptions"), Description("One box per class, in class order (Priest, Tank, Ranged); the last entry is the tutorial's purchase.")]
    public required IReadOnlyList<BoxDescriptionJson> BoxDescriptions { get; init; }

    [JsonPropertyName("jump"), Description("The box's jump onto the board.")]
    public required BoxJumpJson Jump { get; init; }
}

public sealed class BoxDescriptionJson
{
    [JsonPropertyName("heroClass")]
    public required HeroClass HeroClass { get; init; }

    /// <summary>
    /// False when the key is absent.
    /// </summary>
    [JsonPropertyName("openWithReclam"), Description("The box opens only through an ad.")]
    public bool OpenWithReclam { get; init; }
}

public sealed class BoxJumpJson
{
    [JsonPropertyName("duration"), Description("Seconds."), Range(0d, double.MaxValue, MinimumIsExclusive = true)]
    public required float Duration { get; init; }

    [JsonPropertyName("height"), Description("The peak height in world units.")]
    public float Height { get; init; } = 1f;

    /// <summary>
    /// Null leaves BoxContent's own default curve in place; otherwise both lists go to
    /// BoxJumpCurve, whose ArgumentException is reported as a fault at this key.
    /// </summary>
    [JsonPropertyName("curve"), Description("The height factor over the jump's time (0 … 1); a plain hop when absent.")]
    public BoxCurveJson? Curve { get; init; }
}

public sealed class BoxCurveJson
{
    [JsonPropertyName("times"), Description("Key times, strictly rising."), MinLength(1)]
    public required IReadOnlyList<float> Times { get; init; }

    [JsonPropertyName("values"), Description("One value per key time."), MinLength(1)]
    public required IReadOnlyList<float> Values { get; init; }
}
