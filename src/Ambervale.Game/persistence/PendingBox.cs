using Ambervale.Game.Board;

namespace Ambervale.Game.Persistence;

/// <summary>A hero box that was paid for and had not landed when the record was taken.</summary>
public sealed class PendingBox
{
    /// <summary>What the box opens into (its hero's level follows the heroes bought, as for any box that starts).</summary>
    public GeneratedObjectProperties? boxProperties;
}
