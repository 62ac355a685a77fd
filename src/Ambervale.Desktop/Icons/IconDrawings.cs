/*
 * Paints the game's icons as flat shapes, with no image files involved. IconAtlas.Build takes a
 * table like the one All returns: for each entry it points the painter at a fresh cell and then
 * calls the drawer. A drawer builds its picture from back to front, so a later shape covers an
 * earlier one and the order of calls is part of the drawing. Icons that differ in colour or
 * richness share one method, with the arguments bound by lambdas in the table. The drawers keep no
 * state; what they share is the painter they are handed.
 */
using RlColor = Raylib_cs.Color;

namespace Ambervale.Desktop.Icons;

/// <summary>
/// One method per icon, each drawing on a 128 × 128 design canvas. <see cref="All"/> maps sprite
/// names to drawers; to add an icon write a method and add a line there.
/// </summary>
internal static class IconDrawings
{
    /// <summary>
    /// Builds a new dictionary on each call. Names match by exact case, and because entries are set
    /// through the indexer, a repeated name would quietly replace the earlier drawer instead of
    /// throwing. The number of entries sets the atlas height: 51 entries at 8 per row give (51 + 7)
    /// / 8 = 7 rows, or 896 pixels. The rarity colour pairs are written out three times, for card
    /// backs, frames and ribbons, so a change to one tier has to be made in all three groups.
    /// </summary>
    public static Dictionary<string, Action<IconPainter>> All() => new(StringComparer.Ordinal)
    {
        ["icon/gold"] = Gold,
        ["icon/topaz"] = Topaz,
        ["icon/emerald"] = Emerald,
        ["icon/gems"] = Gems,
        ["icon/chest"] = Chest,
        ["card/back/common"] = p => CardBack(p, 0x8E9AAF, 0x5B6478),
        ["card/back/uncommon"] = p => CardBack(p, 0x47B35A, 0x23702F),
        ["card/back/rare"] = p => CardBack(p, 0x3B82F6, 0x1D4A9E),
        ["card/back/epic"] = p => CardBack(p, 0xA855F7, 0x6B21A8),
        ["class/priest"] = Priest,
        ["class/tank"] = Tank,
        ["class/ranged"] = Ranged,
        ["icon/lock"] = Lock,
        ["cursor/sword"] = Sword,
        ["icon/hammer"] = Hammer,
        ["icon/arrow_up"] = ArrowUp,
        ["icon/card"] = Card,
        ["icon/shop"] = Shop,
        ["icon/star"] = Star,
        ["icon/clock"] = Clock,
        ["icon/camera"] = CameraIcon,
        ["icon/gear"] = Gear,
        ["icon/chart"] = Chart,
        // A plain white ring, tinted by the image (an enemy's health ring fills it radially).
        ["ring/health"] = p => p.Ring(64, 64, 44, 62, H(0xFFFFFF)),
        ["card/forge"] = Forge,
        ["card/gold_mine"] = p => Mine(p, 0xFFC83D, 0xB8860B),
        ["card/topaz_mine"] = p => Mine(p, 0xF08A24, 0xB5560F),
        ["card/emerald_mine"] = p => Mine(p, 0x3DDC84, 0x0F6B30),
        ["ui/spinner"] = Spinner,
        ["icon/no_connection"] = NoConnection,
        // The modal windows: card frames and rarity ribbons, the check mark, chests and packs.
        ["card/frame/common"] = p => CardFrame(p, 0x8E9AAF, 0x5B6478),
        ["card/frame/uncommon"] = p => CardFrame(p, 0x47B35A, 0x23702F),
        ["card/frame/rare"] = p => CardFrame(p, 0x3B82F6, 0x1D4A9E),
        ["card/frame/epic"] = p => CardFrame(p, 0xA855F7, 0x6B21A8),
        ["ribbon/common"] = p => Ribbon(p, 0x8E9AAF, 0x5B6478),
        ["ribbon/uncommon"] = p => Ribbon(p, 0x47B35A, 0x23702F),
        ["ribbon/rare"] = p => Ribbon(p, 0x3B82F6, 0x1D4A9E),
        ["ribbon/epic"] = p => Ribbon(p, 0xA855F7, 0x6B21A8),
        ["icon/check"] = Check,
        ["chest/wooden"] = p => ChestOf(p, 0x9C6127, 0x5E3A17, 0x8A8F98, 0),
        ["chest/common"] = p => ChestOf(p, 0x6E8FB0, 0x34506E, 0xC7CED8, 0),
        ["chest/royal"] = p => ChestOf(p, 0xB83A3A, 0x6E1E1E, 0xF5C542, 1),
        ["chest/mythical"] = p => ChestOf(p, 0x7B3FC4, 0x3D1A6E, 0xF5C542, 2),
        ["pack/gems1"] = p => GemPile(p, 1),
        ["pack/gems2"] = p => GemPile(p, 2),
        ["pack/gems3"] = p => GemPile(p, 3),
        ["pack/gems4"] = p => GemPile(p, 4),
        ["pack/gems5"] = p => GemPile(p, 5),
        ["pack/gems6"] = p => GemPile(p, 6),
        ["pack/starter"] = StarterPack,
        ["pack/noads"] = NoAds,
    };

