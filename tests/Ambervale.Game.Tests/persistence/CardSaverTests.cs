/*
 * Checks how CardSaver turns cards into records and back, both in memory and through a SaveStore
 * on disk. Saving fills CardSavesInfo from a list of cards, WriteTo and ReadFrom move the records
 * into and out of a store, and LoadCardProperties copies them onto cards, so reading and applying
 * are separate steps. Tests that look at the log make their world first, because the saver is
 * handed no world and yet its lines reach that world's sink. The recursive helpers at the end
 * search the saved JSON without relying on how deep the store nests a value.
 */
using System.Text.Json;
using Ambervale.Engine.Core;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Stores;
using Ambervale.Game.Cards;
using Ambervale.Game.Host;
using Ambervale.Game.Persistence;
using static Ambervale.Game.Core.EnumKeeper;
using static Ambervale.Game.Tests.CardFixtures;

namespace Ambervale.Game.Tests;

public class CardSaverTests
{
    /// <summary>
    /// The sink is attached before the world is handed out, so it also holds whatever loading
    /// content logs later; a test that does so has to filter the entries.
    /// </summary>
    private static (World world, CaptureLogSink log) WorldWithLog()
    {
        var world = NewWorld();
        var log = new CaptureLogSink();
        world.Log.AddSink(log);
        return (world, log);
    }

    /// <summary>
    /// The multiplier is 7 at whatever level is asked for, so a test that compares multipliers
    /// after a load builds its own record instead.
    /// </summary>
    private static CardSaver.CardSaveProperties Record(string id, int level, int count = 0, bool found = true) =>
        new() { ID = id, Unlocked = true, Found = found, Level = level, Count = count, BonusMultiplier = 7 };

