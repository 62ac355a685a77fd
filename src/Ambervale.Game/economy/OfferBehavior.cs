using Ambervale.Engine;

namespace Ambervale.Game;

/// <summary>
/// A countdown that survives restarts (the double-income booster, the shop's free chest).
/// Minimal until its own work lands: the fields other parts read and a plain restart; no timer,
/// no labels and no persistence yet.
/// </summary>
public sealed class OfferBehavior : Component
{
    /// <summary>The countdown is running.</summary>
    public bool InitiatedOffer;

    /// <summary>Full length of the countdown in seconds.</summary>
    public float interval;

    /// <summary>Save store key of this countdown.</summary>
    public string SaveName = "";

    /// <summary>Seconds left; 0 or less means expired.</summary>
    public float RemainingTime;

    public TextLabel[] _remainingTimeTMP = [];

    /// <summary>Shown when the countdown starts (may be absent).</summary>
    public SceneObject? offer;

    /// <summary>Starts (or restarts) the countdown at full length.</summary>
    public void InitiateOffer()
    {
        InitiatedOffer = true;
        if (SceneObject.Exists(offer)) offer!.SetActive(true);
        RemainingTime = interval;
    }
}
