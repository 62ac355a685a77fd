using System.Globalization;
using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.UI;

namespace Ambervale.Game.UI;

/// <summary>
/// The badge over a building's upgrade button: "+1" each time a level is bought, with the count of
/// levels bought in the running hold ("+1 ×5"). It rises a little and fades out shortly after the
/// last purchase (real time, so a slowed game does not keep it up).
/// </summary>
public sealed class UpgradeBoughtLabel : Component
{
    /// <summary>Real seconds the badge shows after a purchase.</summary>
    public const float ShowSeconds = 0.9f;

    public TextLabel? label;

    /// <summary>The dark plate behind the text (optional); it shows and fades with it.</summary>
    public Image? plate;

    /// <summary>The plate's opacity while the badge is fully shown.</summary>
    public float plateAlpha = 0.8f;

    /// <summary>How far (canvas units) the badge rises while it shows.</summary>
    public float rise = 12f;

    private float _age = -1f;
    private Vector2 _home;
    private bool _homeKnown;

    /// <summary>The count the badge shows (levels bought in the hold), 0 when hidden.</summary>
    public int Count { get; private set; }

    /// <summary>What the badge reads now ("" when hidden).</summary>
    public string Text => label?.Text ?? "";

    /// <summary>A level was bought; <paramref name="boughtInHold"/> levels in the running hold so far.</summary>
    public void Show(int boughtInHold)
    {
        if (label is null) return;
        Count = Math.Max(1, boughtInHold);
        label.Text = Count == 1 ? "+1" : "+1  ×" + Count.ToString(CultureInfo.InvariantCulture);
        _age = 0f;
        Place(0f);
        Fade(1f);
    }

    protected override void OnStarted() => Hide();

    protected override void OnFrame()
    {
        if (_age < 0f) return;
        _age += World.Clock.UnscaledDeltaTime;
        if (_age >= ShowSeconds)
        {
            Hide();
            return;
        }
        float t = _age / ShowSeconds;
        Place(t);
        Fade(t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f);
    }

    private void Hide()
    {
        _age = -1f;
        Count = 0;
        Fade(0f);
        if (label is null) return;
        label.Text = "";
        Place(0f);
    }

    private void Place(float t)
    {
        var rect = GetComponent<RectTransform>();
        if (rect is null) return;
        if (!_homeKnown)
        {
            _home = rect.AnchoredPosition;
            _homeKnown = true;
        }
        rect.AnchoredPosition = _home - new Vector2(0f, rise * t);
    }

    private void Fade(float alpha)
    {
        if (plate is not null)
        {
            var p = plate.Color;
            plate.Color = new Color(p.R, p.G, p.B, alpha * plateAlpha);
        }
        if (label is null) return;
        var c = label.Color;
        label.Color = new Color(c.R, c.G, c.B, alpha);
    }
}
