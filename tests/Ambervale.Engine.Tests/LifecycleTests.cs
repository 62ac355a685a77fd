/*
 * Pins down when a World creates, enables, starts, steps, pauses and removes components, and when
 * a scene load takes effect. In most tests a JournalProbe records its hooks in the world's journal
 * as "name.event", and the joined text is compared as one string, so a missing, extra or misplaced
 * call fails. LoadScene only queues a load and a later Step applies it, which is why assertions
 * stand on both sides of a Step. Clearing the journal between phases keeps set-up entries out of
 * the expected text.
 */
using Ambervale.Engine.Core;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Scenes;

namespace Ambervale.Engine.Tests;

using static EngineTestKit;

public class LifecycleTests
{
    /// <summary>A frame too short to owe a physics step.</summary>
    private const float Short = 0.001f;

    [Fact]
    public void A_scene_build_creates_and_enables_all_before_any_start_and_starts_all_before_any_frame()
    {
        var world = NewWorld(out _, out var j);
        world.Scenes.SetBuildList(new[]
        {
            new SceneDefinition("Level", w =>
            {
                // The builder is still running when the journal is checked below, so adding a
                // component here must not run its hooks yet.
                var a = w.CreateObject("a"); a.AddComponent<JournalProbe>();
                var b = w.CreateObject("b"); b.AddComponent<JournalProbe>();
                // A component added during the build reads its sibling's fields only once all are made.
                Assert.Empty(w.GetService<Journal>()!);
            }),
        });
        world.Scenes.LoadScene("Level");
        // Empty because the load is only queued: the builder itself has not run.
        Assert.Empty(j);

        world.Step(Frame);

        Assert.Equal("a.created a.enabled b.created b.enabled a.started b.started a.frame b.frame", j.Joined);
    }

    [Fact]
    public void A_load_is_applied_on_the_next_frame_and_replaces_the_scene_except_survivors()
    {
        var world = NewWorld(out _, out var j);
        SceneObject? keeper = null;
        world.Scenes.SetBuildList(new[]
        {
            new SceneDefinition("Boot", w =>
            {
                // Kept in an outer variable so that the object can still be examined after its
                // first scene has been replaced.
                keeper = w.CreateObject("keeper");
                keeper.AddComponent<JournalProbe>();
                w.Scenes.DontDestroyOnLoad(keeper);
                w.CreateObject("boot").AddComponent<JournalProbe>();
            }),
            new SceneDefinition("Level", w => w.CreateObject("level").AddComponent<JournalProbe>()),
        });
        // The index is the position in the build list, so 0 is "Boot" and "Level" later reports 1.
        world.Scenes.LoadScene(0);
        world.Step(Frame);
        Assert.Equal("Boot", world.Scenes.ActiveScene.Name);
        j.Clear();

        world.Scenes.LoadScene("Level");
        // Until the next step the old scene stays active and whole, with its objects still
        // findable.
        Assert.Equal("Boot", world.Scenes.ActiveScene.Name);
        Assert.True(world.Scenes.IsLoadPending);
        Assert.NotNull(world.FindObject("boot"));

        world.Step(Short);

        Assert.Equal("Level", world.Scenes.ActiveScene.Name);
        Assert.Equal(1, world.Scenes.ActiveScene.BuildIndex);
        // The old scene is torn down before the new one is built. The keeper shows no disabled,
        // destroyed or second created entry; it simply gets its next frame, ahead of the
        // newcomer's.
        Assert.Equal("boot.disabled boot.destroyed level.created level.enabled level.started keeper.frame level.frame", j.Joined);
        Assert.Null(world.FindObject("boot"));
        Assert.True(keeper!.IsAlive);
        Assert.Same(world.Scenes.Persistent, keeper.Scene);
    }

    [Fact]
    public void A_child_of_a_survivor_survives_with_it()
    {
        var world = NewWorld();
        // The builder makes nothing, so whatever is alive after the load was there before it.
        world.Scenes.SetBuildList(new[] { new SceneDefinition("Level", _ => { }) });
        var root = world.CreateObject("root");
        var child = world.CreateObject("child", root.Transform);
        world.Scenes.DontDestroyOnLoad(child); // marks the whole tree
        // Not marked and not related to the marked tree, so it shows that the load does clear
        // objects created outside a builder.
        var other = world.CreateObject("other");

        world.Scenes.LoadScene("Level");
        world.Step(Frame);

        Assert.True(root.IsAlive);
        Assert.True(child.IsAlive);
        Assert.False(other.IsAlive);
    }

    [Fact]
    public void SceneLoaded_is_raised_after_the_new_scene_is_created_and_enabled()
    {
        var world = NewWorld(out _, out var j);
        world.Scenes.SetBuildList(new[] { new SceneDefinition("Level", w => w.CreateObject("x").AddComponent<JournalProbe>()) });
        // Writing into the same journal as the probes places the event among the hooks: after
        // x.enabled and before x.started.
        world.Scenes.SceneLoaded += s => j.Add("loaded:" + s.Name);
        world.Scenes.LoadScene("Level");
        world.Step(Frame);
        Assert.Equal("x.created x.enabled loaded:Level x.started x.frame", j.Joined);
    }

