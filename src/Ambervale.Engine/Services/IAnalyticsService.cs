namespace Ambervale.Engine.Services;

/// <summary>Reports named events with string parameters. The order of the parameters is kept.</summary>
public interface IAnalyticsService
{
    void Report(string eventName, IReadOnlyList<KeyValuePair<string, string>> parameters);
}
