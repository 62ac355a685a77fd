using System.Numerics;
using Ambervale.Engine.Assets;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Input;
using Ambervale.Engine.Physics;
using Ambervale.Engine.Rendering;
using Ambervale.Engine.Scenes;
using Ambervale.Engine.Services;
using Ambervale.Engine.Stores;
using Ambervale.Engine.Timing;
using Ambervale.Engine.Tweens;
using Ambervale.Engine.UI;

namespace Ambervale.Engine.Core;

/// <summary>
/// One running game: its clock, scenes, input, tweens, routines, UI, physics, log, random sources
/// and services. Tests make a fresh world each; nothing leaks between two worlds.
/// </summary>
public sealed class World
{
    [ThreadStatic] private static World? _current;

    private readonly List<Component> _components = new(256);
    // The components whose type overrides the frame or the physics hook, each in creation order
    // (subsequences of _components), so the frame visits only them and in the same order.
    private readonly List<Component> _frameHooks = new(128);
    private readonly List<Component> _physicsHooks = new(16);
    private readonly List<Component> _toStart = new(64);
    private List<Component> _pendingCreate = new(64);
    private readonly Stack<List<Component>> _spareLists = new();
    private readonly List<IFrameTicker> _tickers = new();
    private int _buildDepth;
    private bool _anyDestroyed;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        WallClock = options.WallClock ?? new SystemWallClock();
        Random = new GameRandom(options.Seed ?? unchecked((int)WallClock.UtcNow.Ticks));
        CosmeticRandom = new GameRandom(options.CosmeticSeed);
        Clock = new GameClock();
        Log = new EngineLog();
        Log.BindFrameCounter(() => Clock.FrameCount);
        Scenes = new SceneManager(this);
        Input = new InputState();
        Routines = new RoutineScheduler(this);
        Repeats = new RepeatScheduler(this);
        Tweens = new TweenService(this);
        Timers = new TimerService(log: Log);
        Physics = new PhysicsWorld();
        Ui = new UiSystem(this);
        Screen = new Screen();
        Screen.SetScreenSize(options.ScreenWidth, options.ScreenHeight);
        Application = new Application();
        Assets = new AssetRegistry();
        _current = this;
    }

    /// <summary>The world most recently made or stepped on this thread (what singletons look in).</summary>
    public static World? Current => _current;

    /// <summary>Makes this world the current one of this thread.</summary>
    public void MakeCurrent() => _current = this;

    public GameClock Clock { get; }
    public IWallClock WallClock { get; }

    /// <summary>The rules' seeded random source.</summary>
    public GameRandom Random { get; }

    /// <summary>Random source for looks only (particles, shakes); never for rules.</summary>
    public GameRandom CosmeticRandom { get; }

    public EngineLog Log { get; }
    public SceneManager Scenes { get; }
    public InputState Input { get; }
    public RoutineScheduler Routines { get; }
    public RepeatScheduler Repeats { get; }
    public TweenService Tweens { get; }

    /// <summary>Countdown timers, counted down with frame (game) time in step 6.</summary>
    public TimerService Timers { get; }
    public PhysicsWorld Physics { get; }
    public UiSystem Ui { get; }
    public Screen Screen { get; }
    public Application Application { get; }
    public AssetRegistry Assets { get; }

    /// <summary>Services by type (stores, purchases, analytics, …), set by the composition root.</summary>
    private readonly Dictionary<Type, object> _services = new();

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public T RequireService<T>() where T : class =>
        GetService<T>() ?? throw new InvalidOperationException($"service {typeof(T).Name} is not set on this world");

    /// <summary>
    /// Disposes every disposable service once (one registered under several types included). For the
    /// composition root when the game ends, after the quitting hooks; the services stay registered.
    /// </summary>
    public void DisposeServices()
    {
        var disposed = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var service in _services.Values)
            if (service is IDisposable d && disposed.Add(service)) d.Dispose();
    }

    public void AddTicker(IFrameTicker ticker) => _tickers.Add(ticker);
    public void RemoveTicker(IFrameTicker ticker) => _tickers.Remove(ticker);

    /// <summary>Every live component, in creation order.</summary>
    public IReadOnlyList<Component> AllComponents => _components;

    /// <summary>The first enabled main camera of an active object.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? any = null;
            for (int i = 0; i < _components.Count; i++)
            {
                if (_components[i] is Camera c && c.IsActiveAndEnabled)
                {
                    if (c.IsMain) return c;
                    any ??= c;
                }
            }
            return any;
        }
    }

    // ------------------------------------------------------------------ objects

    /// <summary>Makes an empty object in the active scene (or under <paramref name="parent"/>).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var o = new SceneObject(this, name, parent?.Object.Scene ?? Scenes.ActiveScene);
        if (parent is null) o.Scene!.AddRoot(o);
        else o.Transform.SetParent(parent, false);
        return o;
    }

    public SceneObject CreateObject(string name, Vector3 position, Transform? parent = null)
    {
        var o = CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        return o;
    }

    internal void AddRoot(SceneObject o) => (o.Scene ?? Scenes.ActiveScene).AddRoot(o);

    /// <summary>Destroys an object and its children: at once they compare as absent; hooks run now.</summary>
    public void Destroy(SceneObject? obj)
    {
        if (obj is null || !obj.IsAlive) return;
        var children = obj.Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) Destroy(children[i].Object);
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++) DeactivateComponent(comps[i]);
        obj.MarkDestroyed();
        for (int i = 0; i < comps.Count; i++) DestroyComponentCore(comps[i]);
        obj.Transform.DetachForDestroy();
        _anyDestroyed = true;
    }

    /// <summary>Destroys one component; its object stays.</summary>
    public void Destroy(Component? c)
    {
        if (c is null || !c.IsAlive) return;
        DeactivateComponent(c);
        DestroyComponentCore(c);
        c.Object.RemoveComponent(c);
        _anyDestroyed = true;
    }

    private void DestroyComponentCore(Component c)
    {
        if (c.Destroyed) return;
        c.Destroyed = true;
        if (c.Created) Call(c, Hook.Destroyed);
    }

    /// <summary>The first component of type T on an active object, in creation order, or null.</summary>
    public T? FindFirst<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c is T t && c.IsAlive && c.Object.ActiveInHierarchy) return t;
        }
        return null;
    }

    /// <summary>Adds every live component of type T to <paramref name="results"/> (active objects only unless asked).</summary>
    public void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c is T t && c.IsAlive && (includeInactive || c.Object.ActiveInHierarchy)) results.Add(t);
        }
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindAll(list, includeInactive);
        return list;
    }

    /// <summary>The first live object with this name (active objects only unless asked).</summary>
    public SceneObject? FindObject(string name, bool includeInactive = false)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            var o = _components[i].Object;
            if (o.IsAlive && o.Name == name && (includeInactive || o.ActiveInHierarchy)) return o;
        }
        return null;
    }

    // ------------------------------------------------------------------ lifecycle

    /// <summary>While building (a scene or a template), new components wait; their hooks run in order when the build ends.</summary>
    public void BeginBuild() => _buildDepth++;

    public void EndBuild()
    {
        if (--_buildDepth > 0) return;
        _buildDepth = 0;
        // Hooks may add components (which then run at once, outside the build) or build again
        // (which then collects into a list of its own): this build's list is taken out first.
        var pending = _pendingCreate;
        _pendingCreate = _spareLists.Count > 0 ? _spareLists.Pop() : new List<Component>(64);
        for (int i = 0; i < pending.Count; i++)
        {
            var c = pending[i];
            if (c.IsAlive && c.Object.ActiveInHierarchy) ActivateComponent(c);
        }
        pending.Clear();
        _spareLists.Push(pending);
    }

    public bool IsBuilding => _buildDepth > 0;

    internal void RegisterComponent(Component c, FrameHooks.Kinds hooks)
    {
        _components.Add(c);
        if ((hooks & FrameHooks.Kinds.Frame) != 0) _frameHooks.Add(c);
        if ((hooks & FrameHooks.Kinds.Physics) != 0) _physicsHooks.Add(c);
        if (_buildDepth > 0) { _pendingCreate.Add(c); return; }
        if (c.Object.ActiveInHierarchy) ActivateComponent(c);
    }

    internal void ActivateComponent(Component c)
    {
        if (!c.IsAlive || _buildDepth > 0 && !c.Created && _pendingCreate.Contains(c)) return;
        if (!c.Object.ActiveInHierarchy) return;
        if (!c.Created)
        {
            c.Created = true;
            Call(c, Hook.Created);
            if (!c.IsAlive || !c.Object.ActiveInHierarchy) return;
        }
        if (c.Enabled && !c.EnabledDelivered)
        {
            c.EnabledDelivered = true;
            Call(c, Hook.Enabled);
            if (!c.Started && !c.QueuedForStart)
            {
                c.QueuedForStart = true;
                _toStart.Add(c);
            }
        }
    }

    internal void DeactivateComponent(Component c)
    {
        if (!c.EnabledDelivered) return;
        c.EnabledDelivered = false;
        Call(c, Hook.Disabled);
    }

    internal void DisableComponent(Component c) => DeactivateComponent(c);

    private enum Hook : byte { Created, Enabled, Started, Frame, Physics, Tapped, Paused, Resumed, Quitting, Disabled, Destroyed }

    private void Call(Component c, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Created: c.OnCreated(); break;
                case Hook.Enabled: c.OnEnabled(); break;
                case Hook.Started: c.OnStarted(); break;
                case Hook.Frame: c.OnFrame(); break;
                case Hook.Physics: c.OnPhysicsStep(); break;
                case Hook.Tapped: c.OnTapped(); break;
                case Hook.Paused: c.OnAppPaused(); break;
                case Hook.Resumed: c.OnAppResumed(); break;
                case Hook.Quitting: c.OnAppQuitting(); break;
                case Hook.Disabled: c.OnDisabled(); break;
                case Hook.Destroyed: c.OnDestroyed(); break;
            }
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    // ------------------------------------------------------------------ the frame

    /// <summary>
    /// Runs one frame of <paramref name="realDelta"/> real seconds. The order is fixed and the rules
    /// rely on it:
    /// 1. apply a pending scene load (destroy what does not survive, build the new scene, created
    ///    and enabled hooks in scene order);
    /// 2. latch this frame's input and let the UI take the pointer first;
    /// 3. physics steps: as many 0.02 s steps as the game time owes (none, one or more); components
    ///    that have not started are started before the first of them;
    /// 4. a press the UI did not take is dispatched as a tap to the nearest collider under it;
    /// 5. started hooks of components that have not started, then the frame hook of every active one;
    /// 6. routines and repeats that are due resume; tweens and delayed calls advance; timers count
    ///    down; tickers (services) run;
    /// 7. destroyed objects are removed. The platform layer draws after this.
    /// </summary>
    public void Step(float realDelta)
    {
        _current = this;
        Clock.BeginFrame(realDelta);

        // 1
        Scenes.ApplyPendingLoad();

        // 2
        Input.Latch();
        Ui.ProcessPointer();

        // 3
        bool startedForPhysics = false;
        while (Clock.TakePhysicsStep())
        {
            if (!startedForPhysics) { RunStarts(); startedForPhysics = true; }
            Clock.InPhysicsStep = true;
            int n = _physicsHooks.Count;
            for (int i = 0; i < n; i++)
            {
                var c = _physicsHooks[i];
                if (c.Started && c.EnabledDelivered && c.IsAlive) Call(c, Hook.Physics);
            }
            Clock.InPhysicsStep = false;
        }

        // 4
        if (Input.PointerDown && !Input.PressTakenByUI) DispatchTap();

        // 5
        RunStarts();
        {
            int n = _frameHooks.Count;
            for (int i = 0; i < n; i++)
            {
                var c = _frameHooks[i];
                if (c.Started && c.EnabledDelivered && c.IsAlive) Call(c, Hook.Frame);
            }
        }

        // 6
        Routines.Tick();
        Repeats.Tick();
        Tweens.Tick(Clock.DeltaTime, Clock.UnscaledDeltaTime);
        Timers.Tick(Clock.DeltaTime);
        for (int i = 0; i < _tickers.Count; i++)
        {
            try { _tickers[i].Tick(this); }
            catch (Exception e) { Log.Exception(e); }
        }

        // 7
        RemoveDestroyed();
    }

    /// <summary>Steps <paramref name="count"/> frames of <paramref name="delta"/> seconds.</summary>
    public void StepFrames(int count, float delta = 1f / 60f)
    {
        for (int i = 0; i < count; i++) Step(delta);
    }

    /// <summary>Steps frames of <paramref name="delta"/> until <paramref name="seconds"/> real seconds have passed.</summary>
    public void StepSeconds(float seconds, float delta = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / delta - 1e-4f);
        StepFrames(frames, delta);
    }

    private void RunStarts()
    {
        for (int i = 0; i < _toStart.Count; i++)
        {
            var c = _toStart[i];
            if (!c.IsAlive || c.Started) continue;
            if (!c.EnabledDelivered) { c.QueuedForStart = false; continue; }
            c.Started = true;
            Call(c, Hook.Started);
        }
        _toStart.RemoveAll(static c => c.Started || !c.IsAlive || !c.QueuedForStart);
    }

    private readonly List<Component> _tapTargets = new(8);

    private void DispatchTap()
    {
        var cam = MainCamera;
        if (cam is null) return;
        var ray = cam.ScreenPointToRay(Input.PointerPosition);
        if (Physics.Raycast(ray, out var hit)) CallTapped(hit.Collider.Object);
    }

    // The tapped hook of each live, enabled component of the object (copied first: a hook may add or remove components).
    private void CallTapped(SceneObject o)
    {
        _tapTargets.Clear();
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++) _tapTargets.Add(comps[i]);
        for (int i = 0; i < _tapTargets.Count; i++)
        {
            var c = _tapTargets[i];
            if (c.IsAlive && c.EnabledDelivered) Call(c, Hook.Tapped);
        }
    }

    /// <summary>
    /// Taps an object as a press on its collider would: the tapped hook of each of its live, enabled
    /// components (the keyboard's way to open a box or collect a pickup under its cursor).
    /// </summary>
    public void Tap(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!target.IsAlive || !target.ActiveInHierarchy) return;
        CallTapped(target);
    }

    internal void RemoveDestroyed()
    {
        if (!_anyDestroyed) return;
        _anyDestroyed = false;
        _components.RemoveAll(static c => !c.IsAlive);
        _frameHooks.RemoveAll(static c => !c.IsAlive);
        _physicsHooks.RemoveAll(static c => !c.IsAlive);
        _toStart.RemoveAll(static c => !c.IsAlive);
    }

    // ------------------------------------------------------------------ app notifications

    /// <summary>
    /// The platform reports the app going to the background (true) or coming back (false). Going to
    /// the background is a save point: whatever the components put into the stores while they hear
    /// it is written once, at the end.
    /// </summary>
    public void NotifyPause(bool paused)
    {
        _current = this;
        if (Application.IsPaused == paused) return;
        Application.IsPaused = paused;
        NotifyAll(paused ? Hook.Paused : Hook.Resumed, savePoint: paused);
    }

    /// <summary>The platform reports that the app is quitting; every component hears it once, inside one save point.</summary>
    public void NotifyQuit()
    {
        _current = this;
        if (Application.IsQuitting) return;
        Application.IsQuitting = true;
        NotifyAll(Hook.Quitting, savePoint: true);
    }

    // Every created, live component hears the hook (those made meanwhile wait for the next one).
    private void NotifyAll(Hook hook, bool savePoint)
    {
        if (savePoint) BeginSavePoint();
        try
        {
            int n = _components.Count;
            for (int i = 0; i < n; i++)
            {
                var c = _components[i];
                if (c.IsAlive && c.Created) Call(c, hook);
            }
        }
        finally
        {
            if (savePoint) EndSavePoint();
        }
    }

    // ------------------------------------------------------------------ save points

    private readonly List<ISavePointStore> _savePointStores = new();
    private int _savePointDepth;

    /// <summary>Raised when the outermost save point has ended and its stores are written (or failed to be).</summary>
    public event Action? SavePointEnded;

    /// <summary>True while a save point is open.</summary>
    public bool InSavePoint => _savePointDepth > 0;

    /// <summary>
    /// Opens a save point: until the matching <see cref="EndSavePoint"/> the stores among the services
    /// only collect what is put into them and what is asked to be saved; the outermost end writes each
    /// store once. Save points nest (a pause that also saves a level's progress is one save point).
    /// </summary>
    public void BeginSavePoint()
    {
        if (_savePointDepth++ > 0) return;
        _savePointStores.Clear();
        foreach (var service in _services.Values)
            if (service is ISavePointStore store && !_savePointStores.Contains(store))
            {
                try
                {
                    store.BeginSavePoint();
                    _savePointStores.Add(store);
                }
                catch (ObjectDisposedException)
                {
                    // A store already closed (the game has ended) takes part in no more save points.
                }
            }
    }

    /// <summary>Ends a save point; the outermost end writes every store that took part once and raises <see cref="SavePointEnded"/>.</summary>
    public void EndSavePoint()
    {
        if (_savePointDepth == 0) return;
        if (--_savePointDepth > 0) return;
        for (int i = 0; i < _savePointStores.Count; i++) _savePointStores[i].EndSavePoint();
        _savePointStores.Clear();
        try
        {
            SavePointEnded?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
