/*
 * Turns a horizontal pointer position into a number between MinValue and MaxValue. A press or drag
 * becomes a fraction of the slider's screen width, and the Value setter clamps it, rounds it if
 * asked, moves the fill's right anchor and then tells the listeners. SetValueWithoutNotify moves
 * the fill in the same way but stays silent.
 */
using System.Numerics;
using Ambervale.Engine.Core;

namespace Ambervale.Engine.UI;

/// <summary>A horizontal slider. The renderer draws the background, then the fill up to <see cref="NormalizedValue"/>.</summary>
public sealed class Slider : Selectable
{
    private float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public Color BackgroundColor { get; set; } = new(0.15f, 0.15f, 0.2f, 0.9f);
    public Color FillColor { get; set; } = new(0.3f, 0.8f, 0.3f);

    /// <summary>An optional fill element whose right anchor follows the value.</summary>
    public RectTransform? FillRect { get; set; }

    public UiEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set
        {
            // Math.Clamp throws when MinValue is above MaxValue, so keep the two in order before
            // setting a value.
            float v = Math.Clamp(value, MinValue, MaxValue);
            if (WholeNumbers) v = MathF.Round(v);
            // An unchanged value stops here, so a listener that writes the same value back does
            // not start another round of calls.
            if (v == _value) return;
            _value = v;
            if (FillRect is not null) FillRect.AnchorMax = new Vector2(NormalizedValue, FillRect.AnchorMax.Y);
            OnValueChanged.Invoke(v);
        }
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value)
    {
        _value = Math.Clamp(value, MinValue, MaxValue);
        if (FillRect is not null) FillRect.AnchorMax = new Vector2(NormalizedValue, FillRect.AnchorMax.Y);
    }

    /// <summary>
    /// With a range of 10 to 30, a value of 15 gives 5 / 20 = 0.25; equal bounds give 0 instead of
    /// a division by zero.
    /// </summary>
    public float NormalizedValue => MaxValue == MinValue ? 0 : (_value - MinValue) / (MaxValue - MinValue);

    internal override void PointerPressed(Vector2 at) => SetFromPointer(at);
    internal override void PointerDragged(Vector2 at) => SetFromPointer(at);

    private void SetFromPointer(Vector2 at)
    {
        if (!IsInteractableInHierarchy) return;
        var r = Object.GetComponent<RectTransform>()?.ScreenRect;
        if (r is null || r.Value.Width <= 0) return;
        float k = Math.Clamp((at.X - r.Value.X) / r.Value.Width, 0f, 1f);
        Value = MinValue + k * (MaxValue - MinValue);
    }
}
