using Ambervale.Engine;
using static Ambervale.Game.EnumKeeper;

namespace Ambervale.Game;

/// <summary>The pickup template of one resource type, for re-creating saved pickups.</summary>
public sealed class ResourcePrefab
{
    public ResourceType _resource;
    public Prefab<Resource>? _prefab;
}
