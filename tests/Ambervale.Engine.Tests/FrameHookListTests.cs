using Ambervale.Engine.Core;
using Ambervale.Engine.Rendering;

namespace Ambervale.Engine.Tests;

using static EngineTestKit;

/// <summary>
/// The world visits only the components whose type overrides a frame hook. The visit must stay in
/// creation order across types, include overrides inherited from a base class, and keep the rules
/// for components made, disabled or destroyed during a frame.
/// </summary>
public class FrameHookListTests
{
    private class Ticking : Component
    {
        private Journal J => World.GetService<Journal>()!;
        protected internal override void OnFrame() => J.Add(Name + ".frame");
        protected internal override void OnPhysicsStep() => J.Add(Name + ".physics");
    }

    /// <summary>Overrides nothing itself; its base does.</summary>
    private sealed class InheritsTicking : Ticking
    {
    }

    private sealed class Quiet : Component
    {
    }

    /// <summary>Makes a new ticking component and destroys a neighbour in its first frame.</summary>
    private sealed class Meddler : Component
    {
        public SceneObject? Victim;
        private bool _done;

        protected internal override void OnFrame()
        {
            World.GetService<Journal>()!.Add(Name + ".frame");
            if (_done) return;
            _done = true;
            World.CreateObject("late").AddComponent<Ticking>();
            World.Destroy(Victim);
        }
    }

    private static string Frames(Journal j) => string.Join(" ", j.Where(e => e.EndsWith(".frame", StringComparison.Ordinal)));

    [Fact]
    public void Frame_and_physics_hooks_run_in_creation_order_whatever_the_type()
    {
        var world = NewWorld(out _, out var j);
        world.CreateObject("a").AddComponent<Ticking>();
        world.CreateObject("q").AddComponent<Quiet>();
        world.CreateObject("b").AddComponent<InheritsTicking>();
        var c = world.CreateObject("c");
        c.AddComponent<Quiet>();
        c.AddComponent<Ticking>();
        world.CreateObject("d").AddComponent<Ticking>().Enabled = false;
        world.CreateObject("e").AddComponent<ParticleEmitter>();
        world.CreateObject("f").AddComponent<Ticking>();

        world.Step(0.02f);

        Assert.Equal("a.physics b.physics c.physics f.physics a.frame b.frame c.frame f.frame", j.Joined);
    }

    [Fact]
    public void A_component_made_in_a_frame_waits_for_the_next_and_one_destroyed_is_skipped_at_once()
    {
        var world = NewWorld(out _, out var j);
        var meddler = world.CreateObject("m").AddComponent<Meddler>();
        var victim = world.CreateObject("v");
        victim.AddComponent<Ticking>();
        meddler.Victim = victim;
        world.CreateObject("z").AddComponent<Ticking>();

        world.Step(Frame);
        Assert.Equal("m.frame z.frame", Frames(j));
        j.Clear();
        world.Step(Frame);
        Assert.Equal("m.frame z.frame late.frame", Frames(j));
    }

    [Fact]
    public void Reenabling_a_component_puts_it_back_in_its_creation_place()
    {
        var world = NewWorld(out _, out var j);
        var a = world.CreateObject("a").AddComponent<Ticking>();
        world.CreateObject("b").AddComponent<Ticking>();
        world.Step(Frame);
        a.Enabled = false;
        world.Step(Frame);
        a.Enabled = true;
        j.Clear();
        world.Step(Frame);
        Assert.Equal("a.frame b.frame", Frames(j));
    }
}
