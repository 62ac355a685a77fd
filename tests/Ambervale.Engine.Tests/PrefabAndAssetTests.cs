/*
 * Checks that a prefab builds a new object tree for each copy, while the asset registry hands out
 * one shared instance per id. The Hero prefab serves both tests, and its two probes show when the
 * hooks of a copy run.
 */
using System.Numerics;
using Ambervale.Engine.Assets;
using Ambervale.Engine.Core;

namespace Ambervale.Engine.Tests;

using static EngineTestKit;

public class PrefabAndAssetTests
{
    private sealed class Settings : DataAsset
    {
        public int value;
    }

    private sealed class OtherAsset : DataAsset
    {
    }

    /// <summary>
    /// The builder returns the root's component, which is what Instantiate gives the caller.
    /// </summary>
    private static readonly Prefab<JournalProbe> Hero = new("prefabs/Hero_Test", w =>
    {
        var root = w.CreateObject("hero");
        var probe = root.AddComponent<JournalProbe>();
        w.CreateObject("model", root.Transform).AddComponent<JournalProbe>();
        return probe;
    });

    [Fact]
    public void Each_copy_is_a_fresh_tree_whose_hooks_run_together_once_built_and_placed()
    {
        var world = NewWorld(out _, out var j);
        var parent = world.CreateObject("board", new Vector3(10, 0, 0));

        var a = Hero.Instantiate(world, new Vector3(1, 0, 1), parent.Transform);
        // No Step is needed: the hooks have run by the time Instantiate returns, parent before
        // child.
        Assert.Equal("hero.created hero.enabled model.created model.enabled", j.Joined);
        var b = Hero.Instantiate(world, new Vector3(3, 0, 3));

        Assert.NotSame(a, b);
        Assert.NotSame(a.Transform.GetChild(0), b.Transform.GetChild(0));
        Assert.Same(parent.Transform, a.Transform.Parent);
        // The parent stands at x = 10, so the position passed in is a world position, not an
        // offset from the parent.
        Assert.Equal(new Vector3(1, 0, 1), a.Transform.Position);
        Assert.Equal(new Vector3(3, 0, 3), b.Transform.Position);
        Assert.Equal("prefabs/Hero_Test", Hero.Id);
    }

    [Fact]
    public void Assets_are_found_by_id_as_the_one_shared_instance()
    {
        var world = NewWorld();
        var s = world.Assets.Register("settings/main", new Settings { value = 3 });
        world.Assets.RegisterPrefab(Hero);

        Assert.Equal("settings/main", s.Id);
        Assert.Same(s, world.Assets.Get<Settings>("settings/main"));
        Assert.True(world.Assets.TryGet<IPrefab>("prefabs/Hero_Test", out var p));
        Assert.Same(Hero, p);
        // The id exists but holds another type. TryGet answers false, and Get throws just as it
        // does for a missing id.
        Assert.False(world.Assets.TryGet<OtherAsset>("settings/main", out _));
        Assert.Throws<KeyNotFoundException>(() => world.Assets.Get<OtherAsset>("settings/main"));
        Assert.Throws<KeyNotFoundException>(() => world.Assets.Get<Settings>("missing"));
        // A taken id is refused, not replaced, for data assets and prefabs alike.
        Assert.Throws<InvalidOperationException>(() => world.Assets.Register("settings/main", new Settings()));
        Assert.Throws<InvalidOperationException>(() => world.Assets.RegisterPrefab(Hero));
    }
}
