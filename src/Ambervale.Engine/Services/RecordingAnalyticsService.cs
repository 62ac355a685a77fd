namespace Ambervale.Engine.Services;

/// <summary>Keeps every reported event in memory, in order. For tests and the headless driver.</summary>
public sealed class RecordingAnalyticsService : IAnalyticsService
{
    private readonly List<AnalyticsEvent> _events = new();

    public IReadOnlyList<AnalyticsEvent> Events => _events;

    public void Report(string eventName, IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        ArgumentNullException.ThrowIfNull(parameters);
        // Copied: callers may reuse their parameter list for the next event.
        var copy = new KeyValuePair<string, string>[parameters.Count];
        for (int i = 0; i < copy.Length; i++) copy[i] = parameters[i];
        _events.Add(new AnalyticsEvent(eventName, copy));
    }

    public void Clear() => _events.Clear();
}
