using System.Globalization;
using Ambervale.Engine.Core;
using Ambervale.Engine.UI;
using Ambervale.Game.Core;
using Ambervale.Game.UI;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Cards;

/// <summary>
/// The card widget of the collection, the card window, the reward window and the automation window:
/// the card's caption, art, level, resource and copies, framed by its rarity, with the overlays of a
/// card that is not found yet or still locked. Refreshing it also applies the card's unlock rule and
/// recomputes its bonus multiplier from its level.
/// </summary>
public sealed class UpgradableCard : Component
{
    /// <summary>Fill colour of the copies bar while copies are missing, in the standard palette.</summary>
    public static Color PartialColor => Palette.Standard.ProgressPartial;

    /// <summary>The copy bar's colour, full or not, in the player's palette.</summary>
    private Color ProgressColor(bool full)
    {
        var palette = Palette.Of(World);
        return full ? palette.ProgressFull : palette.ProgressPartial;
    }

    /// <summary>The card shown.</summary>
    public CardProperties? _cardProperties;

    public TextLabel? _title;
    public TextLabel? _resourceType;
    public TextLabel? _level;
    public TextLabel? _count;
    public TextLabel? lockedText;

    /// <summary>A copy of the card's multiplier at the last refresh (1 when created).</summary>
    public int _bonusMultiplier = 1;

    public Image? _rarityBackground;
    public Image? _icon;
    public Slider? countProgress;

    /// <summary>Frames by rarity, indexed by <see cref="ItemRarity"/>.</summary>
    public Sprite?[] rarityArray = [];

    public SceneObject? _lockedBackground;
    public SceneObject? _notFoundBackground;

    /// <summary>The widget leaves its overlays and its copies bar alone (authored).</summary>
    public bool _excludeProgressBar;

    private bool _refreshing;

    protected override void OnEnabled()
    {
        if (_cardProperties is not null) UpdateStats();
    }

    /// <summary>Refreshes the widget from its card, applying the unlock rule and the multiplier rule.</summary>
    public void UpdateStats()
    {
        var card = _cardProperties;
        if (card is null || _refreshing) return;
        _refreshing = true;
        try
        {
            SetText(_title, card.Type);
            SetText(_level, "Level " + card.Level.ToString(CultureInfo.InvariantCulture));
            SetText(_resourceType, card.ResourceType.ToString());
            SetText(_count, card.Count.ToString(CultureInfo.InvariantCulture) + "/" + card.MaxCount.ToString(CultureInfo.InvariantCulture));
            _bonusMultiplier = card.BonusMultiplier;

            var world = World;
            card.ApplyUnlockRule(world.Scenes.ActiveScene.BuildIndex, LevelManager.Instance is { classicBuild: true });

            int rarity = (int)card.Rarity;
            if (_rarityBackground is not null && rarity < rarityArray.Length) _rarityBackground.Sprite = rarityArray[rarity];
            if (_icon is not null) _icon.Sprite = card.Sprite;
            if (countProgress is not null)
            {
                countProgress.MinValue = 0f;
                countProgress.MaxValue = card.MaxCount;
                countProgress.SetValueWithoutNotify(card.Count);
                countProgress.FillColor = countProgress.Value == countProgress.MaxValue ? ProgressColor(true) : ProgressColor(false);
            }

            bool locked = !card.Unlocked && !card.Found;
            if (!_excludeProgressBar)
            {
                if (card.Found)
                {
                    SetActive(_notFoundBackground, false);
                    SetActive(_lockedBackground, false);
                    SetActive(countProgress?.Object, true);
                }
                else if (card.Unlocked)
                {
                    SetActive(_notFoundBackground, true);
                    SetActive(_lockedBackground, false);
                    SetActive(countProgress?.Object, false);
                }
                else
                {
                    SetText(lockedText, "Castle " + card.RequiredCastle.ToString(CultureInfo.InvariantCulture));
                    SetActive(_notFoundBackground, false);
                    SetActive(_lockedBackground, true);
                    SetActive(countProgress?.Object, false);
                }
            }
            // A locked card's widget is switched off (its taps open nothing); once the card unlocks
            // the next refresh switches it on again.
            if (!_excludeProgressBar) Enabled = !locked;

            card.BonusMultiplier = card.LevelBonusMultiplier;
        }
        finally
        {
            _refreshing = false;
        }
    }

    /// <summary>
    /// The tap on the widget: fills the card window for this widget's card and toggles it. A locked
    /// card's widget is switched off and opens nothing. The flag is not used.
    /// </summary>
    public void OpenCloseInfo(bool flag)
    {
        var windows = ModalWindow_Manager.Instance;
        if (!Enabled || _cardProperties is null || windows is null) return;
        windows.UpdateCardInfoPopup(_cardProperties);
        windows.EnableWindow(windows._cardInfoPanel);
    }

    private static void SetText(TextLabel? label, string text)
    {
        if (label is not null) label.Text = text;
    }

    private static void SetActive(SceneObject? o, bool active)
    {
        if (SceneObject.Exists(o) && o!.ActiveSelf != active) o.SetActive(active);
    }
}
