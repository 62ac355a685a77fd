/*
 * Checks that LifecycleAdapter turns window states and quit requests into single pause, resume and
 * quit calls. A LifecycleProbe in the world counts what arrives. Quitting has two stages:
 * RequestQuit may come from other threads and only records the wish, then DeliverQuit on the
 * loop's thread calls the hooks and releases those in WaitForQuit.
 */
using Ambervale.Desktop.Platform;
using Ambervale.Desktop.TestScenes;
using Ambervale.Engine.Core;

namespace Ambervale.Desktop.Tests;

public class LifecycleTests
{
    private static (World, LifecycleProbe, LifecycleAdapter) Make()
    {
        var world = new World(new WorldOptions { Seed = 3 });
        var probe = world.CreateObject("probe").AddComponent<LifecycleProbe>();
        // Steps once so that the probe has been through a frame before the adapter sends it
        // anything.
        world.Step(1 / 60f);
        return (world, probe, new LifecycleAdapter(world));
    }

    [Fact]
    public void Losing_focus_pauses_once_and_coming_back_resumes_once()
    {
        var (world, probe, a) = Make();
        a.OnWindowState(true, false);
        a.OnWindowState(true, false);
        Assert.Equal(0, probe.Paused);

        // The window counts as active only when it is focused and not minimised, so these three
        // states are one absence and give one pause.
        a.OnWindowState(false, false); // focus lost
        a.OnWindowState(false, true);  // then minimised
        a.OnWindowState(true, true);   // focused but still minimised
        Assert.Equal(1, probe.Paused);
        Assert.Equal(0, probe.Resumed);
        Assert.True(world.Application.IsPaused);

        a.OnWindowState(true, false);
        a.OnWindowState(true, false);
        Assert.Equal(1, probe.Resumed);
        Assert.False(world.Application.IsPaused);

        // The simulation keeps running while unfocused.
        a.OnWindowState(false, false);
        long before = world.Clock.FrameCount;
        world.StepFrames(3);
        Assert.Equal(before + 3, world.Clock.FrameCount);
        // The counter runs on from the first pause, so 2 means that the second loss of focus was
        // reported once too.
        Assert.Equal(2, probe.Paused);
    }

    [Fact]
    public void Quit_reaches_the_hooks_once_however_many_ways_it_is_asked()
    {
        var (_, probe, a) = Make();
        Assert.False(a.QuitRequested);
        var askers = Enumerable.Range(0, 4).Select(_ => new Thread(a.RequestQuit)).ToArray();
        foreach (var t in askers) t.Start();
        // After the joins the four requests have been made, so the zero below cannot come from a
        // thread that was late.
        foreach (var t in askers) t.Join();
        Assert.True(a.QuitRequested);
        Assert.Equal(0, probe.Quitting); // only the loop's thread delivers it

        a.DeliverQuit();
        a.DeliverQuit();
        Assert.Equal(1, probe.Quitting);
        // A zero timeout only asks for the state; true means that the quit was already delivered.
        Assert.True(a.WaitForQuit(TimeSpan.Zero));
    }

    [Fact]
    public void A_signal_handler_waits_until_the_loop_has_delivered_the_quit()
    {
        var (_, probe, a) = Make();
        bool handlerSawQuit = false;
        var handler = new Thread(() =>
        {
            a.RequestQuit();
            handlerSawQuit = a.WaitForQuit(TimeSpan.FromSeconds(30));
        });
        handler.Start();
        while (!a.QuitRequested) Thread.Yield();
        // RequestQuit alone must not release the waiting handler, or the process could end before
        // the game's quit hooks ran.
        Assert.False(a.WaitForQuit(TimeSpan.Zero)); // asked, not yet delivered
        a.DeliverQuit();
        // Joining first makes the handler's result ready to read here.
        handler.Join();
        Assert.True(handlerSawQuit);
        Assert.Equal(1, probe.Quitting);
    }

    [Fact]
    public void The_scripted_window_plays_focus_loss_minimise_return_and_close_through_the_adapter()
    {
        var (world, probe, a) = Make();
        var signals = new ScriptedWindowSignals();
        long frame = 0;
        // The bound of 100 ends the test if the script never asks to close.
        for (; frame < 100; frame++)
        {
            signals.Poll(frame);
            // Close is looked at before the window state and the step, so the loop stops in the
            // frame that asked and frame still holds that number for the check below.
            if (signals.CloseRequested) a.RequestQuit();
            if (a.QuitRequested) break;
            a.OnWindowState(signals.Focused, signals.Minimized);
            world.Step(1 / 60f);
        }
        a.DeliverQuit();
        Assert.Equal(ScriptedWindowSignals.CloseAt, frame);
        Assert.Equal("lifecycle: paused=1 resumed=1 quitting=1", probe.Report());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_signal_that_arrives_after_the_window_closed_gets_an_answer_not_an_exception(bool delivered)
    {
        var (_, _, a) = Make();
        if (delivered) a.DeliverQuit();
        // Disposing before the wait plays a late signal: the answer must still tell whether the
        // quit was delivered, with no exception from a disposed wait object.
        a.Dispose();
        Assert.Equal(delivered, a.WaitForQuit(TimeSpan.Zero));
    }
}
