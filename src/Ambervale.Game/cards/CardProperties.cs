using Ambervale.Engine.Assets;
using Ambervale.Engine.UI;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Cards;

/// <summary>
/// One card of the game: tied to a building kind through its resource type, it carries a rarity, a
/// level, the copies held towards the next level and the bonus multiplier its building applies.
/// One shared instance per card lives in the world's assets as "cards/&lt;ID&gt;"; the collection,
/// rewards, chests and buildings all point at that instance.
/// </summary>
public sealed class CardProperties : DataAsset
{
    /// <summary>Copies needed at levels 1 to 7 unless the card carries its own table.</summary>
    public static readonly int[] DefaultMaxCountOnLevel = [2, 5, 10, 20, 50, 100, 200];

    /// <summary>Base factor per rarity unless the card carries its own table (Common 3 … Epic 6; the fifth entry is unused).</summary>
    public static readonly int[] DefaultStandardBonus = [3, 4, 5, 6, 7];

    private Sprite? _sprite;
    private string _id = "";
    private bool _unlocked;
    private bool _found;
    private int _requiredCastle;
    private int _requiredCastleHeroic;
    private string _title = "";
    private string _type = "";
    private string _description = "";
    private ItemRarity _rarity;
    private ResourceType _resourceType;
    private int _level = 1;
    private int _count;
    private int _bonusMultiplier;

    private int[] maxCountOnLevel;

    /// <summary>The base factor per rarity, indexed by <see cref="Rarity"/>.</summary>
    public int[] StandardBonus;

    public CardProperties()
    {
        maxCountOnLevel = (int[])DefaultMaxCountOnLevel.Clone();
        StandardBonus = (int[])DefaultStandardBonus.Clone();
        _bonusMultiplier = StandardBonus[0];
    }

    public Sprite? Sprite { get => _sprite; set => _sprite = value; }

    /// <summary>Identity that stored records are matched against (Title_Rarity_Resource).</summary>
    public string ID { get => _id; set => _id = value ?? ""; }

    public bool Unlocked { get => _unlocked; set => _unlocked = value; }
    public bool Found { get => _found; set => _found = value; }

    /// <summary>Level scene build index from which the card unlocks in the classic build; shown on a locked card.</summary>
    public int RequiredCastle { get => _requiredCastle; set => _requiredCastle = value; }

    /// <summary>The same threshold in the other build.</summary>
    public int RequiredCastleHeroic { get => _requiredCastleHeroic; set => _requiredCastleHeroic = value; }

    public string Title { get => _title; set => _title = value ?? ""; }
    public string Type { get => _type; set => _type = value ?? ""; }
    public string Description { get => _description; set => _description = value ?? ""; }
    public ItemRarity Rarity { get => _rarity; set => _rarity = value; }
    public ResourceType ResourceType { get => _resourceType; set => _resourceType = value; }

    /// <summary>Card level, from 1.</summary>
    public int Level { get => _level; set => _level = value; }

    /// <summary>Copies held towards the next level.</summary>
    public int Count { get => _count; set => _count = value; }

    /// <summary>Factor the boosted building applies to its output.</summary>
    public int BonusMultiplier { get => _bonusMultiplier; set => _bonusMultiplier = value; }

    /// <summary>
    /// Copies needed at the current level. A level outside the table (a stored record from a
    /// damaged save, or a card pushed past the top level) reads the nearest entry instead of failing.
    /// </summary>
    public int MaxCount => maxCountOnLevel[Math.Clamp(_level - 1, 0, maxCountOnLevel.Length - 1)];

    /// <summary>Highest level the copies table describes (7 with the default table).</summary>
    public int MaxLevel => maxCountOnLevel.Length;

    /// <summary>True at the top level: there is no further step to upgrade to.</summary>
    public bool IsMaxLevel => _level >= maxCountOnLevel.Length;

    /// <summary>The base factor of this card's rarity (<c>StandardBonus[Rarity]</c>).</summary>
    public int BaseFactor => StandardBonus[Math.Clamp((int)_rarity, 0, StandardBonus.Length - 1)];

    /// <summary>The multiplier the card's level gives: the base factor raised to <see cref="Level"/>.</summary>
    public int LevelBonusMultiplier => Power(BaseFactor, _level);

    /// <summary>The multiplier after the next upgrade (shown in the card window).</summary>
    public int NextBonusMultiplier => _bonusMultiplier * BaseFactor;

    /// <summary>Enough copies for the next level.</summary>
    public bool CanUpgrade => _count >= MaxCount;

    /// <summary>Gems that buy the missing copies: one per copy for a common card, four for an epic one.</summary>
    public int GemPriceForMissingCopies => Math.Max(0, MaxCount - _count) * ((int)_rarity + 1);

    /// <summary>The copies table of this card (read only).</summary>
    public IReadOnlyList<int> MaxCountOnLevel => maxCountOnLevel;

    /// <summary>Authoring: gives the card its own copies table instead of the default one.</summary>
    internal void SetMaxCountOnLevel(IReadOnlyList<int> table)
    {
        if (table.Count == 0) throw new ArgumentException("the copies table needs at least one level", nameof(table));
        maxCountOnLevel = [.. table];
    }

    /// <summary>Adds copies received from a reward.</summary>
    public void AddCopies(int copies) => _count += copies;

    /// <summary>
    /// One upgrade with copies: <c>Count −= MaxCount</c> of the old level, <c>Level += 1</c>,
    /// <c>BonusMultiplier ×=</c> the rarity's base factor. Like the window's button, this does not
    /// test the copies; it only refuses at the top level (returns false), where the copies table
    /// has no further entry.
    /// </summary>
    public bool Upgrade()
    {
        if (IsMaxLevel) return false;
        _count -= MaxCount;
        _level += 1;
        _bonusMultiplier *= BaseFactor;
        return true;
    }

    /// <summary>
    /// The unlock rule applied whenever a card widget refreshes: the card unlocks once the active
    /// level scene's build index reaches its threshold, and becomes found with it when it already
    /// holds copies.
    /// </summary>
    public void ApplyUnlockRule(int activeSceneBuildIndex, bool classicBuild)
    {
        int threshold = classicBuild ? _requiredCastle : _requiredCastleHeroic;
        if (activeSceneBuildIndex < threshold) return;
        _unlocked = true;
        if (_count > 0) _found = true;
    }

    /// <summary>Back to the initial state: level 1, no copies, locked, not found, the level-1 multiplier.</summary>
    public void ResetProgress()
    {
        _count = 0;
        _level = 1;
        _found = false;
        _unlocked = false;
        _bonusMultiplier = BaseFactor;
    }

    private static int Power(int factor, int exponent)
    {
        int result = 1;
        for (int i = 0; i < exponent; i++) result *= factor;
        return result;
    }
}
