using Ambervale.Engine.Core;

namespace Ambervale.Game.Prefabs;

/// <summary>
/// The colours of the screen's windows and the HUD: the wood and parchment of every window (cards,
/// shop, chests, settings, statistics, keys, the services' windows) and the HUD's plates. Every text colour here keeps at least 4.5:1 against the backgrounds it is
/// put on, pressed or greyed out; the accessibility test measures each pair in the built scene.
/// </summary>
internal static class UiColours
{
    /// <summary>A window's body. Opaque: a window shows nothing of what lies behind it.</summary>
    public static readonly Color Window = new(0.2f, 0.13f, 0.07f, 1f);
    public static readonly Color WindowEdge = new(0.55f, 0.36f, 0.16f, 1f);
    public static readonly Color Inset = new(0.12f, 0.08f, 0.04f, 0.9f);
    public static readonly Color Row = new(0.28f, 0.19f, 0.1f, 1f);

    /// <summary>A button that changes a value or opens something: dark blue under white text.</summary>
    public static readonly Color Control = new(0.16f, 0.33f, 0.62f);

    /// <summary>The button that ends a window well (Done, OK, Keep): green dark enough for white text.</summary>
    public static readonly Color Accept = new(0.16f, 0.46f, 0.2f);

    /// <summary>The button that deletes: dark red under white text.</summary>
    public static readonly Color Danger = new(0.62f, 0.14f, 0.12f);

    public static readonly Color CloseRed = new(0.62f, 0.16f, 0.13f);

    /// <summary>A switch that is on.</summary>
    public static readonly Color SwitchOn = new(0.16f, 0.46f, 0.2f);

    /// <summary>A switch that is off.</summary>
    public static readonly Color SwitchOff = new(0.3f, 0.3f, 0.34f);

    public static readonly Color Pale = new(0.93f, 0.88f, 0.78f);
    public static readonly Color GoldText = new(1f, 0.88f, 0.35f);

    /// <summary>The HUD's round plates.</summary>
    public static readonly Color Plate = new(0.08f, 0.07f, 0.12f, 0.72f);

    /// <summary>The plates of the HUD's balances, its kingdom and its big buttons (bank, cards, free mode).</summary>
    public static readonly Color HudPlate = new(0.08f, 0.07f, 0.12f, 0.92f);

    /// <summary>The focus ring: a bright outline around the focused button.</summary>
    public static readonly Color Focus = new(1f, 0.85f, 0.2f, 1f);

    /// <summary>The lines of the income plot: gold, topaz, emerald (light enough on the dark plot).</summary>
    public static readonly Color GoldLine = new(1f, 0.8f, 0.2f);
    public static readonly Color TopazLine = new(1f, 0.55f, 0.25f);
    public static readonly Color EmeraldLine = new(0.35f, 0.9f, 0.55f);
}