    /// <summary>
    /// Opacity is kept apart from the colour number: without a second argument the shape is opaque,
    /// and 200 out of 255 lets about a fifth of what lies below show through.
    /// </summary>
    private static RlColor H(uint rgb, byte a = 255) => IconPainter.Hex(rgb, a);

    /// <summary>
    /// Two discs of the same radius, the darker one 6 units lower, leave a dark crescent at the
    /// bottom that reads as the coin's thickness.
    /// </summary>
    public static void Gold(IconPainter p)
    {
        p.Circle(64, 68, 56, H(0x9A6A08));
        p.Circle(64, 62, 56, H(0xD99A1E));
        p.Circle(64, 62, 48, H(0xFFC83D));
        p.Ring(64, 62, 38, 43, H(0xE5A524));
        p.Star(64, 63, 24, 10, H(0xE8A317));
        p.Circle(44, 40, 9, H(0xFFF1C1, 200));
    }

    public static void Topaz(IconPainter p)
    {
        p.Poly(H(0xB5560F), 64, 8, 112, 38, 112, 90, 64, 120, 16, 90, 16, 38);
        p.Poly(H(0xF08A24), 64, 18, 102, 42, 102, 86, 64, 110, 26, 86, 26, 42);
        p.Poly(H(0xFFB35C), 64, 36, 86, 50, 86, 78, 64, 92, 42, 78, 42, 50);
        // The two light facets reuse corners of the middle and inner hexagons, such as (26, 42)
        // and (42, 50), so moving a hexagon's corner means moving it here as well.
        p.Tri(64, 18, 26, 42, 42, 50, H(0xFFE0B8));
        p.Tri(64, 18, 42, 50, 64, 36, H(0xFFD39A));
    }

    public static void Emerald(IconPainter p)
    {
        p.Poly(H(0x0F6B30), 40, 8, 88, 8, 114, 34, 114, 94, 88, 120, 40, 120, 14, 94, 14, 34);
        p.Poly(H(0x1FA34E), 44, 16, 84, 16, 106, 38, 106, 90, 84, 112, 44, 112, 22, 90, 22, 38);
        p.Poly(H(0x4BE38A), 50, 34, 78, 34, 88, 46, 88, 82, 78, 94, 50, 94, 40, 82, 40, 46);
        // The lit facet joins the middle octagon's corners (44, 16) and (22, 38) to the inner
        // octagon's corner (50, 34); the three must move together.
        p.Tri(44, 16, 22, 38, 50, 34, H(0xA7F5C6));
    }

    public static void Gems(IconPainter p)
    {
        p.Poly(H(0xFF6FB0), 34, 22, 94, 22, 120, 50, 8, 50);
        p.Poly(H(0xD61F69), 8, 50, 120, 50, 64, 118);
        p.Tri(34, 22, 8, 50, 48, 50, H(0xFFB6D5));
        p.Tri(64, 22, 48, 50, 80, 50, H(0xFFD1E4));
        // This triangle's points run the opposite way round to those of the two above.
        // IconAtlas.Build turns back-face culling off before any drawer runs, so both directions
        // show.
        p.Tri(48, 50, 80, 50, 64, 118, H(0xF0468C));
        // Comes last to cover the seam at y = 50, where the upper and lower halves of the gem
        // meet.
        p.Line(8, 50, 120, 50, 3, H(0x9E1450));
    }

