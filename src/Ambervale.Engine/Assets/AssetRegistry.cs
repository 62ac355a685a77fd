using Ambervale.Engine.Core;

namespace Ambervale.Engine.Assets;

/// <summary>The one place authored assets and templates are looked up by their stable id.</summary>
public sealed class AssetRegistry
{
    private readonly Dictionary<string, object> _byId = new(StringComparer.Ordinal);
    private readonly List<DataAsset> _assets = new();

    /// <summary>Registers <paramref name="asset"/> under <paramref name="id"/>; an id may be taken once.</summary>
    public T Register<T>(string id, T asset) where T : DataAsset
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        if (_byId.ContainsKey(id))
            throw new InvalidOperationException($"asset id '{id}' is registered twice");
        asset.Id = id;
        _byId[id] = asset;
        _assets.Add(asset);
        return asset;
    }

    /// <summary>Registers a template (a prefab) under its own id.</summary>
    public IPrefab RegisterPrefab(IPrefab prefab)
    {
        if (_byId.ContainsKey(prefab.Id))
            throw new InvalidOperationException($"asset id '{prefab.Id}' is registered twice");
        _byId[prefab.Id] = prefab;
        return prefab;
    }

    public bool TryGet<T>(string id, out T value) where T : class
    {
        if (_byId.TryGetValue(id, out var o) && o is T t)
        {
            value = t;
            return true;
        }
        value = null!;
        return false;
    }

    public T Get<T>(string id) where T : class =>
        TryGet<T>(id, out var v) ? v : throw new KeyNotFoundException($"no asset '{id}' of type {typeof(T).Name}");

    public bool Contains(string id) => _byId.ContainsKey(id);

    /// <summary>Every registered data asset, in registration order.</summary>
    public IReadOnlyList<DataAsset> Assets => _assets;

    /// <summary>Every registered data asset of type T, in registration order.</summary>
    public IEnumerable<T> All<T>() where T : DataAsset
    {
        foreach (var a in _assets)
            if (a is T t)
                yield return t;
    }
}
