/*
 * Pins down the order of work inside one World.Step, and that a removed ticker is no longer
 * called. A probe component and a ticker write a word to the shared journal from each stage, and
 * the test compares the joined words with the expected order.
 */
using System.Collections;
using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Physics;

namespace Ambervale.Engine.Tests;

using static EngineTestKit;

public class FrameOrderTests
{
    private sealed class OrderProbe : Component
    {
        private Journal J => World.GetService<Journal>()!;

        protected internal override void OnStarted()
        {
            J.Add("started");
            StartRoutine(EveryFrame());
            Repeat(() => J.Add("repeat"), 0f, 0.02f);
            // The tween lasts 100 s so that it is still updating in the measured frame; its value
            // is ignored.
            World.Tweens.Scalar(() => 0f, _ => { }, 1f, 100f).OnUpdate(() => J.Add("tween"));
        }

        /// <summary>
        /// Recording the pointer state shows that input is applied before physics runs, which the
        /// order of the words alone could not.
        /// </summary>
        protected internal override void OnPhysicsStep() => J.Add(World.Input.PointerDown ? "physics(down)" : "physics");
        protected internal override void OnTapped() => J.Add("tapped");
        protected internal override void OnFrame() => J.Add("frame");

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                // Yielding first means that starting the routine writes nothing; the word appears
                // only when a frame resumes it.
                yield return null;
                J.Add("routine");
            }
        }
    }

    private sealed class Ticker(Journal j) : IFrameTicker
    {
        public void Tick(World world) => j.Add("ticker");
    }

    [Fact]
    public void One_frame_runs_input_physics_tap_frame_routines_repeats_tweens_then_tickers()
    {
        var world = NewWorld(out _, out var j);
        TopDownCamera(world);
        var probe = world.CreateObject("probe").AddComponent<OrderProbe>();
        probe.Object.AddComponent<BoxCollider>();
        world.AddTicker(new Ticker(j));
        // This frame uses up OnStarted, which sets up the routine, repeat and tween. Clearing the
        // journal afterwards leaves only the words of the next, ordinary frame.
        world.Step(0.02f);
        j.Clear();

        // The centre of the kit's 540 × 960 screen. The camera looks straight at the origin, where
        // the probe's collider sits, so the press hits it.
        world.Input.SetPointerPosition(new Vector2(270, 480));
        world.Input.SetPointerButton(true);
        world.Step(0.02f);

        Assert.Equal("physics(down) tapped frame routine repeat tween ticker", j.Joined);
    }

    [Fact]
    public void Removing_a_ticker_stops_it()
    {
        var world = NewWorld(out _, out var j);
        var t = new Ticker(j);
        world.AddTicker(t);
        world.Step(Frame);
        world.RemoveTicker(t);
        world.Step(Frame);
        Assert.Equal("ticker", j.Joined);
    }
}
