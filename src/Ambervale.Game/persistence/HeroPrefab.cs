using Ambervale.Engine;
using static Ambervale.Game.EnumKeeper;

namespace Ambervale.Game;

/// <summary>The hero template of one class, for re-creating saved heroes.</summary>
public sealed class HeroPrefab
{
    public HeroClass _class;
    public Prefab<Hero>? _prefab;
}
