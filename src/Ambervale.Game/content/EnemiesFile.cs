/*
 * Holds the records enemies.json is deserialized into, which also generate its schema. Required
 * keys, types and unknown keys are enforced during the read; the range, pattern and allowed-value
 * attributes reach only the schema, so the Parse methods of EnemiesContent and EnemyKindsContent
 * check values themselves. Initial values stand in for absent keys and, unless null, become the
 * schema's defaults.
 */
using System.ComponentModel;
using System.ComponentModel.DataAnnotations;
using System.Text.Json.Serialization;
using Ambervale.Engine.Rendering;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Content;

/// <summary>One enemy configuration of content/enemies.json as written (the file maps names to these).</summary>
public sealed class EnemyJson
{
    /// <summary>
    /// Keys match case-sensitively: Level, Health and RewardValue keep the property's name, the
    /// others are lower case.
    /// </summary>
    [Description("The level of an enemy whose own level is 0."), Range(1, int.MaxValue)]
    public required int Level { get; init; }

    [Description("The health at level 1; each further level triples it."), Range(1, int.MaxValue)]
    public required int Health { get; init; }

    [Description("The gold drop's factor (times the enemy's level times the forge's level).")]
    public float RewardValue { get; init; }

    /// <summary>
    /// An absent key gives the enum's zero member, which EnemyKindsContent.Parse copies over
    /// EnemyKind's own Gold.
    /// </summary>
    [JsonPropertyName("drop"), Description("The pickup a defeated enemy leaves.")]
    public ResourceType Drop { get; init; }

    [JsonPropertyName("cards"), Description("The cards of a chest drop (IDs from content/cards.json); needed when the drop is Chest.")]
    public IReadOnlyList<CardCountJson> Cards { get; init; } = [];

    /// <summary>
    /// Null when absent, which leaves EnemyKind's initial shape, colour and size in place.
    /// </summary>
    [JsonPropertyName("look"), Description("The body's shape, colour and size.")]
    public EnemyLookJson? Look { get; init; }
}

public sealed class EnemyLookJson
{
    [JsonPropertyName("shape"), AllowedValues("Sphere", "Cube", "Cylinder", "Cone")]
    public ShapeKind Shape { get; init; } = ShapeKind.Sphere;

    [JsonPropertyName("color"), Description("\"#RGB\", \"#RRGGBB\", \"#RRGGBBAA\" or a colour name; the usual green when absent."), RegularExpression(ContentSchemas.NotBlank)]
    public string? Color { get; init; }

    /// <summary>
    /// Both bounds are allowed: 1.5 passes EnemyKindsContent.Parse, 1.6 does not.
    /// </summary>
    [JsonPropertyName("size"), Description("1 is a cell's usual enemy."), Range(0.5d, 1.5d)]
    public float Size { get; init; } = 1f;
}

/// <summary>A card and how many copies: { "card": ID, "count": N }.</summary>
public sealed class CardCountJson
{
    [JsonPropertyName("card"), Description("A card ID of content/cards.json."), RegularExpression(ContentSchemas.NotBlank)]
    public required string Card { get; init; }

    [JsonPropertyName("count"), Range(1, int.MaxValue)]
    public required int Count { get; init; }
}
