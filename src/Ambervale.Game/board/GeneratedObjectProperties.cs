using Ambervale.Engine.Core;
using Ambervale.Game.Combat;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Board;

/// <summary>What a hero box holds: the hero template inside and whether a tap opens it.</summary>
public sealed class GeneratedObjectProperties
{
    /// <summary>The box does not open on a tap.</summary>
    public bool openWithReclam;

    /// <summary>The hero inside.</summary>
    public Prefab<Hero>? heroPrefab;

    /// <summary>
    /// The class of <see cref="heroPrefab"/>'s configuration, kept beside the template so that a box
    /// shows its icon (and the dealing can be checked) without building the hero.
    /// </summary>
    public HeroClass heroClass;
}
