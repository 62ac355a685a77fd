/*
 * Measures the bytes allocated on the current thread around a few hundred repeats of per-frame
 * work and requires exactly zero. Each test first warms its path up, so that buffers and kept
 * objects exist before the first reading. Where results can be seen, they are checked too, because
 * work that never ran would also allocate nothing.
 */
using System.Numerics;
using Ambervale.Engine.Core;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Tweens;
using Ambervale.Engine.UI;

namespace Ambervale.Engine.Tests;

using static EngineTestKit;

/// <summary>Tests that count this thread's allocations run alone: another test's collections disturb the count.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAlone
{
    /// <summary>
    /// Shared by the definition and the test class, which xunit joins by this name.
    /// </summary>
    public const string Name = "Allocation";
}

/// <summary>The pieces a frame repeats all game long cost no allocation once warm.</summary>
[Collection(RunsAlone.Name)]
public class AllocationFreeTests
{
    /// <summary>
    /// Three such steps make 0.3 s, longer than the tween and both delays in Cycle, so each cycle
    /// ends with nothing pending.
    /// </summary>
    private const float Dt = 0.1f;

    [Fact]
    public void Restarting_a_kept_tween_and_scheduling_calls_allocate_nothing_once_warm()
    {
        var world = NewWorld();
        var o = world.CreateObject("o");
        var owner = world.CreateObject("owner").AddComponent<Counter>();
        Tween? turn = null;
        float sum = 0;
        // Both delegates are made once, out here; making them inside Cycle would allocate on each
        // pass.
        Action<float, float> add = (a, b) => sum += a * b;
        Action tick = owner.Tick;
        void Cycle(int i)
        {
            // Null on the first pass; afterwards the tween returned last time is handed back.
            turn = world.Tweens.Rotate(o.Transform, new Vector3(0, i * 30 % 360, 0), 0.25f, reuse: turn);
            world.Tweens.Schedule(0.15f, add, 1f, 2f, target: owner);
            world.Tweens.Schedule(0.05f, tick, target: owner);
            world.StepFrames(3, Dt);
        }
        for (int i = 0; i < 20; i++) Cycle(i);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) Cycle(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Twenty warm-up and 200 counted cycles, each adding 1 * 2.
        Assert.Equal(220 * 2f, sum, 3);
        Assert.Equal(220, owner.Ticks);
    }

    [Fact]
    public void A_line_written_out_allocates_nothing()
    {
        var log = new World(new WorldOptions()).Log;
        log.AddSink(new TextWriterLogSink(TextWriter.Null));
        var at = new Vector2Int(3, 4);
        for (int i = 0; i < 10; i++) log.Info($"CELL OFFSET : {at} {"enemy"}");
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) log.Info($"CELL OFFSET : {at} {"enemy"} {i}");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_counting_label_allocates_nothing_once_its_buffer_is_big_enough()
    {
        var world = NewWorld();
        var label = world.CreateObject("label").AddComponent<TextLabel>();
        Span<char> digits = stackalloc char[8];
        // Five characters, more than the three that 499 needs, so the buffer has grown before
        // counting starts.
        label.SetText("00000");
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 500; i++)
        {
            i.TryFormat(digits, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
            label.SetText(digits[..n]);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("499", label.Text);
    }

    private sealed class Counter : Component
    {
        public int Ticks;
        public void Tick() => Ticks++;
    }
}
