/*
 * Holds the JSON shape of a level file and of the objects placed in it. Optional sections default
 * to null or an empty list, so readers can loop over an absent list without a null check.
 * LevelContent.Parse takes the board and the placements from here and keeps the whole object as
 * its Source, which is how the forge and the economy values of the shafts reach other readers. The
 * validation attributes state the limits but are not run by System.Text.Json, so a limit that
 * Parse also checks has to be changed in both places.
 */
using System.ComponentModel;
using System.ComponentModel.DataAnnotations;
using System.Text.Json.Serialization;
using Ambervale.Engine.Core;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Content;

/// <summary>A level file (content/levels/&lt;scene name&gt;.json) as written.</summary>
[Description("A level: the board and what stands on it at the start, and the forge.")]
public sealed class LevelFile
{
    /// <summary>
    /// A Range attribute fits a single number, not a pair, so the limits are added as schema
    /// keywords; "items" applies them to x and y alike. They match the 2 to 64 check in
    /// LevelContent.Parse.
    /// </summary>
    [JsonPropertyName("gridSize"), Description("The board's size [x, y]; playable cells have both coordinates odd, from 1 up to below the size."),
     SchemaAddition("""{ "items": { "minimum": 2, "maximum": 64 } }""")]
    public Vector2Int GridSize { get; init; } = new(10, 10);

    /// <summary>
    /// Null when the key is absent, which differs from an empty object: that one still has to name
    /// its card.
    /// </summary>
    [JsonPropertyName("forge"), Description("The forge beside the board; a level without one has none.")]
    public ForgeJson? Forge { get; init; }

    [JsonPropertyName("enemies")]
    public IReadOnlyList<EnemyPlacementJson> Enemies { get; init; } = [];

    [JsonPropertyName("shafts"), Description("The mine shafts: hostile until their guards fall, then built and upgraded.")]
    public IReadOnlyList<ShaftJson> Shafts { get; init; } = [];

    [JsonPropertyName("castle"), Description("The castle mine; bringing it down finishes the kingdom.")]
    public CastleJson? Castle { get; init; }

    [JsonPropertyName("props")]
    public IReadOnlyList<PropJson> Props { get; init; } = [];
}

/// <summary>
/// Everything but the card has a default, so a forge entry can consist of the card alone.
/// </summary>
public sealed class ForgeJson
{
    [JsonPropertyName("goldAmount"), Description("The batch at level 1."), Range(0d, double.MaxValue, MinimumIsExclusive = true)]
    public float GoldAmount { get; init; } = 5f;

    /// <summary>
    /// At the default of 0.5 the progress grows by 1 every two seconds; a higher value shortens the
    /// cycle.
    /// </summary>
    [JsonPropertyName("speed"), Description("Cycle progress per second."), Range(0d, double.MaxValue, MinimumIsExclusive = true)]
    public float Speed { get; init; } = 0.5f;

    [JsonPropertyName("basePrice"), Description("The price of the upgrade from level 1."), Range(0d, double.MaxValue, MinimumIsExclusive = true)]
    public float BasePrice { get; init; } = 100f;

    [JsonPropertyName("card"), Description("The forge card's ID in content/cards.json."), RegularExpression(ContentSchemas.NotBlank)]
    public required string Card { get; init; }

    [JsonPropertyName("collectionFlag"), Description("The forge works from the start (a tutorial step may switch it on instead).")]
    public bool CollectionFlag { get; init; } = true;
}

public sealed class EnemyPlacementJson
{
    [JsonPropertyName("cell"), Description("A playable cell on the board.")]
    public required Vector2Int Cell { get; init; }

    [JsonPropertyName("properties"), Description("An enemy configuration of content/enemies.json."), RegularExpression(ContentSchemas.NotBlank)]
    public required string Properties { get; init; }

    /// <summary>
    /// An omitted level is 0 and so falls back to the configuration. LevelContent.Parse refuses
    /// negative values.
    /// </summary>
    [JsonPropertyName("level"), Description("The enemy's level; 0 takes the configuration's."), Range(0, int.MaxValue)]
    public int Level { get; init; }
}

/// <summary>
/// Combines two kinds of data: name, cells, properties, level and resource are copied into
/// LevelContent's building entry, while the rest, such as price, speed and card, is reachable only
/// through its Source.
/// </summary>
public sealed class ShaftJson
{
    [JsonPropertyName("name"), Description("The shaft's object name (tutorial targets use it)."), RegularExpression(ContentSchemas.NotBlank)]
    public string Name { get; init; } = "Shaft";

