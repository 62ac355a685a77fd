/*
 * Pins how Singleton finds, keeps and forgets its instance. An object can become the instance in
 * two ways: by registering itself in its creation step, or by being found when Instance is first
 * read. HoldsInstance shows which object is registered without performing that lookup, so the
 * order of the two checks matters in several tests. The instance belongs to a world, and Instance
 * answers for the current one, which changes when a world is created, made current or stepped.
 */
using Ambervale.Engine.Core;
using Ambervale.Engine.Scenes;
using Ambervale.Engine.Timing;
using Ambervale.Game.Core;

namespace Ambervale.Game.Tests;

public class SingletonTests
{
    /// <summary>
    /// Uses the inherited creation step unchanged, so it registers as soon as it is created. The
    /// property only makes IsInstance readable for the tests.
    /// </summary>
    public sealed class PlainManager : Singleton<PlainManager>
    {
        public bool HoldsInstance => IsInstance;
    }

    /// <summary>Defines its own creation step and does not call the base one.</summary>
    public sealed class OwnCreationManager : Singleton<OwnCreationManager>
    {
        public int CreatedCalls { get; set; }
        public bool HoldsInstance => IsInstance;
        /// <summary>
        /// Leaving out the base call skips the registration at creation, so this type depends on
        /// the lookup in Instance.
        /// </summary>
        protected override void OnCreated() => CreatedCalls++;
    }

    private static World NewWorld() => new(new WorldOptions { Seed = 1, WallClock = new ManualWallClock() });

    private static T Make<T>(World world, string name) where T : Component, new() =>
        world.CreateObject(name).AddComponent<T>();

    [Fact]
    public void Asked_before_any_object_exists_returns_null_then_finds_one_made_later()
    {
        var world = NewWorld();
        // The failed lookup must not be remembered, or the manager made next would never be found.
        Assert.Null(PlainManager.Instance);

        var m = Make<PlainManager>(world, "manager");
        Assert.Same(m, PlainManager.Instance);
    }

    [Fact]
    public void With_two_objects_the_first_created_stays_and_the_second_lives_on_unreturned()
    {
        var world = NewWorld();
        var first = Make<PlainManager>(world, "first");
        var second = Make<PlainManager>(world, "second");
        world.Step(1 / 60f);

        Assert.Same(first, PlainManager.Instance);
        // The second object is neither destroyed nor disabled by losing; it just is not the one
        // returned.
        Assert.True(second.IsAlive);
        Assert.True(first.HoldsInstance);
        Assert.False(second.HoldsInstance);
    }

    [Fact]
    public void Two_objects_built_together_register_the_first_in_scene_order()
    {
        var world = NewWorld();
        // Between BeginBuild and EndBuild both objects exist before either is created as a
        // component, as when a scene loads, so the order of registration is decided in EndBuild.
        world.BeginBuild();
        var first = Make<PlainManager>(world, "first");
        Make<PlainManager>(world, "second");
        world.EndBuild();

        // Checked before Instance is read, which shows that the object registered itself and was
        // not merely found by the lookup.
        Assert.True(first.HoldsInstance);
        Assert.Same(first, PlainManager.Instance);
    }

    [Fact]
    public void An_inactive_object_is_not_found()
    {
        var world = NewWorld();
        var o = world.CreateObject("manager");
        o.SetActive(false);
        o.AddComponent<PlainManager>();

        // An inactive object neither registers nor is found by the lookup. Activating it is
        // enough, with no step in between.
        Assert.Null(PlainManager.Instance);
        o.SetActive(true);
        Assert.NotNull(PlainManager.Instance);
    }

    [Fact]
    public void After_a_destroy_and_a_scene_load_the_new_scenes_manager_is_returned()
    {
        var world = NewWorld();
        world.Scenes.SetBuildList(new[]
        {
            new SceneDefinition("Level 1", w => Make<PlainManager>(w, "manager")),
            new SceneDefinition("Level 2", w => Make<PlainManager>(w, "manager")),
        });
        world.Scenes.LoadScene("Level 1");
        world.Step(1 / 60f);
        // The reference is taken before the second load so that the destroyed manager can still be
        // examined afterwards.
        var old = PlainManager.Instance;
        Assert.NotNull(old);

        world.Scenes.LoadScene("Level 2");
        world.Step(1 / 60f);
        var fresh = PlainManager.Instance;

        Assert.False(old!.IsAlive);
        Assert.NotNull(fresh);
        Assert.NotSame(old, fresh);
        Assert.True(fresh!.HoldsInstance);
    }

    [Fact]
    public void A_destroyed_instance_counts_as_absent_at_once()
    {
        var world = NewWorld();
        var m = Make<PlainManager>(world, "manager");
        Assert.Same(m, PlainManager.Instance);

        world.Destroy(m.Object);
        // No step lies between the destroy and this read, so a destroyed instance has to be ruled
        // out even before the frame ends.
        Assert.Null(PlainManager.Instance);
    }

    [Fact]
    public void A_manager_kept_across_loads_stays_the_instance()
    {
        var world = NewWorld();
        world.Scenes.SetBuildList(new[]
        {
            new SceneDefinition("Boot", w => w.Scenes.DontDestroyOnLoad(Make<PlainManager>(w, "manager").Object)),
            new SceneDefinition("Level 1", _ => { }),
        });
        world.Scenes.LoadScene(0);
        world.Step(1 / 60f);
        var m = PlainManager.Instance;

        world.Scenes.LoadScene("Level 1");
        world.Step(1 / 60f);

        Assert.NotNull(m);
        Assert.Same(m, PlainManager.Instance);
        Assert.True(m!.IsAlive);
    }

    [Fact]
    public void A_manager_with_its_own_creation_step_becomes_the_instance_on_first_lookup()
    {
        var world = NewWorld();
        var first = Make<OwnCreationManager>(world, "first");
        var second = Make<OwnCreationManager>(world, "second");

        Assert.Equal(1, first.CreatedCalls);
        Assert.False(first.HoldsInstance);

        Assert.Same(first, OwnCreationManager.Instance);
        Assert.True(first.HoldsInstance);
        Assert.False(second.HoldsInstance);
    }

    [Fact]
    public void Two_worlds_on_one_thread_never_see_each_others_manager()
    {
        var a = NewWorld();
        var inA = Make<PlainManager>(a, "manager A");
        Assert.Same(inA, PlainManager.Instance);

        var b = NewWorld(); // now the current world, with no manager yet
        Assert.Null(PlainManager.Instance);
        var inB = Make<PlainManager>(b, "manager B");
        Assert.Same(inB, PlainManager.Instance);
        Assert.True(inB.HoldsInstance);

        a.MakeCurrent();
        Assert.Same(inA, PlainManager.Instance);
        a.Step(1 / 60f);
        b.Step(1 / 60f);
        Assert.Same(inB, PlainManager.Instance);
    }
}
