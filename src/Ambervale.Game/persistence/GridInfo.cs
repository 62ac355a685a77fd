using Ambervale.Engine.Core;

namespace Ambervale.Game.Persistence;

/// <summary>One entry of the board snapshot: where the occupant stands and what it is.</summary>
public sealed class GridInfo
{
    /// <summary>The occupant's grid position as the board records it.</summary>
    public Vector2Int entityPosition;

    public EntityInfo entityInfo = new();
}
