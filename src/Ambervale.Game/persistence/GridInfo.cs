using Ambervale.Engine;

namespace Ambervale.Game;

/// <summary>One entry of the board snapshot. Minimal until its own work lands: the position only.</summary>
public sealed class GridInfo
{
    public Vector2Int entityPosition;
}
