using System.Reflection;

namespace Ambervale.Desktop;

/// <summary>The program's version: the assembly's informational version, with the commit it was built from when the build knew it.</summary>
public static class AppVersion
{
    /// <summary>"1.2.3" and, built from git, "+" and the commit's id.</summary>
    public static string Informational =>
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(AppVersion).Assembly.GetName().Version?.ToString()
        ?? "unknown";

    /// <summary>"ambervale 1.2.3 (commit 0123456789ab)", or without the commit.</summary>
    public static string Text
    {
        get
        {
            string v = Informational;
            int plus = v.IndexOf('+', StringComparison.Ordinal);
            if (plus < 0) return AppCommandLine.Name + " " + v;
            string commit = v[(plus + 1)..];
            if (commit.Length > 12) commit = commit[..12];
            return AppCommandLine.Name + " " + v[..plus] + " (commit " + commit + ")";
        }
    }
}
