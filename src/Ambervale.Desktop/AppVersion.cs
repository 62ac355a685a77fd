using Ambervale.Game.Core;

namespace Ambervale.Desktop;

/// <summary>The program's version line: "ambervale 1.2.3 (commit 0123456789ab)", or without the commit.</summary>
public static class AppVersion
{
    public static string Text => AppCommandLine.Name + " " + ProductVersion.Text;
}
