/*
 * Runs DynamicResolution at fixed frame rates and checks when it lowers or raises the render
 * scale. Make builds a world with a short delay, Run steps it and lists the scale changes, and the
 * tests compare their number, size and timing. Slow frames step the scale down towards 0.5, fast
 * ones step it up to 1, and a band between them changes nothing. The last test follows one control
 * through a scene load.
 */
using Ambervale.Engine.Core;
using Ambervale.Engine.Scenes;
using Ambervale.Game.Scenery;
using Ambervale.Game.Scenes;

namespace Ambervale.Game.Tests.Scenery;

public class DynamicResolutionTests
{
    private const float Delay = 1f;

    /// <summary>
    /// Delay is set before EndBuild so that it is in place at startup. The first test reads
    /// DelayTime and the screen settings without a step, so startup must be over when Make returns.
    /// The starting scale is set after that.
    /// </summary>
    private static (World world, DynamicResolution control) Make(float startScale = 1f)
    {
        var world = new World(new WorldOptions { Seed = 1 });
        world.BeginBuild();
        var control = world.CreateObject("DynamicResolution").AddComponent<DynamicResolution>();
        control.Delay = Delay;
        world.EndBuild();
        control.CurScale = startScale;
        return (world, control);
    }

    /// <summary>Steps a steady frame rate for a while and records each change of scale with its game time.</summary>
    private static List<(float time, float scale)> Run(World world, DynamicResolution control, int fps, float seconds)
    {
        var changes = new List<(float, float)>();
        float last = control.CurScale;
        // The cast drops a part frame: 0.95 s at 30 fps gives 28 frames, not 28.5, so a run never
        // goes past the time asked for.
        int frames = (int)(seconds * fps);
        for (int i = 0; i < frames; i++)
        {
            world.Step(1f / fps);
            if (control.CurScale != last)
            {
                changes.Add((world.Clock.Time, control.CurScale));
                last = control.CurScale;
            }
        }
        return changes;
    }

    [Fact]
    public void At_start_it_turns_vsync_off_asks_for_60_fps_and_539_by_1169_and_survives_scene_loads()
    {
        var (world, control) = Make();

        Assert.Equal(0, world.Application.VSyncCount);
        Assert.Equal(60, world.Application.TargetFrameRate);
        Assert.Equal(539, world.Screen.ResolutionWidth);
        Assert.Equal(1169, world.Screen.ResolutionHeight);
        Assert.True(world.Screen.FullScreenRequested);
        Assert.Equal(new System.Numerics.Vector2(539, 1169), control.MainRes);
        // These are frame times in seconds, so the minimum rate is the larger number: 0.025
        // against about 0.018. A frame at 30 fps takes 0.033 and is too slow, one at 60 takes
        // 0.017 and is fast, and one at 45 takes 0.022 and lies between.
        Assert.Equal(1f / 40, control.MinFPSS);
        Assert.Equal(1f / 55, control.MaxFPSS);
        Assert.Equal(Delay, control.DelayTime);
        Assert.Same(world.Scenes.Persistent, control.Object.Scene);
    }

    /// <summary>
    /// Steps are 0.05 each, so 0.75 needs five to reach 1. From 1 at 30 fps the tenth comes about
    /// 5.5 s in, and the rest of the 12 s shows that the scale then holds. NaN marks a final value
    /// that is tested by range, as rounding leaves it just under 0.5.
    /// </summary>
    public static readonly TheoryData<int, float, int, float> SteadyRates = new()
    {
        // fps, starting scale, expected number of steps, expected final scale
        { 30, 1f, 10, float.NaN },      // down to just under 0.5, then holds
        { 30, 0.5f, 0, 0.5f },          // at the floor already: no step below it
        { 60, 0.75f, 5, 1f },           // climbs back while below 1
        { 60, 1f, 0, 1f },              // never above 1
        { 45, 1f, 0, 1f },              // inside the band: nothing changes
        { 45, 0.7f, 0, 0.7f },
    };

