
using Ambervale.Engine.Assets;

namespace Ambervale.Game.Core;

/// <summary>A level's configuration record; the level flow carries it, no behaviour reads it.</summary>
public sealed class LevelConfiguration : DataAsset
{
    public int LevelIndex;
    public int CommonEnemyLevel;
    public float CommonCoinReward;
}
