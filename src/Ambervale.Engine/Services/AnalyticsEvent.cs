namespace Ambervale.Engine.Services;

/// <summary>One reported analytics event as <see cref="RecordingAnalyticsService"/> keeps it.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<KeyValuePair<string, string>> Parameters)
{
    /// <summary>The value of the first parameter named <paramref name="key"/>, or null.</summary>
    public string? this[string key]
    {
        get
        {
            for (int i = 0; i < Parameters.Count; i++)
                if (string.Equals(Parameters[i].Key, key, StringComparison.Ordinal)) return Parameters[i].Value;
            return null;
        }
    }

    /// <summary>The parameter names in reported order.</summary>
    public IEnumerable<string> Keys => Parameters.Select(p => p.Key);
}