    /// <summary>
    /// Body, lid and bands have the same coordinates as in ChestOf, which takes its colours as
    /// arguments; a change of shape in one has to be repeated in the other to keep the chests
    /// alike.
    /// </summary>
    public static void Chest(IconPainter p)
    {
        p.Round(12, 56, 104, 60, 0.15f, H(0x5E3A17));
        p.Round(16, 58, 96, 54, 0.12f, H(0x9C6127));
        p.Round(12, 20, 104, 42, 0.45f, H(0x6E4219));
        p.Round(16, 24, 96, 36, 0.45f, H(0xB8743A));
        p.Rect(12, 54, 104, 8, H(0xE0A526));
        p.Rect(28, 22, 10, 94, H(0xE0A526));
        p.Rect(90, 22, 10, 94, H(0xE0A526));
        p.Round(54, 48, 20, 26, 0.3f, H(0xF5C542));
        p.Circle(64, 58, 4, H(0x3A2410));
        p.Rect(62, 60, 4, 8, H(0x3A2410));
    }

    public static void CardBack(IconPainter p, uint colour, uint dark)
    {
        p.Round(20, 6, 88, 116, 0.18f, H(dark));
        p.Round(25, 11, 78, 106, 0.16f, H(colour));
        p.RoundLines(33, 19, 62, 90, 0.14f, 3, H(0xFFFFFF, 150));
        // The pale diamond is mostly covered by the smaller dark one on the next line, which
        // leaves a pale outline.
        p.Poly(H(0xFFFFFF, 220), 64, 38, 84, 64, 64, 90, 44, 64);
        p.Poly(H(dark), 64, 48, 76, 64, 64, 80, 52, 64);
        p.Circle(40, 26, 4, H(0xFFFFFF, 160));
        p.Circle(88, 26, 4, H(0xFFFFFF, 160));
        p.Circle(40, 102, 4, H(0xFFFFFF, 160));
        p.Circle(88, 102, 4, H(0xFFFFFF, 160));
    }

    public static void Priest(IconPainter p)
    {
        p.Circle(64, 64, 58, H(0xF3E7C4));
        p.Ring(64, 64, 52, 58, H(0xD9B45A));
        p.Rect(54, 18, 20, 92, H(0xB8860B));
        p.Rect(30, 40, 68, 20, H(0xB8860B));
        // Both dark bars are down before the first light one. If each bar were finished in turn,
        // the dark crossbar would cut through the light upright.
        p.Rect(57, 21, 14, 86, H(0xFFD24A));
        p.Rect(33, 43, 62, 14, H(0xFFD24A));
    }

    public static void Tank(IconPainter p)
    {
        p.Poly(H(0x27456E), 64, 8, 112, 22, 108, 70, 64, 122, 20, 70, 16, 22);
        p.Poly(H(0x4A78B5), 64, 16, 104, 28, 100, 68, 64, 112, 28, 68, 24, 28);
        p.Poly(H(0x86AEE0), 64, 16, 104, 28, 100, 50, 64, 50);
        p.Rect(58, 30, 12, 66, H(0xE8EEF7));
        p.Rect(40, 46, 48, 12, H(0xE8EEF7));
    }

    public static void Ranged(IconPainter p)
    {
        p.Ring(38, 64, 46, 56, H(0x7A4A1E), -70, 70);
        p.Ring(38, 64, 48, 53, H(0xB47A3C), -66, 66);
        // The string closes the bow where the arcs end: at 70 degrees and a middle radius of 51, x
        // is 38 + 51 × 0.342, about 55. A change to the arc's centre, radius or angles moves that
        // point.
        p.Line(55, 12, 55, 116, 3, H(0xEDE3CF));
        p.Line(20, 64, 104, 64, 6, H(0x8B5A2B));
        p.Tri(100, 52, 124, 64, 100, 76, H(0xC9D1DB));
        p.Tri(14, 64, 28, 52, 34, 64, H(0xE24B4B));
        p.Tri(14, 64, 28, 76, 34, 64, H(0xB83232));
    }

    public static void Lock(IconPainter p)
    {
        p.Ring(64, 54, 22, 34, H(0x8A94A6), 180, 360);
        // The legs continue the ends of the arch: its radii 22 and 34 around x = 64 give 30 to 42
        // on the left and 86 to 98 on the right. They run down to y = 62, so the body, drawn next
        // from y = 56, hides their lower ends.
        p.Rect(30, 52, 12, 10, H(0x8A94A6));
        p.Rect(86, 52, 12, 10, H(0x8A94A6));
        p.Round(20, 56, 88, 64, 0.2f, H(0xA8740F));
        p.Round(24, 60, 80, 56, 0.2f, H(0xF2B630));
        p.Circle(64, 82, 9, H(0x4A3208));
        p.Tri(58, 86, 70, 86, 64, 104, H(0x4A3208));
    }

