using Ambervale.Engine;

namespace Ambervale.Game;

/// <summary>The configuration of an enemy kind.</summary>
public sealed class EnemyProperties : DataAsset
{
    /// <summary>The level of an enemy whose own level is 0.</summary>
    public int Level = 1;

    /// <summary>The health at level 1.</summary>
    public int Health = 100;

    /// <summary>The gold drop's factor.</summary>
    public float RewardValue = 1f;
}
