using System.Diagnostics.CodeAnalysis;
using Ambervale.Engine.Core;

namespace Ambervale.Game.Core;

/// <summary>
/// Base of the managers: each is reachable as the one <see cref="Instance"/> of its type. The first
/// object created becomes the instance; a second stays alive but is never returned. A destroyed
/// instance counts as absent, so after a scene change the lookup finds the new scene's manager.
/// The reference is kept per thread and checked against the current world, so two worlds (two
/// tests) never see each other's managers.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>
{
    [ThreadStatic] private static T? instance;

    protected Singleton() { }

    /// <summary>The manager, or null when none is active in the current world.</summary>
    [SuppressMessage("Design", "CA1000:Do not declare static members on generic types", Justification = "Every manager is reached as Singleton<T>.Instance, one reference per manager type.")]
    public static T? Instance
    {
        get
        {
            var world = World.Current;
            if (instance is not null && (!instance.IsAlive || instance.World != world)) instance = null;
            if (instance is null && world is not null) instance = world.FindFirst<T>();
            return instance;
        }
    }

    /// <summary>True when the stored reference is this very object.</summary>
    protected bool IsInstance => ReferenceEquals(instance, this);

    /// <summary>The creation step: the first object of this type registers itself. Managers that override it do not call it.</summary>
    protected override void OnCreated()
    {
        var world = World;
        if (instance is not null && (!instance.IsAlive || instance.World != world)) instance = null;
        if (instance is null) instance = (T)this;
    }
}
