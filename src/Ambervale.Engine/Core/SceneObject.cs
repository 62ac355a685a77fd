/*
 * Ties components to a node of the transform tree and turns changes of activity into activate and
 * deactivate calls on the World. An object is active only while it and its ancestors all have
 * their own flag set. SetActive and Transform.SetParent therefore read the effective state, make
 * their change, then call OnHierarchyActiveMaybeChanged, which walks the subtree only if that
 * state differs. World.Destroy ends the object's life through MarkDestroyed.
 */
using Ambervale.Engine.Scenes;

namespace Ambervale.Engine.Core;

/// <summary>
/// An object of a scene: a name, an active flag, a <see cref="Transform"/> and its components.
/// A destroyed object is absent at once: <see cref="IsAlive"/> turns false and every lookup skips it.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;

    /// <summary>
    /// Joins neither the scene's roots nor a parent; World.CreateObject does that next.
    /// </summary>
    internal SceneObject(World world, string name, Scene? scene)
    {
        World = world;
        Name = name;
        Scene = scene;
        Transform = new Transform(this);
    }

    public World World { get; }
    public string Name { get; set; }
    public Transform Transform { get; }
    public Scene? Scene { get; private set; }
    public bool IsAlive { get; private set; } = true;

    /// <summary>A free-form label (for example "MainCamera"); authoring uses it, rules rarely do.</summary>
    public string Tag { get; set; } = "";

    /// <summary>An optional layer name; the renderer draws layers it knows in order.</summary>
    public int Layer { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.Object._activeSelf) return false;
            return IsAlive;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>True for a live object; a destroyed or missing object tests false.</summary>
    public static bool Exists(SceneObject? o) => o is not null && o.IsAlive;

    public T AddComponent<T>() where T : Component, new()
    {
        // Attach and the list entry come before registration, because RegisterComponent may run
        // the created and enabled hooks at once, and those may look up this object's components.
        // During a build they wait for EndBuild.
        if (!IsAlive) throw new InvalidOperationException($"cannot add a component to destroyed object '{Name}'");
        var c = new T();
        c.Attach(this);
        _components.Add(c);
        World.RegisterComponent(c, FrameHooks.For<T>.Kinds);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && _components[i].IsAlive) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && _components[i].IsAlive) results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object hides its whole subtree; otherwise the search is depth first, own
        // components before children.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        // Indexed loops: a foreach over the read-only list would box its enumerator on every call.
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].Object.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        // Matches are appended; the list is not cleared, which lets the recursion share it.
        GetComponents(results);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].Object.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>
    /// The search starts at this object itself and ignores active flags.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.Object.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active || !IsAlive) return;
        // Must be read before the flag changes. Under an inactive parent it is false before and
        // after, so no hooks run.
        bool was = ActiveInHierarchy;
        _activeSelf = active;
        OnHierarchyActiveMaybeChanged(was);
    }

    public void Destroy() => World.Destroy(this);

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        bool now = ActiveInHierarchy;
        if (now == wasActive) return;
        PropagateActive(now);
    }

    private void PropagateActive(bool active)
    {
        // Guards activation only: when SetActive(false) gets here the flag is already false, yet
        // the components must still be deactivated.
        if (active && !_activeSelf) return;
        if (active)
        {
            for (int i = 0; i < _components.Count; i++) World.ActivateComponent(_components[i]);
        }
        else
        {
            for (int i = 0; i < _components.Count; i++) World.DeactivateComponent(_components[i]);
        }
        var children = Transform.Children;
        // A child whose own flag is off was inactive already and stays so, so its subtree is
        // skipped both ways.
        for (int i = 0; i < children.Count; i++)
            if (children[i].Object._activeSelf) children[i].Object.PropagateActive(active);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    /// <summary>
    /// World.Destroy calls this between the disabled and destroyed hooks, so only the latter see
    /// the object as dead.
    /// </summary>
    internal void MarkDestroyed() => IsAlive = false;

    internal void MoveToScene(Scene? scene)
    {
        // Stopping here takes the descendants to be in the same scene already.
        if (Scene == scene) return;
        Scene = scene;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].Object.MoveToScene(scene);
    }

    public override string ToString() => IsAlive ? Name : Name + " (destroyed)";
}
