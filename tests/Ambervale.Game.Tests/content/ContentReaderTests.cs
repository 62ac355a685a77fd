/*
 * Checks how content JSON is read: the messages for faulty text, the paths that name a place in a
 * file, and the values filled in for keys left out. The texts are inline and go through
 * ContentJson.Parse into records; the tests of usual values then pass those records to the content
 * parsers. The file name given along is only a label for messages, so nothing is read from disk.
 */
using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;
using Ambervale.Game.Content;
using Ambervale.Game.Tutorial;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Tests.Content;

public sealed class ContentReaderTests
{
    private const string Goblin = """{ "Goblin": { "Level": 1, "Health": 400 } }""";

    /// <summary>
    /// The result is dropped, since the callers only want the exception.
    /// </summary>
    private static void Read(string text) => ContentJson.Parse<Dictionary<string, EnemyJson>>(text, "enemies.json");

    /// <summary>A text of content/enemies.json and the whole message it stops with.</summary>
    public static TheoryData<string, string> Faults => new()
    {
        { """{ "Goblin": { "Level": 1, "Health": 400, "Health": 500 } }""", "enemies.json: $.Goblin.Health: the key \"Health\" is given twice" },
        { """{ "Goblin": { "Level": 1, "Health": 400, "drop": "gold" } }""", "enemies.json: $.Goblin.drop: \"gold\" is not a resource type (Gold, Topaz, Emerald, Chest or Gems)" },
        { """{ "Goblin": { "Level": 1, "Health": 400, "drop": "Gold, Topaz" } }""", "enemies.json: $.Goblin.drop: \"Gold, Topaz\" is not a resource type (Gold, Topaz, Emerald, Chest or Gems)" },
        { """{ "Goblin": { "Level": 1, "Health": 400, "drop": 1 } }""", "enemies.json: $.Goblin.drop: expected a resource type (Gold, Topaz, Emerald, Chest or Gems), found the number 1" },
        { """{ "Goblin": { "Level": 1, "Health": 400, "RewardValue": 1e50 } }""", "enemies.json: $.Goblin.RewardValue: expected a number, found the number 1e50" },
        { """{ "Goblin": { "Level": 1, "Health": null } }""", "enemies.json: $.Goblin.Health: expected a whole number, found null" },
        { """{ "Goblin": { "Level": 1 } }""", "enemies.json: $.Goblin.Health is missing (expected a whole number)" },
        { """{ "Big Goblin": { "Level": 1, "Health": 400, "look": { "size": 1, "colour": "red" } } }""", "enemies.json: $['Big Goblin'].look.colour: unknown key \"colour\" (expected one of shape, color, size)" },
        { """{ "Goblin": { "Level": 1, "Health": 400, "cards": [ { "card": "A", "count": 1 }, "B" ] } }""", "enemies.json: $.Goblin.cards[1]: expected an object, found the text \"B\"" },
        { """{ "$schema": 1, "Goblin": { "Level": 1, "Health": 400 } }""", "enemies.json: $.$schema: expected the file name of the file's JSON Schema (a text)" },
        { """[ { "Level": 1 } ]""", "enemies.json: $: the file must hold one JSON object" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AStructuralFaultIsOneLineWithTheFileThePathAndWhatBelongsThere(string text, string message)
    {
        // Throws accepts exactly InvalidDataException, not a derived type. The whole message is
        // compared, so any change of wording or path style has to be made in the Faults table as
        // well.
        var e = Assert.Throws<InvalidDataException>(() => Read(text));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void BrokenJsonIsNamedAsSuch()
    {
        // The text breaks off inside the inner object. Only the start of the message is compared,
        // which leaves the detail in the parentheses free to change.
        var e = Assert.Throws<InvalidDataException>(() => Read("""{ "Goblin": { "Level": 1, """));
        Assert.StartsWith("enemies.json: is not valid JSON (", e.Message);
    }

    [Fact]
    public void CommentsTrailingCommasAndTheSchemaKeyAreAccepted()
    {
        var file = ContentJson.Parse<Dictionary<string, EnemyJson>>("""
            {
              "$schema": "enemies.schema.json", // for editors
              /* the first enemy */
              "Goblin": { "Level": 2, "Health": 400, },
            }
            """, "enemies.json");

        // The schema key must not turn into an enemy of its own, although every other top-level
        // key does.
        Assert.Equal(["Goblin"], file.Keys);
        Assert.Equal((2, 400), (file["Goblin"].Level, file["Goblin"].Health));
    }

    /// <summary>
    /// Apart from the first, these keys hold characters that could be mistaken for path syntax:
    /// spaces, a quote, a dot, brackets and a backslash.
    /// </summary>
    [Theory]
    [InlineData("plain")]
    [InlineData("Level 1 Classic")]
    [InlineData("it's")]
    [InlineData("a.b")]
    [InlineData("[0]")]
    [InlineData("back\\slash")]
    public void APathNamesAnyKeySoItCanBeFollowedBack(string key)
    {
        // Built from the root inwards: for "plain" this is the member plain, its member cells,
        // then item 3, written $.plain.cells[3].
        string path = ContentPath.Item(ContentPath.Member(ContentPath.Member(ContentPath.Root, key), "cells"), 3);
        // A member step carries its key and -1, an item step carries null and its index. So the
        // key "[0]" must come back as a member, not as item 0.
        Assert.Equal([new ContentPathStep(key, -1), new ContentPathStep("cells", -1), new ContentPathStep(null, 3)], ContentPath.Steps(path));
        // Joining all three steps again must give the same text, so paths survive the trip in both
        // directions.
        Assert.Equal(path, ContentPath.Of(ContentPath.Steps(path), 3));
    }

    [Fact]
    public void ALevelWithOnlyItsRequiredKeysGetsTheUsualValues()
    {
        // Holds just the keys that a level cannot do without. Adding a required key to the level
        // format breaks this text, and a changed default breaks one of the checks below.
        var level = LevelContent.Parse(ContentJson.Parse<LevelFile>("""
            {
              "forge": { "card": "F" },
              "enemies": [ { "cell": [3, 3], "properties": "Goblin" } ],
              "shafts": [ { "cells": [[1, 9]], "properties": "Guard", "amount": 1, "price": 2, "speed": 0.5, "card": "S" } ],
              "castle": { "cells": [[5, 9]], "properties": "Guard" },
              "props": [ { "cell": [7, 3] } ]
            }
            """, "level.json"), "level.json", "Level_9");
        // The buildings are derived from the parsed level, not from the JSON, so the level has to
        // be parsed first.
        var buildings = BuildingsContent.Parse(level);

        Assert.Equal(new Vector2Int(10, 10), level.gridSize);
        // An enemy without a level gets 0, whereas shafts and the castle get 1.
        Assert.Equal(0, level.enemies[0].level);
        Assert.Equal(("Shaft", 1, ResourceType.Gold), (level.shafts[0].name, level.shafts[0].level, level.shafts[0].resource));
        Assert.Equal(("Castle", 1, ResourceType.Gold), (level.castle!.name, level.castle.level, level.castle.resource));
        Assert.Equal("Rock", level.props[0].model);
        var forge = buildings.forge!;
        Assert.Equal((5f, 0.5f, 100f, true), (forge.goldAmount, forge.speed, forge.basePrice, forge.collectionFlag));
        var shaft = buildings.shafts[0];
        // The shaft states none of these, and a health of 0 is what an unstated health reads as,
        // for the castle too.
        Assert.Equal((1, 1, ItemRarity.Common, false, 0), (shaft.orderNumber, shaft.requiredLevel, shaft.requiredRarity, shaft.rightSide, shaft.health));
        Assert.Empty(shaft.rewardCards);
        Assert.Equal(0, buildings.castle.health);
    }

    [Fact]
    public void AnEnemyAndATutorialStepWithOnlyTheirRequiredKeysGetTheUsualValues()
    {
        // An empty look is given on purpose: the object is there, but shape, colour and size must
        // still fall back.
        var enemies = ContentJson.Parse<Dictionary<string, EnemyJson>>("""{ "Goblin": { "Level": 1, "Health": 400, "look": {} } }""", "enemies.json");
        var properties = EnemiesContent.Parse(enemies, "enemies.json")["Goblin"];
        // The same records are read twice, once for the enemy's numbers and once for its drop and
        // appearance.
        var kind = EnemyKindsContent.Parse(enemies, "enemies.json", new HashSet<string>())["Goblin"];
        Assert.Equal(0f, properties.RewardValue);
        // The colour is compared with that of a fresh EnemyKind, so the default is not repeated
        // here as a number.
        Assert.Equal((ResourceType.Gold, ShapeKind.Sphere, new EnemyKind().color, 1f), (kind.drop, kind.shape, kind.color, kind.size));

        var tutorial = TutorialContent.Parse(ContentJson.Parse<TutorialFile>("""{ "steps": [ { "name": "a", "match": "Drag" } ] }""", "t.json"), "t.json", "Level_9");
        Assert.Equal((true, false, false), (tutorial.lockButtons, tutorial.deleteProgress, tutorial.autoCloseDialog));
        Assert.Empty(tutorial.locks);
        var step = tutorial.steps[0];
        // A step without a target gets the kind None rather than a null target, so step.target can
        // be read without a check.
        Assert.Equal(("", TutorialContent.TargetKind.None, Vector3.Zero, FingerAnimation.Direction.Y, 0f), (step.text, step.target.kind, step.offset, step.direction, step.minimumAmount));
        // One true flag is enough to fail this, but the failure does not say which one.
        Assert.False(step.additional || step.onUI || step.hideDialog || step.hideCursor || step.lockGeneration || step.targetBox || step.waitEnemyKill || step.enableForge);
    }
}
