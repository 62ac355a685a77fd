/*
 * Checks that destroying an object, a component or a whole scene ends the work it owned and
 * removes it from lookups. Each test builds a fresh world from the test kit, starts routines,
 * repeats, tweens or delayed calls, destroys or deactivates the owner, then steps the world long
 * enough for a survivor to show itself. What a piece of work is tied to decides its fate: a
 * component, a transform, an explicit target, or nothing.
 */
using System.Collections;
using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Scenes;
using Ambervale.Engine.Timing;

namespace Ambervale.Engine.Tests;

using static EngineTestKit;

public class DestroyedIsAbsentTests
{
    /// <summary>
    /// Owns one of each kind of timed work and counts how often each runs, so a test can compare
    /// the counts before and after a destroy. The fields stay readable on the dead component
    /// because the test keeps its own reference to it.
    /// </summary>
    private sealed class Busy : Component
    {
        public int RoutineSteps, Repeats, TweenUpdates;
        public bool TweenCompleted;
        public Routine? Routine;

        public void Begin()
        {
            Routine = StartRoutine(Count());
            Repeat(() => Repeats++, 0.1f, 0.1f);
            // Passing this ties the scalar tween to the component, while the move tween below is
            // tied only to the transform. That difference separates the two theory cases.
            World.Tweens.Scalar(() => 0f, _ => TweenUpdates++, 1f, 5f, this).OnComplete(() => TweenCompleted = true);
            World.Tweens.Move(Transform, new Vector3(10, 0, 0), 5f);
        }

        private IEnumerator Count()
        {
            while (true)
            {
                RoutineSteps++;
                yield return null;
            }
        }
    }

    [Theory]
    [InlineData(true)]  // the object dies
    [InlineData(false)] // only the component dies
    public void Routines_repeats_and_tweens_of_a_destroyed_owner_stop(bool destroyObject)
    {
        var world = NewWorld();
        var busy = Add<Busy>(world, "busy");
        busy.Begin();
        // Half a second in 0.05 s steps is about ten frames and about five repeats at 0.1 s. The
        // lower bounds below leave room for float rounding while proving that the work really ran.
        world.StepSeconds(0.5f, 0.05f);
        Assert.True(busy.RoutineSteps > 5 && busy.Repeats > 3 && busy.TweenUpdates > 5);
        var x = busy.Transform.Position.X;
        Assert.True(x > 0);

        if (destroyObject) world.Destroy(busy.Object); else world.Destroy(busy);
        Assert.False(busy.IsAlive);
        Assert.False(Component.Exists(busy));
        int steps = busy.RoutineSteps, repeats = busy.Repeats, updates = busy.TweenUpdates;

        // Six seconds outlasts both 5 s tweens, so a tween that wrongly survived would have time
        // to raise its count and set TweenCompleted.
        world.StepSeconds(6f, 0.05f);

        Assert.Equal((steps, repeats, updates), (busy.RoutineSteps, busy.Repeats, busy.TweenUpdates));
        Assert.False(busy.TweenCompleted);
        Assert.False(busy.Routine!.IsRunning);
        if (destroyObject) Assert.Equal(x, busy.Transform.Position.X);
        else Assert.Equal(10f, busy.Transform.Position.X, 4); // the object lives: its move tween runs on
        Assert.Equal(0, world.Tweens.ActiveCount);
    }

    [Fact]
    public void A_destroyed_object_is_absent_at_once_from_every_lookup()
    {
        var world = NewWorld();
        var parent = world.CreateObject("parent");
        var child = world.CreateObject("child", parent.Transform);
        var owner = child.AddComponent<Owner>();
        Assert.Same(owner, world.FindFirst<Owner>());

        world.Destroy(parent);

        Assert.False(SceneObject.Exists(parent));
        Assert.False(SceneObject.Exists(child));
        Assert.False(Component.Exists(owner));
        Assert.Null(world.FindFirst<Owner>());
        // Inactive objects are included so that null can only mean the child is gone, not that it
        // is merely hidden.
        Assert.Null(world.FindObject("child", includeInactive: true));
        Assert.Null(child.GetComponent<Owner>());
        Assert.False(SceneObject.Exists(null));
    }

    [Fact]
    public void A_delayed_call_survives_the_scene_change_that_destroys_its_scheduler_but_a_routine_does_not()
    {
        var world = NewWorld();
        world.Scenes.SetBuildList(new[] { new SceneDefinition("A", _ => { }), new SceneDefinition("B", _ => { }) });
        world.Scenes.LoadScene("A");
        // The load is followed by a step before the scheduler is made, so the scheduler belongs to
        // scene A and goes when B replaces it.
        world.Step(Frame);
        var scheduler = Add<Owner>(world, "scheduler");
        bool called = false, routineDone = false;
        // The delayed call is given no target, so nothing ties it to the scheduler or the scene.
        // The routine on the next line is owned by the scheduler and dies with it.
        world.Tweens.DelayedCall(0.5f, () => called = true);
        scheduler.StartRoutine(WaitThen(0.5f, () => routineDone = true));

        world.Scenes.LoadScene("B");
        world.Step(Frame);
        Assert.False(scheduler.IsAlive);
        world.StepSeconds(1f);

        Assert.True(called);
        Assert.False(routineDone);
    }

    private static IEnumerator WaitThen(float seconds, Action then)
    {
        yield return new WaitSeconds(seconds);
        then();
    }

    [Fact]
    public void A_delayed_call_targeted_at_an_object_is_dropped_with_it()
    {
        var world = NewWorld();
        var o = world.CreateObject("target");
        bool called = false;
        // SetTarget gives the call an owner. Without it the call would fire after 0.2 s, well
        // inside the 0.5 s stepped below.
        world.Tweens.DelayedCall(0.2f, () => called = true).SetTarget(o);
        world.Destroy(o);
        world.StepSeconds(0.5f);
        Assert.False(called);
    }

    [Fact]
    public void A_routine_stops_when_its_object_goes_inactive_and_cannot_start_on_an_inactive_one()
    {
        var world = NewWorld(out var log, out _);
        var owner = Add<Owner>(world, "owner");
        int steps = 0;
        var r = owner.StartRoutine(Loop(() => steps++));
        world.StepFrames(3);
        owner.Object.SetActive(false);
        world.StepFrames(3);
        owner.Object.SetActive(true);
        world.StepFrames(3);

        // Reactivating the object does not resume the routine; it ended for good when the object
        // went inactive, so the last three frames add no steps.
        Assert.False(r!.IsRunning);
        Assert.Equal(4, steps); // the first segment at start, then one each frame while active

        owner.Object.SetActive(false);
        Assert.Null(owner.StartRoutine(Loop(() => steps++)));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("inactive"));
    }

    private static IEnumerator Loop(Action each)
    {
        while (true)
        {
            each();
            yield return null;
        }
    }
}
