namespace Ambervale.Game;

/// <summary>
/// The castle mine covering several cells. Minimal until its own work lands: a placeholder occupant
/// whose cells are registered from its marker children.
/// </summary>
public sealed class Mine : Entity
{
    public bool Activated;
}
