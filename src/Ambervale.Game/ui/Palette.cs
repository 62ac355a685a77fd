using Ambervale.Engine.Core;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.UI;

/// <summary>
/// The colours that carry a meaning (which class a hero is, whether a price can be paid, whether a
/// card is full), in two sets: the standard one and a colour-blind-safe one, picked by the player's
/// settings. In the safe set no two meanings rest on red against green: the Tank turns orange, the
/// Ranged hero sky blue (apart from each other, from the Priest's white and from every enemy's colour
/// under deuteranopia and protanopia as well), an unpayable price amber. Colour is never the only cue: heroes differ by shape and class badge too.
/// Text colours here keep at least 4.5:1 against the backgrounds they are drawn on.
/// </summary>
public sealed class Palette
{
    private readonly Color[] _classes;
    private readonly Color[] _emblems;

    private Palette(string name, Color[] classes, Color[] emblems, Color unaffordable, string unaffordableTag, Color progressFull, Color progressPartial)
    {
        Name = name;
        _classes = classes;
        _emblems = emblems;
        Unaffordable = unaffordable;
        UnaffordableTag = unaffordableTag;
        ProgressFull = progressFull;
        ProgressPartial = progressPartial;
    }

    /// <summary>The game's own colours.</summary>
    public static readonly Palette Standard = new(
        "standard",
        [new(0.95f, 0.95f, 1f), new(0.78f, 0.2f, 0.18f), new(0.2f, 0.68f, 0.3f)],
        [new(1f, 0.86f, 0.35f), new(0.35f, 0.55f, 0.95f), new(0.35f, 0.85f, 0.4f)],
        unaffordable: new(1f, 0f, 0f),
        unaffordableTag: "red",
        progressFull: new(0.26f, 1f, 0.19f),
        progressPartial: new(1f, 0.86f, 0.19f));

    /// <summary>Colours that stay apart for players with red-green colour blindness.</summary>
    public static readonly Palette ColourBlind = new(
        "colour-blind",
        [new(0.95f, 0.95f, 1f), new(0.9f, 0.6f, 0f), new(0.34f, 0.71f, 0.91f)],
        [new(0.95f, 0.95f, 1f), new(0.9f, 0.6f, 0f), new(0.34f, 0.71f, 0.91f)],
        unaffordable: new(1f, 0.76f, 0.25f),
        unaffordableTag: "#FFC240",
        progressFull: new(0.35f, 0.7f, 0.95f),
        progressPartial: new(0.95f, 0.62f, 0.1f));

    /// <summary>The palette the world's settings ask for (the standard one without settings).</summary>
    public static Palette Of(World? world) => GameSettings.Of(world)?.ColourBlindMode == true ? ColourBlind : Standard;

    public string Name { get; }

    /// <summary>A hero's body colour by class.</summary>
    public Color ClassColor(HeroClass heroClass) => _classes[Math.Clamp((int)heroClass, 0, _classes.Length - 1)];

    /// <summary>The emblem on a hero box's lid by the class inside.</summary>
    public Color BoxEmblem(HeroClass heroClass) => _emblems[Math.Clamp((int)heroClass, 0, _emblems.Length - 1)];

    /// <summary>A price the player cannot pay: still readable, told apart from the white of one they can.</summary>
    public Color Unaffordable { get; }

    /// <summary>The rich-text colour of an unpayable price ("red", or "#RRGGBB").</summary>
    public string UnaffordableTag { get; }

    /// <summary>
    /// A building's price on its upgrade button: white while it can be paid; pale grey on the greyed
    /// button while it cannot, still readable (the button's look says it cannot be pressed).
    /// </summary>
    public static Color BuildingPrice(bool affordable) => affordable ? Color.White : PriceOnDisabled;

    /// <summary>A price on a greyed (not interactable) button.</summary>
    public static readonly Color PriceOnDisabled = new(0.88f, 0.88f, 0.9f);

    /// <summary>A card's copy bar when the copies for the next level are all there, and while they are not.</summary>
    public Color ProgressFull { get; }
    public Color ProgressPartial { get; }
}