    public static void Sword(IconPainter p)
    {
        // Tip at the top-left corner: the cursor's hot spot.
        p.Tri(6, 6, 28, 14, 14, 28, H(0xE9EEF5));
        p.Line(20, 20, 80, 80, 16, H(0xC4CCD8));
        p.Line(22, 22, 80, 80, 6, H(0xF4F7FB));
        // The guard crosses the blade at a right angle, with its middle at (80, 80), exactly where
        // the blade lines end.
        p.Line(64, 96, 96, 64, 12, H(0xC79A2B));
        p.Line(82, 82, 108, 108, 12, H(0x6B3F1D));
        p.Circle(112, 112, 10, H(0xE0B23A));
    }

    public static void Hammer(IconPainter p)
    {
        p.Line(36, 108, 84, 48, 14, H(0x7A4A1E));
        p.Line(36, 108, 84, 48, 6, H(0xA9713A));
        // The head follows the handle so that it hides the handle's upper end at (84, 48).
        p.Poly(H(0x6E7787), 52, 30, 92, 6, 122, 46, 82, 70);
        p.Poly(H(0xA3ACBA), 56, 30, 92, 10, 104, 26, 68, 48);
    }

    public static void ArrowUp(IconPainter p)
    {
        p.Tri(64, 6, 120, 64, 8, 64, H(0x1F8A3A));
        p.Rect(40, 60, 48, 60, H(0x1F8A3A));
        p.Tri(64, 16, 108, 60, 20, 60, H(0x47D16C));
        // Starts at y = 58, two units above the base of the light arrowhead, so no dark seam shows
        // between head and shaft.
        p.Rect(46, 58, 36, 56, H(0x47D16C));
    }

    public static void Card(IconPainter p)
    {
        p.Round(24, 8, 80, 112, 0.15f, H(0x2E3A55));
        p.Round(29, 13, 70, 102, 0.13f, H(0xF4ECD8));
        p.Round(36, 22, 56, 50, 0.1f, H(0x8CC0F0));
        p.Star(64, 47, 20, 8, H(0xFFC83D));
        p.Rect(38, 82, 52, 6, H(0x9AA3B5));
        p.Rect(38, 94, 40, 6, H(0x9AA3B5));
    }

    public static void Shop(IconPainter p)
    {
        p.Rect(16, 56, 96, 60, H(0xC98B4A));
        p.Rect(22, 64, 36, 52, H(0x6B3F1D));
        p.Rect(66, 64, 38, 30, H(0xBFE3F5));
        // Six stripes of 19 units run from x = 8 to 122, the same 114 units as the board drawn
        // after the loop. Each circle's radius is half a stripe, which rounds the stripe's lower
        // end into a scallop.
        for (int i = 0; i < 6; i++)
        {
            float x = 8 + i * 19;
            p.Poly(i % 2 == 0 ? H(0xE24B4B) : H(0xF7F2E8), x, 22, x + 19, 22, x + 19, 50, x, 50);
            p.Circle(x + 9.5f, 50, 9.5f, i % 2 == 0 ? H(0xE24B4B) : H(0xF7F2E8));
        }
        p.Rect(8, 14, 114, 10, H(0x8B3A3A));
    }

    public static void Star(IconPainter p)
    {
        p.Star(64, 68, 60, 26, H(0xC7860F));
        p.Star(64, 66, 54, 23, H(0xFFC83D));
        p.Star(58, 58, 20, 9, H(0xFFE79A));
    }

    /// <summary>
    /// The hump spans y = 22 to 44 and the body starts at 36, so drawing the body second leaves the
    /// hump's top 14 units showing.
    /// </summary>
    public static void CameraIcon(IconPainter p)
    {
        // A box camera: body, viewfinder hump, lens rings and a flash.
        p.Round(44, 22, 40, 22, 0.3f, H(0x39445C));
        p.Round(10, 36, 108, 74, 0.22f, H(0x39445C));
        p.Round(15, 41, 98, 64, 0.2f, H(0x6B7A96));
        p.Circle(64, 73, 29, H(0x22293A));
        p.Circle(64, 73, 22, H(0x8CC0F0));
        p.Circle(64, 73, 12, H(0x2E5C8A));
        p.Circle(57, 66, 5, H(0xE8F4FF));
        p.Round(92, 46, 14, 9, 0.4f, H(0xFFE79A));
    }

