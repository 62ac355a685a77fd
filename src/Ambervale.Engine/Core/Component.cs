using System.Collections;
using System.Diagnostics.CodeAnalysis;
using Ambervale.Engine.Timing;

namespace Ambervale.Engine.Core;

/// <summary>
/// Base of every behaviour. The world calls the hooks in the fixed frame order (see <see cref="World.Step(float)"/>):
/// created once when the object is first active, enabled/disabled, started once before the first
/// frame, frame, physics step, tapped, app paused/resumed, app quitting, destroyed.
/// </summary>
public abstract class Component
{
    private SceneObject? _object;
    private bool _enabled = true;

    internal bool Created;
    internal bool EnabledDelivered;
    internal bool Started;
    internal bool QueuedForStart;
    internal bool Destroyed;

    [SuppressMessage("Naming", "CA1720:Identifier contains type name", Justification = "The scene object a component lives on; every rule and tool reads it by this name.")]
    public SceneObject Object => _object ?? throw new InvalidOperationException("component not attached");
    public Transform Transform => Object.Transform;
    public World World => Object.World;
    public string Name => Object.Name;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool IsAlive => !Destroyed && _object is not null && _object.IsAlive;

    /// <summary>True for a live component; a destroyed or missing component tests false.</summary>
    public static bool Exists(Component? c) => c is not null && c.IsAlive;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsAlive) return;
            if (value) World.ActivateComponent(this);
            else World.DisableComponent(this);
        }
    }

    public bool IsActiveAndEnabled => IsAlive && _enabled && Object.ActiveInHierarchy;

    internal void Attach(SceneObject o) => _object = o;

    // ---- lifecycle hooks ----
    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnStarted() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnTapped() { }
    protected internal virtual void OnAppPaused() { }
    protected internal virtual void OnAppResumed() { }
    protected internal virtual void OnAppQuitting() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }

    // ---- conveniences that forward to the object or the world ----
    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => Object.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();

    /// <summary>Starts a routine owned by this component; it ends with the component or when its object goes inactive.</summary>
    public Routine? StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);
    public void StopRoutine(Routine? routine) => World.Routines.Stop(routine);
    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> every <paramref name="every"/> game seconds, first after <paramref name="first"/>.</summary>
    public RepeatHandle Repeat(Action action, float first, float every) => World.Repeats.Start(this, action, first, every);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> game seconds (owned by this component).</summary>
    public RepeatHandle Invoke(Action action, float delay) => World.Repeats.Start(this, action, delay, -1f);

    public void CancelRepeats() => World.Repeats.CancelAll(this);
    public void CancelRepeat(Action action) => World.Repeats.Cancel(this, action);
    public bool IsRepeating(Action action) => World.Repeats.IsScheduled(this, action);

    public override string ToString() => _object is null ? GetType().Name : $"{_object.Name} ({GetType().Name})";
}
