using Ambervale.Engine.Assets;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Combat;

/// <summary>
/// An older authored record with the first five fields of <see cref="HeroProperties"/>. Kept so that
/// authored data holding it still loads; no game rule reads it.
/// </summary>
public sealed class EntityProperties : DataAsset
{
    public HeroClass heroClass;
    public AttackType AttackType;
    public int Level;
    public float Delay;
    public int Damage;
}
