using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;
using Ambervale.Game.Board;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.UI;

/// <summary>
/// Keeps the class-coloured parts of a hero (its body, its base) or a box (the lid's emblem) in the
/// player's palette: they take the class colour when the object starts and again whenever the
/// colour-blind setting changes. A box's class is the one inside it.
/// </summary>
public sealed class PaletteTint : Component
{
    public HeroClass heroClass;

    /// <summary>The parts take the box emblem's colour instead of the hero body's.</summary>
    public bool boxEmblem;

    public List<ShapeRenderer> renderers = new();

    /// <summary>Brightness of each part relative to the class colour (1 when missing).</summary>
    public List<float> shades = new();

    private readonly SettingsListener _listener;

    public PaletteTint() => _listener = new SettingsListener(OnSettingChanged);

    protected override void OnEnabled()
    {
        Listen(GameSettings.Of(World));
        Apply();
    }

    protected override void OnStarted() => Apply();

    protected override void OnDisabled() => Listen(null);

    protected override void OnDestroyed() => Listen(null);

    private void Listen(GameSettings? settings) => _listener.Listen(settings);

    private void OnSettingChanged(GameSettings settings, string name)
    {
        if (name == GameSettings.ColourBlindModeName && IsAlive) Apply();
    }

    /// <summary>Tints every part in the current palette.</summary>
    public void Apply()
    {
        var palette = Palette.Of(World);
        var cls = GetComponent<Box>() is { } box ? box.BoxClass : heroClass;
        var colour = boxEmblem ? palette.BoxEmblem(cls) : palette.ClassColor(cls);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!Exists(r)) continue;
            float shade = i < shades.Count ? shades[i] : 1f;
            r.Tint = shade == 1f ? colour : colour.Multiply(shade);
        }
    }
}
