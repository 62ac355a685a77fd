
using Ambervale.Engine.Assets;

namespace Ambervale.Game.Core;

/// <summary>The switches of the development log lines (registered under "Quillmark/Debugging/Settings").</summary>
public sealed class QuillmarkDebuggingSettings : DataAsset
{
    public bool enableInfoLogs = true;
    public bool enableWarningLogs;
    public bool enableErrorLogs = true;
}