    [Theory]
    [InlineData("Missing")]
    [InlineData("level")] // names are case-sensitive
    [InlineData("")]
    public void Loading_an_unknown_scene_name_throws_and_leaves_nothing_pending(string name)
    {
        var world = NewWorld();
        world.Scenes.SetBuildList(new[] { new SceneDefinition("Level", _ => { }) });
        // The name is checked in the call itself, not when the load would be applied, so the
        // caller gets the exception and no Step is needed.
        var e = Assert.Throws<SceneLoadException>(() => world.Scenes.LoadScene(name));
        Assert.Contains($"'{name}'", e.Message);
        Assert.False(world.Scenes.IsLoadPending);
    }

    /// <summary>
    /// The list holds one scene, so 0 is the only valid index and these are its two neighbours.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void Loading_an_unknown_build_index_throws(int index)
    {
        var world = NewWorld();
        world.Scenes.SetBuildList(new[] { new SceneDefinition("Level", _ => { }) });
        Assert.Throws<SceneLoadException>(() => world.Scenes.LoadScene(index));
    }

    [Fact]
    public void A_load_asked_for_during_a_frame_waits_for_the_next_frame()
    {
        var world = NewWorld();
        world.Scenes.SetBuildList(new[]
        {
            new SceneDefinition("A", w => w.CreateObject("a").AddComponent<LoadOnFrame>()),
            new SceneDefinition("B", _ => { }),
        });
        world.Scenes.LoadScene("A");
        // This step first applies the load of A and then runs its frame, where LoadOnFrame asks
        // for B. The point for applying loads has passed by then, so A is still active and B is
        // pending.
        world.Step(Frame);
        Assert.Equal("A", world.Scenes.ActiveScene.Name);
        Assert.True(world.Scenes.IsLoadPending);
        world.Step(Frame);
        Assert.Equal("B", world.Scenes.ActiveScene.Name);
    }

    private sealed class LoadOnFrame : Component
    {
        protected internal override void OnFrame() => World.Scenes.LoadScene("B");
    }

    [Fact]
    public void Started_runs_once_and_before_the_first_physics_step()
    {
        var world = NewWorld(out _, out var j);
        Add<JournalProbe>(world, "p");
        // Each 0.02 s frame owes exactly one physics step. The first also has to start the
        // component, and must do so before that step; the second shows no further start.
        world.Step(0.02f);
        world.Step(0.02f);
        Assert.Equal("p.created p.enabled p.started p.physics p.frame p.physics p.frame", j.Joined);
    }

    [Fact]
    public void An_inactive_object_is_created_only_when_first_activated()
    {
        var world = NewWorld(out _, out var j);
        var o = world.CreateObject("p");
        o.SetActive(false);
        // The object is already inactive when the probe is added, so even a full step leaves the
        // journal empty.
        o.AddComponent<JournalProbe>();
        world.Step(Frame);
        Assert.Empty(j);

        o.SetActive(true);
        world.Step(Short);
        // Switching off and on again gives disabled and enabled only; created and started belong
        // to the first activation. The short steps keep physics entries out of the expected text.
        o.SetActive(false);
        o.SetActive(true);
        world.Step(Short);
        Assert.Equal("p.created p.enabled p.started p.frame p.disabled p.enabled p.frame", j.Joined);
    }

    [Fact]
    public void Deactivating_a_parent_silences_its_children()
    {
        var world = NewWorld(out _, out var j);
        var parent = world.CreateObject("parent");
        var child = world.CreateObject("child", parent.Transform);
        child.AddComponent<JournalProbe>();
        world.Step(Frame);
        j.Clear();

        // The child keeps its own ActiveSelf flag and is silenced through ActiveInHierarchy alone.
        // The single journal entry also proves that it got no frame in the step that follows.
        parent.SetActive(false);
        world.Step(Frame);
        Assert.True(child.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal("child.disabled", j.Joined);
    }

    [Fact]
    public void A_hook_that_throws_is_logged_and_the_loop_goes_on()
    {
        var world = NewWorld(out var log, out var j);
        // Added before "good", so an exception that ended the loop would cost "good" its frame.
        // Two errors after two steps show that the throwing component goes on being called.
        Add<Throws>(world, "bad");
        Add<JournalProbe>(world, "good");
        world.Step(Frame);
        world.Step(Frame);
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith("Exception: ")));
        Assert.Equal(2, j.Count(e => e == "good.frame"));
    }

    private sealed class Throws : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Pause_resume_and_quit_reach_every_created_component_once()
    {
        var world = NewWorld(out _, out var j);
        Add<JournalProbe>(world, "p");
        world.Step(Frame);
        j.Clear();

        // A repeated pause or quit changes nothing: five calls give three entries, one for each
        // real change of state.
        world.NotifyPause(true);
        world.NotifyPause(true);
        world.NotifyPause(false);
        world.NotifyQuit();
        world.NotifyQuit();
        Assert.Equal("p.paused p.resumed p.quitting", j.Joined);
    }
}