    /// <summary>
    /// When left out, this is the enum member with the value 0, so reordering ResourceType changes
    /// what such files mean.
    /// </summary>
    [JsonPropertyName("resource")]
    public ResourceType Resource { get; init; }

    /// <summary>
    /// Order matters: moving another cell to the front changes the main cell, and loading fails if
    /// that one lies off the board. An empty list is refused by LevelContent as well.
    /// </summary>
    [JsonPropertyName("cells"), Description("The shaft's cells; the first is its main cell and must be on the board, others may reach past its edge."), MinLength(1)]
    public required IReadOnlyList<Vector2Int> Cells { get; init; }

    /// <summary>
    /// Defaults to 1, whereas an enemy placement defaults to 0.
    /// </summary>
    [JsonPropertyName("level")]
    public int Level { get; init; } = 1;

    [JsonPropertyName("properties"), Description("The guards' enemy configuration in content/enemies.json."), RegularExpression(ContentSchemas.NotBlank)]
    public required string Properties { get; init; }

    [JsonPropertyName("orderNumber"), Description("The shaft's order among the level's shafts; scales its amount and price."), Range(1, 4)]
    public int OrderNumber { get; init; } = 1;

    [JsonPropertyName("amount"), Description("The amount per cycle before the order factor."), Range(0d, double.MaxValue, MinimumIsExclusive = true)]
    public required float Amount { get; init; }

    [JsonPropertyName("price"), Description("The upgrade price before the order factor."), Range(0d, double.MaxValue, MinimumIsExclusive = true)]
    public required float Price { get; init; }

    [JsonPropertyName("speed"), Description("Cycle progress per second."), Range(0d, double.MaxValue, MinimumIsExclusive = true)]
    public required float Speed { get; init; }

    [JsonPropertyName("card"), Description("The shaft card's ID in content/cards.json."), RegularExpression(ContentSchemas.NotBlank)]
    public required string Card { get; init; }

    [JsonPropertyName("requiredLevel"), Range(1, int.MaxValue)]
    public int RequiredLevel { get; init; } = 1;

    /// <summary>
    /// As with the resource, leaving it out selects the enum member with the value 0.
    /// </summary>
    [JsonPropertyName("requiredRarity")]
    public ItemRarity RequiredRarity { get; init; }

    [JsonPropertyName("rightSide"), Description("The shaft's panels use the right-hand layout.")]
    public bool RightSide { get; init; }

    /// <summary>
    /// Zero is a marker and not a health of nothing, so a shaft cannot be given 0 health through
    /// this key.
    /// </summary>
    [JsonPropertyName("health"), Description("The health at level 1 while hostile; 0 keeps the enemy configuration's."), Range(0, int.MaxValue)]
    public int Health { get; init; }

    [JsonPropertyName("rewardCards"), Description("The cards handed out when the shaft's guards fall.")]
    public IReadOnlyList<CardCountJson> RewardCards { get; init; } = [];
}

/// <summary>
/// Shares the placement keys of a shaft but has no amount, price, speed or card of its own.
/// LevelContent builds both through the same helper, so the cell rules are identical.
/// </summary>
public sealed class CastleJson
{
    [JsonPropertyName("name"), RegularExpression(ContentSchemas.NotBlank)]
    public string Name { get; init; } = "Castle";

    [JsonPropertyName("resource")]
    public ResourceType Resource { get; init; }

    [JsonPropertyName("cells"), Description("The castle's cells; the first is its main cell and must be on the board, others may reach past its edge."), MinLength(1)]
    public required IReadOnlyList<Vector2Int> Cells { get; init; }

    [JsonPropertyName("level")]
    public int Level { get; init; } = 1;

    [JsonPropertyName("properties"), Description("The castle's enemy configuration in content/enemies.json."), RegularExpression(ContentSchemas.NotBlank)]
    public required string Properties { get; init; }

    /// <summary>
    /// The same zero marker as for shafts. The value is not part of the building entry and has to
    /// be read from the Source.
    /// </summary>
    [JsonPropertyName("health"), Description("The health at level 1 while standing; 0 keeps the enemy configuration's."), Range(0, int.MaxValue)]
    public int Health { get; init; }
}

public sealed class PropJson
{
    [JsonPropertyName("cell"), Description("A playable cell on the board.")]
    public required Vector2Int Cell { get; init; }

    /// <summary>
    /// The default covers only a missing key. A model written as blank text still fails in
    /// LevelContent.Parse.
    /// </summary>
    [JsonPropertyName("model"), RegularExpression(ContentSchemas.NotBlank)]
    public string Model { get; init; } = "Rock";
}