    [Theory]
    [MemberData(nameof(SteadyRates))]
    public void A_steady_frame_rate_steps_the_scale_every_half_second_until_the_band_or_a_bound(int fps, float start, int steps, float final)
    {
        var (world, control) = Make(start);

        var changes = Run(world, control, fps, 12f);

        Assert.Equal(steps, changes.Count);
        if (float.IsNaN(final)) Assert.InRange(control.CurScale, 0.49f, 0.4999999f);
        else Assert.Equal(final, control.CurScale, 5);

        float dt = 1f / fps;
        float expected = start;
        for (int i = 0; i < changes.Count; i++)
        {
            expected += fps < 40 ? -control.ScaleStep : control.ScaleStep;
            Assert.Equal(expected, changes[i].scale, 5);
            // A step can only fall on a frame, so it may come up to one frame late; 1e-4 allows
            // for float error in the clock.
            if (i == 0) Assert.InRange(changes[i].time, Delay, Delay + dt + 1e-4f);
            else Assert.InRange(changes[i].time - changes[i - 1].time, 0.5f - 1e-4f, 0.5f + dt + 1e-4f);
        }
        // Only a step touches the screen; without one the render scale stays as it was.
        Assert.Equal(steps > 0 ? control.CurScale : 1f, world.Screen.RenderScale);
    }

    [Fact]
    public void Ten_steps_down_end_just_under_half_and_ten_steps_up_end_at_exactly_one()
    {
        var (world, control) = Make();

        var down = Run(world, control, 30, 8f);
        Assert.Equal(10, down.Count);
        Assert.True(control.CurScale < 0.5f, $"scale {control.CurScale:R} should be just under 0.5");
        Assert.True(control.CurScale > 0.4999f);
        // The cast truncates: just under half of 539 by 1169 gives 269 by 584.
        Assert.Equal(new Vector2Int((int)(control.CurScale * 539), (int)(control.CurScale * 1169)), control.AppliedResolution);

        var up = Run(world, control, 60, 8f);
        Assert.Equal(10, up.Count);
        // Exact on purpose: a scale a hair below 1 would truncate the width to 538.
        Assert.Equal(1f, control.CurScale);
        Assert.Equal(1f, world.Screen.RenderScale);
        Assert.Equal(new Vector2Int(539, 1169), control.AppliedResolution);
    }

    [Fact]
    public void Nothing_changes_before_the_delay_and_the_measure_is_real_frame_time_not_game_time()
    {
        var (world, control) = Make();
        Run(world, control, 30, Delay - 0.05f);
        Assert.Equal(1f, control.CurScale);

        // Slow motion halves game time but the frames still take 1/60 s: no slowdown is seen.
        var (slow, slowControl) = Make(0.8f);
        slow.Clock.TimeScale = 0.5f;
        // These 360 frames are only 3 s of game time, still enough for the four steps from 0.8 to
        // 1, the last due at 2.5 s.
        Run(slow, slowControl, 60, 6f);
        Assert.Equal(1f, slowControl.CurScale, 5);
    }

    [Fact]
    public void The_scale_lives_on_across_a_level_change()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        world.Scenes.SetBuildList(
        [
            new SceneDefinition("Boot", w => SceneryBuilder.EnsureDynamicResolution(w)),
            new SceneDefinition("Level", w => SceneryBuilder.EnsureDynamicResolution(w)),
        ]);
        world.Scenes.LoadScene(0);
        world.Step(1f / 30);
        var control = world.FindFirst<DynamicResolution>()!;
        world.StepSeconds(SceneryBuilder.DynamicResolutionDelay + 1.2f, 1f / 30);
        float lowered = control.CurScale;
        Assert.True(lowered < 1f);

        world.Scenes.LoadScene("Level");
        // A frame at 45 fps lies inside the band, so the load itself is the only thing that could
        // change the scale here.
        world.Step(1f / 45);

        Assert.Single(world.FindAll<DynamicResolution>());
        Assert.Same(control, world.FindFirst<DynamicResolution>());
        Assert.Equal(lowered, control.CurScale);
    }
}
