using System.Text;
using Ambervale.Engine.Assets;
using Ambervale.Engine.Core;
using Ambervale.Engine.Stores;
using Ambervale.Game.Cards;

namespace Ambervale.Game.Persistence;

/// <summary>
/// The stored form of the card progress: one small record per card, keyed by the card's ID, in the
/// order of the collection it was built from. It is written to the save store as one value under
/// <see cref="SaveKey"/>, with the single property "CardSavesInfo".
/// </summary>
public sealed class CardSaver : DataAsset
{
    /// <summary>Save store key of the card record.</summary>
    public const string SaveKey = "cards_savekey";

    /// <summary>One record per card. Empty when created.</summary>
    public List<CardSaveProperties> CardSavesInfo = new();

    /// <summary>One card's progress, as stored: six named properties in this order.</summary>
    public sealed class CardSaveProperties
    {
        public string ID = "";
        public bool Unlocked;
        public bool Found;
        public int Level;
        public int Count;
        public int BonusMultiplier;

        public CardSaveProperties() { }

        public CardSaveProperties(CardProperties card)
        {
            ID = card.ID;
            Unlocked = card.Unlocked;
            Found = card.Found;
            Level = card.Level;
            Count = card.Count;
            BonusMultiplier = card.BonusMultiplier;
        }
    }

    /// <summary>Rebuilds <see cref="CardSavesInfo"/> from a list of cards (the collection), one record and one log line per card.</summary>
    public void SaveCardProperties(IReadOnlyList<CardProperties?>? cardProperties)
    {
        CardSavesInfo ??= new();
        CardSavesInfo.Clear();
        if (cardProperties is null) return;
        var log = World.Current?.Log;
        for (int i = 0; i < cardProperties.Count; i++)
        {
            var card = cardProperties[i];
            if (card is null) continue;
            var record = new CardSaveProperties(card);
            log?.Info(DescribeCard("<color=green> CardPropertiesSave\n</color>CardID:", card));
            CardSavesInfo.Add(record);
        }
    }

    /// <summary>
    /// Copies the stored records into the cards of a list (the collection). A card without a record
    /// keeps its current values; a record with an empty ID leaves the card's ID as it is.
    /// </summary>
    public void LoadCardProperties(IReadOnlyList<CardProperties?>? cardProperties)
    {
        if (cardProperties is null) return;
        var log = World.Current?.Log;
        for (int i = 0; i < cardProperties.Count; i++)
        {
            var card = cardProperties[i];
            if (card is null) continue;
            var record = ReturnCardSaveByID(card);
            if (record is null) continue;
            if (!string.IsNullOrEmpty(record.ID)) card.ID = record.ID;
            card.Unlocked = record.Unlocked;
            card.Found = record.Found;
            card.Level = record.Level;
            card.Count = record.Count;
            card.BonusMultiplier = record.BonusMultiplier;
            Mend(card);
            log?.Info(DescribeCard("<color=yellow> CardPropertiesLoad\n</color>CardID:", card));
        }
    }

    // A stored level outside the card's table, a count below zero or a multiplier below one is no card
    // the rules can make: each is mended to the nearest sound value and reported.
    private static void Mend(CardProperties card)
    {
        string field = "cards_savekey[" + card.ID + "]";
        if (card.Level < 1 || card.Level > card.MaxLevel)
        {
            int level = Math.Clamp(card.Level, 1, card.MaxLevel);
            Report(field + ".Level", card.Level + " read as " + level);
            card.Level = level;
        }
        if (card.Count < 0)
        {
            Report(field + ".Count", card.Count + " read as 0");
            card.Count = 0;
        }
        if (card.BonusMultiplier < 1)
        {
            Report(field + ".BonusMultiplier", card.BonusMultiplier + " read as " + card.LevelBonusMultiplier + ", its level's");
            card.BonusMultiplier = card.LevelBonusMultiplier;
        }
    }

    private static void Report(string field, string detail) => DataContainer.ReportCorrectionOf(World.Current, field, detail);

    /// <summary>
    /// The record for a card: the first record, in list order, whose ID contains the card's ID
    /// (ordinal, case-sensitive); none when there is no such record or no records at all.
    /// </summary>
    public CardSaveProperties? ReturnCardSaveByID(CardProperties? card)
    {
        // A card without an ID would match every record; it has no record instead.
        if (card is null || string.IsNullOrEmpty(card.ID) || CardSavesInfo is null || CardSavesInfo.Count == 0) return null;
        for (int i = 0; i < CardSavesInfo.Count; i++)
        {
            var record = CardSavesInfo[i];
            if (record?.ID is not null && record.ID.Contains(card.ID, StringComparison.Ordinal)) return record;
        }
        return null;
    }

    /// <summary>Builds the records from <paramref name="cards"/> and puts them into <paramref name="store"/> under <see cref="SaveKey"/> (memory only; the store's Save commits).</summary>
    public void WriteTo(SaveStore store, IReadOnlyList<CardProperties?>? cards)
    {
        SaveCardProperties(cards);
        store.SetRecord(SaveKey, this);
    }

    /// <summary>Replaces the records with the ones stored under <see cref="SaveKey"/>; false (and nothing changed) when the key is absent or unreadable.</summary>
    public bool ReadFrom(SaveStore store)
    {
        bool read = store.LoadInto(SaveKey, this);
        CardSavesInfo ??= new(); // a stored null list reads as no records
        return read;
    }

    private static string DescribeCard(string head, CardProperties card)
    {
        var sb = new StringBuilder(160);
        sb.Append(head).Append(card.ID)
            .Append("\nUnlocked: ").Append(card.Unlocked ? "<color=green>" : "<color=red>").Append(card.Unlocked ? "True" : "False")
            .Append("</color>\nFound: ").Append(card.Found ? "<color=green>" : "<color=red>").Append(card.Found ? "True" : "False")
            .Append("</color>\nLevel: ").Append(card.Level)
            .Append("\nCount: ").Append(card.Count)
            .Append("\nBonusMultiplier: ").Append(card.BonusMultiplier);
        return sb.ToString();
    }
}
