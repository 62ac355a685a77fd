using Ambervale.Engine.Core;

namespace Ambervale.Desktop.Platform;

/// <summary>
/// Turns window events into the engine's app notifications: focus lost or minimised = paused,
/// focus back = resumed (the simulation keeps running either way); the window closing, Ctrl+C or
/// SIGTERM = quitting, delivered exactly once and always on the frame loop's thread.
/// Signal handlers only ask (<see cref="RequestQuit"/>); the loop sees the request, calls
/// <see cref="DeliverQuit"/> and then lets the process end. The window disposes it when it closes.
/// </summary>
public sealed class LifecycleAdapter : IDisposable
{
    private readonly World _world;
    private int _quitRequested;
    private int _quitDelivered;
    private readonly ManualResetEventSlim _quitDone = new(false);

    public LifecycleAdapter(World world) => _world = world;

    public bool Paused { get; private set; }

    /// <summary>True once anything asked the app to end (window close, Ctrl+C, SIGTERM).</summary>
    public bool QuitRequested => Volatile.Read(ref _quitRequested) != 0;

    public bool QuitDelivered => Volatile.Read(ref _quitDelivered) != 0;

    /// <summary>Called every frame with the window's state.</summary>
    public void OnWindowState(bool focused, bool minimized)
    {
        bool pause = !focused || minimized;
        if (pause == Paused) return;
        Paused = pause;
        _world.NotifyPause(pause);
    }

    /// <summary>Safe from any thread: asks the frame loop to end.</summary>
    public void RequestQuit() => Interlocked.Exchange(ref _quitRequested, 1);

    /// <summary>On the loop's thread: the quitting hooks, once, however many ways the end was asked for.</summary>
    public void DeliverQuit()
    {
        if (Interlocked.Exchange(ref _quitDelivered, 1) != 0) return;
        RequestQuit();
        try { _world.NotifyQuit(); }
        finally { _quitDone.Set(); }
    }

    /// <summary>For a signal handler: waits until the loop has delivered the quit (or the time runs out).</summary>
    public bool WaitForQuit(TimeSpan timeout)
    {
        try
        {
            return _quitDone.Wait(timeout);
        }
        catch (ObjectDisposedException)
        {
            // A late signal after the window closed: the quit, if it was delivered, is done.
            return QuitDelivered;
        }
    }

    public void Dispose() => _quitDone.Dispose();
}
