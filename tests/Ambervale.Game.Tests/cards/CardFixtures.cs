/*
 * Builds the starting state for card tests: a world made current, cards, shipped content and a
 * temp folder. LoadShippedContent relies on ContentFolder, which climbs from the test binaries
 * until it meets a content folder. CardsTempFolder must be disposed, normally through using, or
 * its folder stays on disk.
 */
using Ambervale.Engine.Core;
using Ambervale.Engine.Timing;
using Ambervale.Game.Cards;
using Ambervale.Game.Content;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Tests;

/// <summary>Small builders shared by the card, chest, shop and card record tests.</summary>
internal static class CardFixtures
{
    public static World NewWorld()
    {
        // The fixed seed and hand-driven clock keep runs repeatable.
        var world = new World(new WorldOptions { Seed = 7, WallClock = new ManualWallClock() });
        world.MakeCurrent();
        return world;
    }

    public static CardProperties Card(string id, ItemRarity rarity = ItemRarity.Common, int level = 1, int count = 0,
        ResourceType resource = ResourceType.Gold)
    {
        var card = new CardProperties { ID = id, Title = id, Rarity = rarity, ResourceType = resource, Level = level, Count = count };
        // The multiplier is stored, so it is filled in once rarity and level are set: a common
        // card at level 2 gets 9.
        card.BonusMultiplier = card.LevelBonusMultiplier;
        return card;
    }

    /// <summary>The repository's content folder, found upwards from the test binaries.</summary>
    public static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            // A folder named content without the cards file is passed over.
            if (File.Exists(Path.Combine(candidate, CardContent.CardsFile))) return candidate;
        }
        throw new DirectoryNotFoundException("no content folder above " + AppContext.BaseDirectory);
    }

    public static CardContent LoadShippedContent(World world) => CardContent.Load(world, ContentFolder());
}

/// <summary>A fresh folder under the temp directory, deleted with its contents afterwards.</summary>
internal sealed class CardsTempFolder : IDisposable
{
    public CardsTempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ambervale-cards-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // Cleanup is best effort: a locked or already missing folder does not fail the test.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
