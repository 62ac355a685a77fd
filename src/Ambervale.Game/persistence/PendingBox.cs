using Ambervale.Game.Board;

namespace Ambervale.Game.Persistence;

/// <summary>A hero box that was paid for and had not landed when the record was taken.</summary>
public sealed class PendingBox
{
    /// <summary>What the box opens into.</summary>
    public GeneratedObjectProperties? boxProperties;

    /// <summary>The level of the hero inside, as the box had it.</summary>
    public int summonedLevel = 1;
}
