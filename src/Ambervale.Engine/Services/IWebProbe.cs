namespace Ambervale.Engine.Services;

/// <summary>
/// A connectivity probe: one web request whose end is picked up on the main thread. The request runs
/// in the background; <see cref="Tick"/>, called once a frame, hands its result over and counts the
/// time allowed, so a frame never waits for the network.
/// </summary>
public interface IWebProbe
{
    /// <summary>
    /// Starts a GET of <paramref name="url"/> (http or https only), giving up after
    /// <paramref name="timeoutSeconds"/> of real time. A probe still running is abandoned for the new one.
    /// </summary>
    void Start(string url, float timeoutSeconds);

    /// <summary>True while a started probe has not ended.</summary>
    bool IsRunning { get; }

    /// <summary>True once the latest probe has ended; <see cref="Result"/> then holds its end.</summary>
    bool IsDone { get; }

    /// <summary>The latest probe's end; <see cref="WebProbeResult.None"/> while it runs or before any.</summary>
    WebProbeResult Result { get; }

    /// <summary>Real seconds since the latest probe started, stopping when it ends.</summary>
    float ElapsedSeconds { get; }

    /// <summary>Picks up a finished request and applies the timeout. Called once a frame on the main thread.</summary>
    void Tick(float realDeltaSeconds);
}
