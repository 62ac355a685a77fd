using Ambervale.Engine.Core;

namespace Ambervale.Desktop.TestScenes;

/// <summary>Counts the app notifications it hears, so a run can show that pause, resume and quit arrive once each.</summary>
public sealed class LifecycleProbe : Component
{
    public int Paused { get; private set; }
    public int Resumed { get; private set; }
    public int Quitting { get; private set; }

    /// <summary>Printed when the quit hook arrives (for a run stopped by a signal).</summary>
    public TextWriter? Echo { get; set; }

    protected override void OnAppPaused() => Paused++;
    protected override void OnAppResumed() => Resumed++;

    protected override void OnAppQuitting()
    {
        Quitting++;
        Echo?.WriteLine("lifecycle: quitting hook called");
        Echo?.Flush();
    }

    public string Report() => $"lifecycle: paused={Paused} resumed={Resumed} quitting={Quitting}";
}
