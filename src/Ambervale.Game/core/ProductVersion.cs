using System.Reflection;

namespace Ambervale.Game.Core;

/// <summary>The product's version as the player is shown it: "1.2.3", with "(commit 0123456789ab)" when the build knew its commit.</summary>
public static class ProductVersion
{
    public static string Text
    {
        get
        {
            var assembly = typeof(ProductVersion).Assembly;
            string? v = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            if (string.IsNullOrEmpty(v)) v = assembly.GetName().Version?.ToString(3) ?? "0.0.0";
            int plus = v.IndexOf('+', StringComparison.Ordinal);
            if (plus < 0) return v;
            string commit = v[(plus + 1)..];
            if (commit.Length > 12) commit = commit[..12];
            return v[..plus] + " (commit " + commit + ")";
        }
    }
}