    [Fact]
    public void Saving_the_shipped_collection_of_ten_cards_makes_ten_records_and_ten_log_lines_in_collection_order()
    {
        var (world, log) = WorldWithLog();
        var content = LoadShippedContent(world);
        var cards = content.CardHolder.CollectedCards;
        Assert.Equal(10, cards.Count);
        // Gives the second card values set here, so the check on record 1 shows that live card
        // state is copied.
        cards[1].Count = 4;
        cards[1].Unlocked = true;

        var saver = new CardSaver();
        saver.SaveCardProperties(cards);

        Assert.Equal(cards.Select(c => c.ID), saver.CardSavesInfo.Select(r => r.ID));
        Assert.Equal(4, saver.CardSavesInfo[1].Count);
        Assert.True(saver.CardSavesInfo[1].Unlocked);
        // Keeps the save lines only, because loading the content may log to the same sink.
        var lines = log.Entries.Where(e => e.Message.Contains("CardPropertiesSave", StringComparison.Ordinal)).ToList();
        Assert.Equal(10, lines.Count);
        // The trailing line break makes the ID match to its end: without it, an ID that merely
        // begins with this one would pass too.
        for (int i = 0; i < cards.Count; i++)
            Assert.Contains("CardID:" + cards[i].ID + "\n", lines[i].Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_save_line_and_the_load_line_carry_every_value_with_their_colours()
    {
        // Entries 0 and 1 are compared by position below, so nothing else may log between making
        // this world and the load.
        var (_, log) = WorldWithLog();
        var card = Card("Forge_Common_Gold", level: 2, count: 1);
        card.Unlocked = true;

        var saver = new CardSaver();
        saver.SaveCardProperties([card]);
        // Loads the record just saved onto the same card, so the values stay equal and the two
        // lines differ only in their heading and its colour.
        saver.LoadCardProperties([card]);

        Assert.Equal(
            "<color=green> CardPropertiesSave\n</color>CardID:Forge_Common_Gold\nUnlocked: <color=green>True</color>\n" +
            "Found: <color=red>False</color>\nLevel: 2\nCount: 1\nBonusMultiplier: 9",
            log.Entries[0].Message);
        Assert.Equal(
            "<color=yellow> CardPropertiesLoad\n</color>CardID:Forge_Common_Gold\nUnlocked: <color=green>True</color>\n" +
            "Found: <color=red>False</color>\nLevel: 2\nCount: 1\nBonusMultiplier: 9",
            log.Entries[1].Message);
    }

    [Fact]
    public void A_record_whose_id_contains_the_card_id_and_comes_first_is_taken_together_with_its_id()
    {
        WorldWithLog();
        // The nested braces add to the list the saver already holds rather than assigning a new
        // one. The longer ID goes in first because the lookup returns the first record whose ID
        // contains the card's: "Forge_Common_GoldX" contains "Forge_Common_Gold", so the exact
        // match behind it is not reached.
        var saver = new CardSaver { CardSavesInfo = { Record("Forge_Common_GoldX", level: 3), Record("Forge_Common_Gold", level: 2) } };
        var card = Card("Forge_Common_Gold");

        Assert.Same(saver.CardSavesInfo[0], saver.ReturnCardSaveByID(card));
        saver.LoadCardProperties([card]);

        // Loading overwrites the ID as well as the level, so from here on the card carries the
        // longer ID.
        Assert.Equal(("Forge_Common_GoldX", 3), (card.ID, card.Level));
    }

    [Fact]
    public void The_lookup_is_ordinal_and_case_sensitive_and_a_card_without_an_id_has_no_record()
    {
        // Differs from the card's ID in letter case alone, so a lookup that ignored case would
        // find it.
        var saver = new CardSaver { CardSavesInfo = { Record("forge_common_gold", level: 3) } };

        Assert.Null(saver.ReturnCardSaveByID(Card("Forge_Common_Gold")));
        Assert.Null(saver.ReturnCardSaveByID(Card("")));
        Assert.Null(new CardSaver().ReturnCardSaveByID(Card("Forge_Common_Gold")));
    }

    [Fact]
    public void Loading_copies_the_records_into_their_cards_and_leaves_cards_without_a_record_as_authored()
    {
        var (_, log) = WorldWithLog();
        var saved = Card("Goldmine_Common_Gold");
        var added = Card("Topazmine_Rare_Topaz", ItemRarity.Rare);
        // Only the first card gets a record, and its values differ from those the card starts
        // with, so each compared field shows a copy.
        var saver = new CardSaver
        {
            CardSavesInfo = { new() { ID = "Goldmine_Common_Gold", Unlocked = true, Found = true, Level = 3, Count = 4, BonusMultiplier = 27 } },
        };

        saver.LoadCardProperties([saved, added]);

        Assert.Equal((true, true, 3, 4, 27), (saved.Unlocked, saved.Found, saved.Level, saved.Count, saved.BonusMultiplier));
        Assert.Equal((false, false, 1, 0, 5), (added.Unlocked, added.Found, added.Level, added.Count, added.BonusMultiplier));
        // A card without a record is passed over before the logging, so two cards give one line.
        Assert.Single(log.Entries);
    }

    [Fact]
    public void Loading_with_no_records_changes_nothing_and_logs_nothing()
    {
        var (_, log) = WorldWithLog();
        var card = Card("Forge_Common_Gold", level: 2, count: 1);

        new CardSaver().LoadCardProperties([card]);

        Assert.Equal((2, 1, 9, false, false), (card.Level, card.Count, card.BonusMultiplier, card.Unlocked, card.Found));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void The_card_record_survives_a_restart_through_the_save_store_and_comes_back_to_the_shared_cards()
    {
        using var folder = new CardsTempFolder();

        // First run: progress on two cards, written under the card key and committed.
        {
            var world = NewWorld();
            var content = LoadShippedContent(world);
            // The asset is the same object as the card in the collection, so changes made here are
            // what WriteTo sees.
            var forge = world.Assets.Get<CardProperties>("cards/Forge_Common_Gold");
            // Three copies and one upgrade leave level 2 with 1 copy, as the second run expects:
            // the upgrade used up two.
            forge.AddCopies(3);
            forge.Upgrade();
            forge.Unlocked = forge.Found = true;
            var epic = world.Assets.Get<CardProperties>("cards/Forge_Epic_Gold");
            epic.Unlocked = true;

            var store = new SaveStore(GameHost.Product, folder.Path, "save.json", world.Log, world.Assets, world.WallClock);
            // WriteTo only hands the records to the store; the Save on the next line puts them on
            // disk, where the second run looks.
            new CardSaver().WriteTo(store, content.CardHolder.CollectedCards);
            Assert.True(store.Save().Succeeded);
        }

        // Second run: fresh content, the record read back from disk and applied.
        {
            // A new world and newly loaded content hold none of the first run's progress, so what
            // is asserted below can only come from the file in the shared folder.
            var world = NewWorld();
            var content = LoadShippedContent(world);
            var store = new SaveStore(GameHost.Product, folder.Path, "save.json", world.Log, world.Assets, world.WallClock);
            var saver = new CardSaver();

            Assert.True(saver.ReadFrom(store));
            Assert.Equal(10, saver.CardSavesInfo.Count);
            saver.LoadCardProperties(content.CardHolder.CollectedCards);

            var forge = world.Assets.Get<CardProperties>("cards/Forge_Common_Gold");
            // Ties the asset to the collection: the load went through the collection, while the
            // checks below read the asset.
            Assert.Same(content.CardHolder.CollectedCards[0], forge);
            Assert.Equal((2, 1, 9, true, true), (forge.Level, forge.Count, forge.BonusMultiplier, forge.Unlocked, forge.Found));
            var epic = world.Assets.Get<CardProperties>("cards/Forge_Epic_Gold");
            Assert.Equal((1, 0, 6, true, false), (epic.Level, epic.Count, epic.BonusMultiplier, epic.Unlocked, epic.Found));
        }
    }

    [Fact]
    public void The_stored_form_is_one_value_with_CardSavesInfo_whose_records_have_six_named_properties_in_order()
    {
        using var folder = new CardsTempFolder();
        var world = NewWorld();
        var store = new SaveStore(GameHost.Product, folder.Path, "save.json", world.Log, world.Assets, world.WallClock);
        var card = Card("Forge_Common_Gold", count: 1);
        new CardSaver().WriteTo(store, [card]);
        Assert.True(store.Save().Succeeded);

        // The elements found below point into this document, so it has to stay undisposed until
        // the last assertion.
        using var doc = JsonDocument.Parse(File.ReadAllBytes(store.FilePath));
        var value = FindProperty(doc.RootElement, CardSaver.SaveKey) ?? throw new Xunit.Sdk.XunitException("no card key in the file");
        // Whatever wrapping the store puts around a value, inside it is the saver with one property.
        var saver = ObjectHolding(value, "CardSavesInfo") ?? throw new Xunit.Sdk.XunitException("no CardSavesInfo under the card key");
        // Comparing the whole list of names also fails on an extra property, which a lookup by
        // name would miss.
        Assert.Equal(["CardSavesInfo"], saver.EnumerateObject().Select(p => p.Name));
        var first = saver.GetProperty("CardSavesInfo")[0];
        Assert.Equal(["ID", "Unlocked", "Found", "Level", "Count", "BonusMultiplier"], first.EnumerateObject().Select(p => p.Name));
        Assert.Equal("Forge_Common_Gold", first.GetProperty("ID").GetString());
        Assert.Equal(1, first.GetProperty("Count").GetInt32());
    }

    /// <summary>A stored record as another version of the game might have written it.</summary>
    private sealed class OtherRecord
    {
        /// <summary>
        /// Level stands before ID, Shine is unknown to the real record, and the other four
        /// properties are absent, which covers the three cases in one record.
        /// </summary>
        public int Level = 4;
        public string Shine = "extra";
        public string ID = "Goldmine_Common_Gold";
    }

    private sealed class OtherSaver
    {
        public int Version = 2;
        public List<OtherRecord> CardSavesInfo = [new()];
    }

    [Fact]
    public void Reading_takes_properties_in_any_order_skips_unknown_ones_and_leaves_absent_ones_at_their_defaults()
    {
        using var folder = new CardsTempFolder();
        var world = NewWorld();
        var store = new SaveStore(GameHost.Product, folder.Path, "save.json", world.Log, world.Assets, world.WallClock);
        // No Save follows: ReadFrom gets the record from the store's memory, and no file is
        // needed.
        store.SetRecord(CardSaver.SaveKey, new OtherSaver());
        // Two records are present beforehand, so finding a single one afterwards proves that
        // reading replaces the list instead of adding to it.
        var saver = new CardSaver { CardSavesInfo = { Record("Old", 1), Record("Older", 1) } };

        Assert.True(saver.ReadFrom(store));

        var only = Assert.Single(saver.CardSavesInfo);
        Assert.Equal(("Goldmine_Common_Gold", 4, false, false, 0, 0),
            (only.ID, only.Level, only.Unlocked, only.Found, only.Count, only.BonusMultiplier));
    }

    [Fact]
    public void Without_a_stored_card_record_the_saver_keeps_its_records()
    {
        using var folder = new CardsTempFolder();
        var world = NewWorld();
        var store = new SaveStore(GameHost.Product, folder.Path, "save.json", world.Log, world.Assets, world.WallClock);
        var saver = new CardSaver { CardSavesInfo = { Record("Forge_Common_Gold", 2) } };

        // False tells the caller that the key is absent, and the list stays as it was instead of
        // being emptied.
        Assert.False(saver.ReadFrom(store));
        Assert.Single(saver.CardSavesInfo);
    }

    /// <summary>
    /// Returns the outermost object that has the property, not the property's value, searching
    /// depth first. It goes through nested objects only, so an object inside an array is not found.
    /// </summary>
    private static JsonElement? ObjectHolding(JsonElement e, string name)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        if (e.TryGetProperty(name, out _)) return e;
        foreach (var p in e.EnumerateObject())
            if (ObjectHolding(p.Value, name) is { } inner) return inner;
        return null;
    }

    /// <summary>
    /// Returns the value of the first property with this name, depth first and through arrays too.
    /// A property whose value is JSON null still counts as found, since its element is not a C#
    /// null.
    /// </summary>
    private static JsonElement? FindProperty(JsonElement e, string name)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            foreach (var p in e.EnumerateObject())
            {
                if (p.Name == name) return p.Value;
                // Each value is searched before the next sibling is looked at: for "k" in
                // {"a":{"k":1},"k":2} the result is 1.
                var inner = FindProperty(p.Value, name);
                if (inner is not null) return inner;
            }
        }
        else if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray())
            {
                var inner = FindProperty(item, name);
                if (inner is not null) return inner;
            }
        }
        return null;
    }
}
