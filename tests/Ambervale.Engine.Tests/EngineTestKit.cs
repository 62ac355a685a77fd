using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Rendering;
using Ambervale.Engine.Timing;

namespace Ambervale.Engine.Tests;

/// <summary>A list of what happened, kept on the world as a service so components can write to it from any hook.</summary>
public sealed class Journal : List<string>
{
    public string Joined => string.Join(" ", this);
}

/// <summary>Writes every lifecycle hook into the world's <see cref="Journal"/> as "name.hook".</summary>
public class JournalProbe : Component
{
    private void Note(string hook) => World.GetService<Journal>()?.Add(Name + "." + hook);

    protected internal override void OnCreated() => Note("created");
    protected internal override void OnEnabled() => Note("enabled");
    protected internal override void OnStarted() => Note("started");
    protected internal override void OnFrame() => Note("frame");
    protected internal override void OnPhysicsStep() => Note("physics");
    protected internal override void OnTapped() => Note("tapped");
    protected internal override void OnAppPaused() => Note("paused");
    protected internal override void OnAppResumed() => Note("resumed");
    protected internal override void OnAppQuitting() => Note("quitting");
    protected internal override void OnDisabled() => Note("disabled");
    protected internal override void OnDestroyed() => Note("destroyed");
}

/// <summary>An empty component to own routines, repeats and tweens.</summary>
public sealed class Owner : Component
{
}

public static class EngineTestKit
{
    public const float Frame = 1f / 60f;

    public static World NewWorld(out CaptureLogSink log, out Journal journal, int width = 540, int height = 960)
    {
        var world = new World(new WorldOptions { Seed = 7, WallClock = new ManualWallClock(), ScreenWidth = width, ScreenHeight = height });
        log = new CaptureLogSink();
        world.Log.AddSink(log);
        journal = new Journal();
        world.SetService(journal);
        return world;
    }

    public static World NewWorld() => NewWorld(out _, out _);

    public static T Add<T>(World world, string name) where T : Component, new() => world.CreateObject(name).AddComponent<T>();

    /// <summary>A main camera above the board looking straight down (+X right on screen, +Z up on screen).</summary>
    public static Camera TopDownCamera(World world, float height = 10f)
    {
        var cam = world.CreateObject("Main Camera", new Vector3(0, height, 0)).AddComponent<Camera>();
        cam.Transform.LookAt(Vector3.Zero, Vector3.UnitZ);
        return cam;
    }

    /// <summary>Presses and releases the pointer at a screen point over two frames.</summary>
    public static void Tap(World world, Vector2 at)
    {
        world.Input.SetPointerPosition(at);
        world.Input.SetPointerButton(true);
        world.Step(Frame);
        world.Input.SetPointerButton(false);
        world.Step(Frame);
    }
}
