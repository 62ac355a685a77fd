using static Ambervale.Game.EnumKeeper;

namespace Ambervale.Game;

/// <summary>
/// A mine shaft covering several cells. Minimal until its own work lands: a placeholder occupant
/// whose cells are registered from its marker children.
/// </summary>
public sealed class MineShaft : Entity
{
    public ResourceType resourceType;
    public int _level = 1;
    public bool Activated;
    public bool Automated;
}
