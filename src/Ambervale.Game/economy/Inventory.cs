using Ambervale.Engine.Assets;
using Ambervale.Game.Persistence;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Economy;

/// <summary>
/// The player's four currencies. Every gain and every payment goes through
/// <see cref="ChangeResourceData"/>: a change that would leave a balance below zero is refused
/// as a whole, silently. Gold and gems are mirrored into the level record so they survive a restart;
/// topaz and emerald last only while the game runs.
/// </summary>
public sealed class Inventory : DataAsset
{
    public float _gold;
    public float _gems;
    public float _emerald;
    public float _topaz;

    /// <summary>The largest absolute amount passed to a change since the last reset: the HUD's counting rate.</summary>
    public float lastChangeSum = 1f;

    /// <summary>The level record whose main information mirrors gold and gems.</summary>
    public LevelSaveProperties? _saves;

    /// <summary>A gain of a currency was taken (the amount, always positive); payments and refused changes are not reported.</summary>
    public event Action<ResourceType, float>? Earned;

    public float Gold { get => _gold; set => _gold = value; }
    public float Gems { get => _gems; set => _gems = value; }
    public float Emerald { get => _emerald; set => _emerald = value; }
    public float Topaz { get => _topaz; set => _topaz = value; }

    /// <summary>
    /// Adds <paramref name="_value"/> (negative for a payment) to the balance of
    /// <paramref name="_resourceType"/>, unless the result would be negative. A chest changes no
    /// balance. <paramref name="changeLastSum"/> has no effect: the counting rate is raised either way.
    /// </summary>
    public void ChangeResourceData(float _value, ResourceType _resourceType, bool changeLastSum)
    {
        bool taken = false;
        switch (_resourceType)
        {
            case ResourceType.Gold:
            {
                float n = _gold + _value;
                if (n >= 0)
                {
                    _gold = n;
                    if (_saves is not null) _saves.mainInfo.Gold = n;
                    taken = true;
                }
                break;
            }
            case ResourceType.Gems:
            {
                float n = _gems + _value;
                if (n >= 0)
                {
                    _gems = n;
                    if (_saves is not null) _saves.mainInfo.Gems = n;
                    taken = true;
                }
                break;
            }
            case ResourceType.Topaz:
                if (_topaz + _value >= 0) { _topaz += _value; taken = true; }
                break;
            case ResourceType.Emerald:
                if (_emerald + _value >= 0) { _emerald += _value; taken = true; }
                break;
            case ResourceType.Chest:
                break;
        }
        if (taken && _value > 0) Earned?.Invoke(_resourceType, _value);

        float magnitude = MathF.Abs(_value);
        if (lastChangeSum <= magnitude) lastChangeSum = magnitude;
    }

    /// <summary>
    /// Pays <paramref name="price"/> of <paramref name="_resourceType"/> when this inventory's balance
    /// covers it, and says whether it did. Every purchase decides with it, before it gives anything:
    /// the level, the box or the card comes only with a payment that went through, whatever the
    /// buttons showed a frame earlier. A price that is not a number, below zero or infinite is never paid.
    /// </summary>
    public bool Pay(float price, ResourceType _resourceType)
    {
        if (!(price >= 0) || float.IsPositiveInfinity(price)) return false;
        float balance = _resourceType switch
        {
            ResourceType.Gold => _gold,
            ResourceType.Gems => _gems,
            ResourceType.Topaz => _topaz,
            ResourceType.Emerald => _emerald,
            _ => float.NaN,
        };
        if (!(balance - price >= 0)) return false;
        ChangeResourceData(-price, _resourceType, true);
        return true;
    }

    /// <summary>An authoring aid: adds gold. The game's code does not call it.</summary>
    public void ChangeCoinsAmountTest(float value) => ChangeResourceData(value, ResourceType.Gold, false);
}
