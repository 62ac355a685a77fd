
using Ambervale.Engine.Assets;

namespace Ambervale.Game.Core;

/// <summary>Filled when a level scene was started without the boot scene; the boot flow does not read it.</summary>
public sealed class DebugConfig : DataAsset
{
    public int startedLevelNumber;
    public bool startedNotFromPersistant;
}
