
using Ambervale.Engine.Assets;

namespace Ambervale.Game.Combat;

/// <summary>
/// The configuration of an enemy kind, shared by every enemy of the kind (and by the hostile phase
/// of the shafts and the castle): the default level, the health at level 1 and the gold drop's factor.
/// </summary>
public sealed class EnemyProperties : DataAsset
{
    /// <summary>The level of an enemy whose own level is 0.</summary>
    public int Level = 1;

    /// <summary>The health at level 1; each further level triples it.</summary>
    public int Health = 100;

    /// <summary>The gold drop's factor (times the enemy's level times the forge's level).</summary>
    public float RewardValue = 1f;
}
