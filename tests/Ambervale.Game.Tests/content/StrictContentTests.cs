/*
 * Breaks one detail of the shipped content at a time and checks that both the loader and the
 * file's JSON Schema reject it. Each row of the table drives one run: the content is copied, one
 * fragment of one file is replaced, GameContent.Load has to throw, and the same edited file is
 * then validated against the schema that ContentSchemas.Kinds assigns to it. The search fragments
 * are literal shipped text, spacing included, so rewording a content file can mean updating its
 * row here.
 */
using Ambervale.Game.Content;

namespace Ambervale.Game.Tests.Content;

public sealed class StrictContentTests
{
    /// <summary>
    /// Broken copies of the shipped content: the file, the text replaced and its replacement, the
    /// JSON path the message must name and what it must say was expected.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Broken => new()
    {
        // Unknown and misspelt keys.
        { "heroes.json", "\"Delay\": 1.2,", "\"Delay\": 1.2, \"Dealy\": 1,", "$.Priest.Dealy", "unknown key \"Dealy\" (expected one of AttackType, Level, Delay, Damage, configurations)" },
        { "levels/Level_1.json", "\"collectionFlag\"", "\"colectionFlag\"", "$.forge.colectionFlag", "unknown key \"colectionFlag\"" },
        { "tutorial_Level_2.json", "\"lockGeneration\": true,", "\"lockGeneraton\": true,", "$.steps[1].lockGeneraton", "unknown key \"lockGeneraton\"" },
        { "cards.json", "\"requiredCastleHeroic\": 1,", "\"requiredCastleHeroik\": 1,", "$.cards[0].requiredCastleHeroik", "card 0 (Forge_Common_Gold): unknown property \"requiredCastleHeroik\"" },
        // Missing required keys, at the top and in a nested list entry.
        { "boxes.json", "\"knightPrice\": 10,", "", "$", "\"knightPrice\" is missing (expected a number)" },
        { "levels/Level_2.json", "\"properties\": \"ShaftGuard\",", "", "$.shafts[0].properties is missing", "(expected a text)" },
        { "chests.json", "{ \"card\": \"Topazmine_Common_Topaz\", \"count\": 2 }", "{ \"card\": \"Topazmine_Common_Topaz\" }", "$.chests[0].rewardList[1][0].count", "chest 0 (Wooden), bundle 1, entry 0: \"count\" is missing" },
        // Wrong types.
        { "build.json", "\"exclude\": false", "\"exclude\": \"no\"", "$.levels[0].exclude", "expected true or false, found the text \"no\"" },
        { "services.json", "\"timeoutSeconds\": 10", "\"timeoutSeconds\": \"10\"", "$.probe.timeoutSeconds", "expected a number, found the text \"10\"" },
        { "levels/Level_3.json", "\"level\": 1,", "\"level\": 1.5,", "$.shafts[0].level", "expected a whole number, found the number 1.5" },
        { "tutorial_Level_1.json", "\"match\": \"Open_Box\"", "\"match\": \"Open_Bx\"", "$.steps[1].match", "\"Open_Bx\" is not a tutorial step (" },
        { "enemies.json", "\"drop\": \"Topaz\"", "\"drop\": \"topaz\"", "$.Troll.drop", "\"topaz\" is not a resource type (Gold, Topaz, Emerald, Chest or Gems)" },
        { "kingdom_rewards.json", "\"finishedKingdom\": 2,", "\"finishedKingdom\": [2],", "$.kingdomRewards[1].finishedKingdom", "kingdom reward 1: \"finishedKingdom\" must be a whole number, found a list" },
        // Out of range.
        { "enemies.json", "\"size\": 0.9", "\"size\": 3", "$.Goblin.look.size", "must be between 0.5 and 1.5" },
        { "levels/Level_4.json", "\"orderNumber\": 4,", "\"orderNumber\": 5,", "$.shafts[0].orderNumber", "must be 1, 2, 3 or 4" },
        { "vibration.json", "\"intensity\": 0.6", "\"intensity\": 1.6", "$.presets[2].intensity", "must lie between 0 and 1" },
        { "shop.json", "\"interval\": 1800", "\"interval\": 0", "$.items[0].offer.interval", "item 0 (FreeChestItem), \"offer\": \"interval\" must be above 0 and below 3600" },
        { "heroes.json", "\"Level\": 1, \"Delay\": 1.5", "\"Level\": 0, \"Delay\": 1.5", "$.Tank.Level", "\"Tank\".Level must be at least 1" },
        // The schema key itself, when it is not a file name.
        { "levels/Level 1 Classic.json", "\"$schema\": \"level.schema.json\"", "\"$schema\": true", "$.$schema", "expected the file name of the file's JSON Schema" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenFileStopsTheStartNamingTheFileThePathAndTheExpectationAndFailsItsSchema(
        string file, string from, string to, string jsonPath, string expected)
    {
        using var content = new ContentCopy();
        // The returned path serves twice: as the prefix the loader's message must carry and as the
        // key that finds the file's schema kind below. It therefore has to be spelt exactly as the
        // loader and FilesIn spell it.
        string path = content.Edit(file, from, to);

        var e = Assert.Throws<InvalidDataException>(() => GameContent.Load(content.Directory));

        // The path column is compared as a prefix. The row with a bare "$" would accept a fault
        // anywhere in the file, so there the expected text does the real work, while the
        // "properties is missing" row carries part of the wording in its path.
        Assert.StartsWith(path + ": " + jsonPath, e.Message);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        // The whole complaint has to fit on one line, whatever the kind of fault.
        Assert.DoesNotContain('\n', e.Message);

        // Single throws on no match as well as on two, so this also requires the edited file to
        // belong to exactly one schema kind.
        var kind = ContentSchemas.Kinds.Single(k => k.FilesIn(content.Directory).Contains(path));
        var schema = SchemaChecks.Load(content.File(kind.SchemaFile));
        using var doc = SchemaChecks.Parse(File.ReadAllText(path));
        // Only the presence of an error is compared, not its wording or place. This keeps the
        // schema as strict as the loader for these faults: a rule added to one alone fails here
        // once it has a row.
        Assert.NotEmpty(SchemaChecks.Errors(schema, doc.RootElement));
    }
}
