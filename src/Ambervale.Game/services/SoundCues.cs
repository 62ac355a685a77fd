using Ambervale.Engine.Audio;

namespace Ambervale.Game.Services;

/// <summary>
/// The names of the game's sounds, as the rules play them (<c>World.PlaySound(SoundCues.Coins)</c>).
/// How each one sounds is in the prefabs' sound design.
/// </summary>
public static class SoundCues
{
    public const string ButtonPress = "button_press";
    public const string BoxBought = "box_bought";
    public const string BoxLands = "box_lands";
    public const string BoxOpens = "box_opens";
    public const string HeroPickedUp = "hero_picked_up";
    public const string HeroDropped = "hero_dropped";
    public const string Merge = "merge";
    public const string Swap = "swap";
    public const string Hit = "hit";
    public const string RangedShot = "ranged_shot";
    public const string PriestBuff = "priest_buff";
    public const string EnemyDies = "enemy_dies";
    public const string Coins = "coins";
    public const string Gems = "gems";
    public const string ForgeBatch = "forge_batch";
    public const string BuildingUpgrade = "building_upgrade";
    public const string ShaftCollapse = "shaft_collapse";
    public const string ShaftActivated = "shaft_activated";
    public const string ShaftCollect = "shaft_collect";
    public const string Automation = "automation";
    public const string CastleFalls = "castle_falls";
    public const string KingdomPassed = "kingdom_passed";
    public const string CardRevealed = "card_revealed";
    public const string CardUpgraded = "card_upgraded";
    public const string WindowOpens = "window_opens";
    public const string WindowCloses = "window_closes";
    public const string PurchaseDone = "purchase_done";
    public const string TutorialStep = "tutorial_step";
    public const string NoConnection = "no_connection";

    /// <summary>The music loop.</summary>
    public const string Music = "music_loop";

    /// <summary>An automated shaft's cycle pays with the collect sound, softer (it comes by itself, again and again).</summary>
    public const float AutomatedCollectVolume = 0.35f;

    /// <summary>The pitch of a merge into <paramref name="level"/>: a step up the pentatonic ladder per level above 2, up to 7 steps.</summary>
    public static float MergePitch(int level) => AudioMath.Semitones(AudioMath.PentatonicStep(Math.Clamp(level - 2, 0, 7)));
}
