namespace Ambervale.Game.Board;

/// <summary>A decoration or obstacle: it occupies its cells and blocks drops.</summary>
public sealed class Prop : Entity
{
    /// <summary>Authoring view only: the model the level file asked for.</summary>
    public string model = "";

    /// <summary>Authoring view only: the tint the level file asked for.</summary>
    public string color = "";
}
