/*
 * Gives the tutorial JSON its typed shape: TutorialFile holds the settings, the locks and a list
 * of TutorialStepJson, whose targets are TutorialTargetJson entries. TutorialContent deserializes
 * into these classes and copies the values into its own entries, so a property added here has no
 * effect there until Parse copies it. The serializer itself does not enforce the length, pattern
 * and range attributes, and Parse makes matching checks in code.
 */
using System.ComponentModel;
using System.ComponentModel.DataAnnotations;
using System.Numerics;
using System.Text.Json.Serialization;
using Ambervale.Engine.Core;
using Ambervale.Game.Tutorial;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Content;

/// <summary>A first-play tutorial (content/tutorial_&lt;scene name&gt;.json) as written.</summary>
[Description("The first-play tutorial of a level scene: its steps in order and the buttons it locks.")]
public sealed class TutorialFile
{
    /// <summary>
    /// Defaults to true, so a file that leaves the key out still locks its buttons.
    /// </summary>
    [JsonPropertyName("lockButtons"), Description("The locked buttons stay locked until their step.")]
    public bool LockButtons { get; init; } = true;

    [JsonPropertyName("deleteProgress"), Description("The level's saved progress is dropped when the tutorial starts.")]
    public bool DeleteProgress { get; init; }

    [JsonPropertyName("autoCloseDialog")]
    public bool AutoCloseDialog { get; init; }

    /// <summary>
    /// The schema allows just these lock names, the same as TutorialContent.LockNames, and its
    /// pattern asks for at least one non-whitespace character in each button name. Leaving the key
    /// out gives an empty dictionary, and so no locks.
    /// </summary>
    [JsonPropertyName("locks"), Description("The buttons the four locks cover, by lock name (a button's driver name or \"OWNER/NAME\")."),
     SchemaAddition("""{ "propertyNames": { "enum": ["KnightGenerate", "CardsPanel", "doubleReward", "BankPanel"] }, "additionalProperties": { "pattern": "\\S" } }""")]
    public IReadOnlyDictionary<string, string> Locks { get; init; } = new Dictionary<string, string>(StringComparer.Ordinal);

    /// <summary>
    /// The key must be present, but an empty list still satisfies "required"; Parse refuses that
    /// case itself.
    /// </summary>
    [JsonPropertyName("steps"), MinLength(1)]
    public required IReadOnlyList<TutorialStepJson> Steps { get; init; }
}

/// <summary>
/// Only the name and the match are required. A step with just those two passes Parse, as the rest
/// fall back to their defaults.
/// </summary>
public sealed class TutorialStepJson
{
    [JsonPropertyName("name"), RegularExpression(ContentSchemas.NotBlank)]
    public required string Name { get; init; }

    /// <summary>
    /// Required because a missing value would otherwise become the enum's zero, Generate_Hero,
    /// without any error.
    /// </summary>
    [JsonPropertyName("match"), Description("What the player does to finish the step.")]
    public required TutorialSteps Match { get; init; }

    [JsonPropertyName("additional")]
    public bool Additional { get; init; }

    [JsonPropertyName("text"), Description("The dialog's text.")]
    public string Text { get; init; } = "";

    /// <summary>
    /// Null means the key was left out, which Parse turns into TargetEntry.None. With onUI set, a
    /// target is needed and it may not be a cell.
    /// </summary>
    [JsonPropertyName("target"), Description("What the cursor points at; a board step without one picks its target from the board.")]
    public TutorialTargetJson? Target { get; init; }

    /// <summary>
    /// Each entry must meet the same one-form rule as the target, and their order is kept.
    /// </summary>
    [JsonPropertyName("alternatives"), Description("Targets tried in turn when the target's cell is taken.")]
    public IReadOnlyList<TutorialTargetJson> Alternatives { get; init; } = [];

    [JsonPropertyName("offset"), Description("The cursor's offset from its target.")]
    public Vector3 Offset { get; init; }

    [JsonPropertyName("direction"), Description("The axis the cursor swings along.")]
    public FingerAnimation.Direction Direction { get; init; } = FingerAnimation.Direction.Y;

    [JsonPropertyName("onUI"), Description("The step points the screen cursor at a button or panel, not the board cursor.")]
    public bool OnUI { get; init; }

    [JsonPropertyName("hideDialog")]
    public bool HideDialog { get; init; }

    [JsonPropertyName("hideCursor")]
    public bool HideCursor { get; init; }

    [JsonPropertyName("lockGeneration")]
    public bool LockGeneration { get; init; }

    [JsonPropertyName("targetBox")]
    public bool TargetBox { get; init; }

    [JsonPropertyName("waitEnemyKill")]
    public bool WaitEnemyKill { get; init; }

    [JsonPropertyName("enableForge")]
    public bool EnableForge { get; init; }

    /// <summary>
    /// Zero is allowed and is the default; Parse rejects anything below it.
    /// </summary>
    [JsonPropertyName("minimumAmount"), Description("The gold the step waits for before it shows."), Range(0d, double.MaxValue)]
    public float MinimumAmount { get; init; }
}

/// <summary>Exactly one of a board cell, a button or an object.</summary>
[SchemaAddition("""{ "minProperties": 1, "maxProperties": 1 }""")]
public sealed class TutorialTargetJson
{
    /// <summary>
    /// Nullable so that a missing cell differs from one with default coordinates; otherwise the
    /// count of forms in TutorialContent.Target would include a cell every time. That method also
    /// checks that both coordinates are odd and at least 1.
    /// </summary>
    [JsonPropertyName("cell"), Description("A playable board cell [x, y].")]
    public Vector2Int? Cell { get; init; }

    [JsonPropertyName("button"), Description("A button by the name the driver uses (\"knightButton\" or \"OWNER/NAME\")."), RegularExpression(ContentSchemas.NotBlank)]
    public string? Button { get; init; }

    /// <summary>
    /// The JSON key is "object", and error messages use that key rather than the property's name.
    /// </summary>
    [JsonPropertyName("object"), Description("Any object by name (\"TopazShaft\"), or \"OWNER/NAME\" for an object somewhere under another."), RegularExpression(ContentSchemas.NotBlank)]
    public string? ObjectName { get; init; }
}
