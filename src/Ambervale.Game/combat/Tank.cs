namespace Ambervale.Game.Combat;

/// <summary>A hero that strikes the cells of its attack matrix; every difference follows from its class.</summary>
public sealed class Tank : Hero
{
}
