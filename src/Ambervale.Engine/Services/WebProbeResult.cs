namespace Ambervale.Engine.Services;

/// <summary>The end of a connectivity probe: its outcome, the HTTP status when one came, and a short reason.</summary>
public readonly record struct WebProbeResult(WebProbeOutcome Outcome, int StatusCode = 0, string? Error = null)
{
    public static WebProbeResult None => default;

    /// <summary>True when the probe reached no server (a connection error or a timeout).</summary>
    public bool IsConnectionError => Outcome is WebProbeOutcome.ConnectionError or WebProbeOutcome.Timeout;

    public override string ToString() => Outcome switch
    {
        WebProbeOutcome.Succeeded or WebProbeOutcome.HttpError => $"{Outcome} ({StatusCode})",
        WebProbeOutcome.None => "None",
        _ => Error is null ? Outcome.ToString() : $"{Outcome}: {Error}",
    };
}