    /// <summary>The settings: a light cog with eight teeth around a dark hub.</summary>
    public static void Gear(IconPainter p)
    {
        // Teeth stand 45 degrees apart. As y grows downwards, i = 2 (90 degrees) gives the tooth
        // from (64, 94) to (64, 120). The inner ends at radius 30 vanish under the disc of radius
        // 42 in the same colour, so 14 units of each tooth stick out.
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            p.Line(64 + c * 30, 64 + s * 30, 64 + c * 56, 64 + s * 56, 20, H(0xE3E8F0));
        }
        p.Circle(64, 64, 42, H(0xE3E8F0));
        p.Circle(64, 64, 18, H(0x2F3B52));
    }

    /// <summary>The statistics: a rising gold line over light bars.</summary>
    public static void Chart(IconPainter p)
    {
        p.Round(8, 8, 112, 112, 0.18f, H(0xF7F5EF));
        // The four bars stand on y = 106 (70 + 36, 58 + 48, 44 + 62, 30 + 76), so a new top needs
        // a matching height. The axis line, drawn last, covers their feet.
        p.Rect(22, 70, 16, 36, H(0x8FA3BF));
        p.Rect(46, 58, 16, 48, H(0x8FA3BF));
        p.Rect(70, 44, 16, 62, H(0x8FA3BF));
        p.Rect(94, 30, 16, 76, H(0x8FA3BF));
        p.Line(22, 84, 54, 60, 7, H(0xE0A000));
        p.Line(54, 60, 78, 68, 7, H(0xE0A000));
        p.Line(78, 68, 108, 28, 7, H(0xE0A000));
        p.Line(18, 108, 112, 108, 5, H(0x2F3B52));
    }

    public static void Clock(IconPainter p)
    {
        p.Circle(64, 64, 58, H(0x2F3B52));
        p.Circle(64, 64, 50, H(0xF7F5EF));
        // Marks sit 30 degrees apart and end at radius 46, inside the face's 50. Every third one
        // (i = 0, 3, 6, 9) starts at 38 instead of 42 and is thicker, which marks the quarters.
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6f;
            float r0 = i % 3 == 0 ? 38 : 42;
            p.Line(64 + MathF.Cos(a) * r0, 64 + MathF.Sin(a) * r0, 64 + MathF.Cos(a) * 46, 64 + MathF.Sin(a) * 46, i % 3 == 0 ? 5 : 3, H(0x2F3B52));
        }
        p.Line(64, 64, 64, 28, 7, H(0x2F3B52));
        p.Line(64, 64, 90, 76, 5, H(0xD94B4B));
        p.Circle(64, 64, 6, H(0x2F3B52));
    }

    public static void Forge(IconPainter p)
    {
        p.Round(6, 6, 116, 116, 0.2f, H(0x3A2A22));
        p.Tri(64, 16, 88, 62, 40, 62, H(0xFF8C1A));
        p.Tri(64, 32, 78, 62, 50, 62, H(0xFFD54A));
        // Anvil top, waist and foot are stacked edge to edge at y = 78 and 96, and the flames
        // stand on its upper edge at y = 62; moving one part opens a gap unless its neighbours
        // follow.
        p.Poly(H(0x5C6470), 18, 62, 110, 62, 98, 78, 30, 78);
        p.Rect(46, 78, 36, 18, H(0x4A515C));
        p.Poly(H(0x5C6470), 30, 96, 98, 96, 106, 112, 22, 112);
        p.Rect(18, 62, 92, 4, H(0x8A94A6));
    }

    public static void Mine(IconPainter p, uint ore, uint oreDark)
    {
        p.Round(6, 6, 116, 116, 0.2f, H(0x6B8F4E));
        // The hill is a half disc on a block of the same width: radius 48 around x = 64 matches
        // the block's 16 to 112, and the block begins at the disc's centre, y = 84. The dark
        // opening is made the same way with radius 30.
        p.Circle(64, 84, 48, H(0x7A6A58));
        p.Rect(16, 84, 96, 38, H(0x7A6A58));
        p.Circle(64, 88, 30, H(0x2A2018));
        p.Rect(34, 88, 60, 34, H(0x2A2018));
        p.Rect(30, 58, 8, 64, H(0x8B5A2B));
        p.Rect(90, 58, 8, 64, H(0x8B5A2B));
        p.Rect(26, 54, 76, 10, H(0x8B5A2B));
        p.Poly(H(oreDark), 50, 100, 64, 90, 78, 100, 72, 116, 56, 116);
        p.Poly(H(ore), 54, 100, 64, 93, 74, 100, 69, 112, 59, 112);
    }

    public static void Spinner(IconPainter p)
    {
        p.Ring(64, 64, 44, 58, H(0xFFFFFF, 60));
        // The opaque arc covers 270 degrees, from the top clockwise to the left, so the faint full
        // ring below shows through in the upper left quarter.
        p.Ring(64, 64, 44, 58, H(0xFFFFFF), -90, 180);
    }

    public static void NoConnection(IconPainter p)
    {
        // The three arcs share the dot's centre and a 90 degree wedge pointing up (270 is straight
        // up). The outermost already spans nearly the whole canvas: 90 × 0.707 is about 63.6 to
        // either side of x = 64.
        p.Ring(64, 100, 78, 90, H(0xDDE3EA), 225, 315);
        p.Ring(64, 100, 52, 64, H(0xDDE3EA), 225, 315);
        p.Ring(64, 100, 26, 38, H(0xDDE3EA), 225, 315);
        p.Circle(64, 100, 10, H(0xDDE3EA));
        p.Line(22, 22, 106, 106, 12, H(0xD94B4B));
    }

    /// <summary>A card's rarity frame: a coloured border around a dark face, with a band for the caption.</summary>
    public static void CardFrame(IconPainter p, uint colour, uint dark)
    {
        // Nested panels starting at 2, 5 and 10 leave a dark edge 3 units wide and a coloured
        // border 5 units wide around the face.
        p.Round(2, 2, 124, 124, 0.12f, H(dark));
        p.Round(5, 5, 118, 118, 0.1f, H(colour));
        p.Round(10, 10, 108, 108, 0.08f, H(0x2A211B));
        p.Round(10, 10, 108, 20, 0.3f, H(dark, 220));
        p.RoundLines(10, 10, 108, 108, 0.08f, 2, H(0xFFFFFF, 60));
    }

    /// <summary>A banner in the rarity's colour with folded ends.</summary>
    public static void Ribbon(IconPainter p, uint colour, uint dark)
    {
        p.Poly(H(dark), 2, 44, 24, 44, 24, 100, 2, 100);
        p.Poly(H(dark), 104, 44, 126, 44, 126, 100, 104, 100);
        // The body spans x = 10 to 118 and covers most of both end pieces, leaving about 8 units
        // of each in view; it has to follow them.
        p.Round(10, 24, 108, 76, 0.3f, H(dark));
        p.Round(14, 28, 100, 68, 0.3f, H(colour));
        p.Rect(20, 34, 88, 8, H(0xFFFFFF, 70));
    }

    public static void Check(IconPainter p)
    {
        p.Circle(64, 64, 58, H(0x1F8A3A));
        p.Circle(64, 64, 50, H(0x47D16C));
        p.Line(34, 66, 56, 88, 14, H(0xFFFFFF));
        // Starts slightly beyond the end of the first stroke, so the two thick lines overlap and
        // leave no notch at the corner.
        p.Line(54, 90, 96, 40, 14, H(0xFFFFFF));
    }

    /// <summary>A chest in its own colours; <paramref name="gems"/> adds jewels to the lid (0 to 2).</summary>
    public static void ChestOf(IconPainter p, uint wood, uint woodDark, uint metal, int gems)
    {
        p.Round(12, 56, 104, 60, 0.15f, H(woodDark));
        p.Round(16, 58, 96, 54, 0.12f, H(wood));
        p.Round(12, 20, 104, 42, 0.45f, H(woodDark));
        p.Round(16, 24, 96, 36, 0.45f, H(wood));
        p.Rect(20, 30, 88, 5, H(0xFFFFFF, 50));
        p.Rect(12, 54, 104, 8, H(metal));
        p.Rect(28, 22, 10, 94, H(metal));
        p.Rect(90, 22, 10, 94, H(metal));
        p.Round(52, 46, 24, 30, 0.3f, H(metal));
        p.Circle(64, 58, 4, H(0x2A1A0C));
        p.Rect(62, 60, 4, 9, H(0x2A1A0C));
        // The levels add up: 0 draws no jewels, 1 the middle one, and 2 the middle one plus two
        // side jewels and a star on the body. A value above 2 looks the same as 2.
        if (gems >= 1) p.Circle(64, 34, 7, H(0x3DDC84));
        if (gems >= 2)
        {
            p.Circle(46, 36, 5, H(0xFF6FB0));
            p.Circle(82, 36, 5, H(0x3B82F6));
            p.Star(64, 88, 14, 6, H(0xFFE79A));
        }
    }

    /// <summary>A pile of gems that grows with the pack (1 to 6).</summary>
    public static void GemPile(IconPainter p, int size)
    {
        if (size >= 4) p.Round(10, 78, 108, 40, 0.4f, H(0x6B3F1D));
        if (size >= 5) p.Round(14, 82, 100, 32, 0.4f, H(0x9C6127));
        // One gem more than the size: size 1 gives 2 gems and size 6 gives 7, where the cap sits.
        // The loop counts down so that the large front gem, i = 0, is painted last, over the
        // others.
        int count = Math.Min(size + 1, 7);
        for (int i = count - 1; i >= 0; i--)
        {
            // Gems alternate right and left of the middle. The division is between integers and
            // must stay so: i = 0 to 4 give steps of 0, -1, 1, -2 and 2, hence x = 64, 49, 79, 34
            // and 94. As a float division, i = 2 would land at 86.5 instead of 79.
            float x = 64 + (i % 2 == 0 ? 1 : -1) * (i + 1) / 2 * 15f;
            // The front gem sits at y = 66, the next four at 80, and those from i = 5 on form a
            // higher row at 54.
            float y = 80 - (i == 0 ? 14 : 0) - (i >= 5 ? 26 : 0);
            float s = i == 0 ? 1f : 0.72f;
            GemAt(p, x, y, 34 * s);
        }
        if (size == 6) p.Star(100, 24, 14, 6, H(0xFFE79A));
    }

    /// <summary>
    /// Here r is half the gem's width, and (x, y) lies nearer its top than its tip: the gem reaches
    /// 0.55 r up and 0.9 r down. With x = 100, y = 30 and r = 16 it covers x = 84 to 116 and y from
    /// 21.2 to 44.4.
    /// </summary>
    private static void GemAt(IconPainter p, float x, float y, float r)
    {
        p.Poly(H(0xFF6FB0), x - r * 0.55f, y - r * 0.55f, x + r * 0.55f, y - r * 0.55f, x + r, y - r * 0.1f, x - r, y - r * 0.1f);
        p.Tri(x - r, y - r * 0.1f, x + r, y - r * 0.1f, x, y + r * 0.9f, H(0xD61F69));
        p.Tri(x - r * 0.3f, y - r * 0.1f, x + r * 0.3f, y - r * 0.1f, x, y + r * 0.9f, H(0xF0468C));
        p.Tri(x - r * 0.55f, y - r * 0.55f, x - r, y - r * 0.1f, x - r * 0.3f, y - r * 0.1f, H(0xFFB6D5));
    }

    public static void StarterPack(IconPainter p)
    {
        p.Round(14, 40, 100, 78, 0.15f, H(0x8B3A3A));
        p.Round(18, 44, 92, 70, 0.12f, H(0xD9534F));
        p.Rect(58, 40, 12, 78, H(0xF5C542));
        p.Rect(14, 70, 100, 10, H(0xF5C542));
        p.Circle(50, 32, 14, H(0xF5C542));
        p.Circle(78, 32, 14, H(0xF5C542));
        // The two loops touch exactly at x = 64 (50 + 14 and 78 - 14); the knot is drawn after
        // them to cover that point.
        p.Circle(64, 40, 8, H(0xE0A526));
        GemAt(p, 100, 30, 16);
    }

    public static void NoAds(IconPainter p)
    {
        p.Round(16, 30, 96, 68, 0.2f, H(0x2F3B52));
        p.Round(22, 36, 84, 56, 0.16f, H(0xDDE3EA));
        p.Tri(56, 50, 56, 78, 78, 64, H(0x2F3B52));
        p.Ring(64, 64, 48, 58, H(0xD94B4B));
        // The slash ends 34 units from the centre on both axes, about 48 along the diagonal, which
        // is the ring's inner radius; resizing the ring means moving these ends too.
        p.Line(30, 30, 98, 98, 10, H(0xD94B4B));
    }
}
