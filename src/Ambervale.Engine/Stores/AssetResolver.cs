/*
 * Maps between asset or prefab instances and their stored ids. Write takes the id from the
 * instance itself without consulting the registry, while Resolve looks it up there. Both log a
 * warning and return null for a reference they cannot map, instead of throwing.
 */
using Ambervale.Engine.Assets;
using Ambervale.Engine.Core;
using Ambervale.Engine.Diagnostics;

namespace Ambervale.Engine.Stores;

/// <summary>Turns stored asset ids back into the registered instances, and logs the ones it cannot find.</summary>
internal sealed class AssetResolver(AssetRegistry? assets, EngineLog log, string logName)
{
    public static bool IsReferenceType(Type t) =>
        typeof(DataAsset).IsAssignableFrom(t) || typeof(IPrefab).IsAssignableFrom(t);

    public static string? IdOf(object value) => value switch
    {
        DataAsset a => a.Id,
        IPrefab p => p.Id,
        _ => null,
    };

    public string? Write(object? value)
    {
        if (value is null) return null;
        string? id = IdOf(value);
        // IdOf gives null for an object of neither kind, so that case and an asset with an empty
        // id are handled alike.
        if (string.IsNullOrEmpty(id))
        {
            log.Warning(logName + ": a " + value.GetType().Name + " that is not registered as an asset was stored as none");
            return null;
        }
        return id;
    }

    public T? Resolve<T>(string id) where T : class
    {
        if (assets is null)
        {
            log.Warning(logName + ": the stored asset '" + id + "' was read as none: this store has no asset registry");
            return null;
        }
        if (assets.TryGet<T>(id, out var found)) return found;
        log.Warning(logName + ": the stored asset '" + id + "' is not a registered " + typeof(T).Name + "; read as none");
        return null;
    }
}
