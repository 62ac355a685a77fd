using Ambervale.Engine.Core;
using Ambervale.Game.Combat;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Persistence;

/// <summary>The hero template of one class, for re-creating saved heroes.</summary>
public sealed class HeroPrefab
{
    public HeroClass _class;
    public Prefab<Hero>? _prefab;
}
