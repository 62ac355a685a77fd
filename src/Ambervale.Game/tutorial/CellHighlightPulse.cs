using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;

namespace Ambervale.Game.Tutorial;

/// <summary>
/// Makes the tutorial's cell highlight glow: its glowing parts breathe between a softer and their
/// full brightness (real time, so it keeps pulsing whatever the game's time scale). The parts stay
/// opaque: a see-through shape would darken the cell under it instead of lighting it.
/// </summary>
public sealed class CellHighlightPulse : Component
{
    /// <summary>Seconds of one breath.</summary>
    public float period = 1.1f;

    /// <summary>The least share of each part's own brightness during a breath.</summary>
    public float low = 0.7f;

    public ShapeRenderer[] parts = [];
    private Color[] _tint = [];
    private float _time;

    protected override void OnEnabled()
    {
        _time = 0f;
        if (_tint.Length != parts.Length)
        {
            _tint = new Color[parts.Length];
            for (int i = 0; i < parts.Length; i++) _tint[i] = parts[i] is { } p ? p.Tint : Color.White;
        }
    }

    protected override void OnFrame()
    {
        _time += World.Clock.UnscaledDeltaTime;
        float k = period > 0f ? 0.5f - 0.5f * MathF.Cos(_time / period * MathF.Tau) : 1f;
        float share = low + (1f - low) * k;
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p is null || !p.IsAlive) continue;
            var t = _tint[i];
            p.Tint = new Color(t.R * share, t.G * share, t.B * share, t.A);
        }
    }
}
