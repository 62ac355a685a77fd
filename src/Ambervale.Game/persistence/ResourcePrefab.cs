using Ambervale.Engine.Core;
using Ambervale.Game.Economy;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Persistence;

/// <summary>The pickup template of one resource type, for re-creating saved pickups.</summary>
public sealed class ResourcePrefab
{
    public ResourceType _resource;
    public Prefab<Resource>? _prefab;
}
