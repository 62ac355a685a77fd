using Ambervale.Engine.Core;

namespace Ambervale.Game.Core;

/// <summary>Switches the engine log off for the scene that carries it: every later line and error is dropped.</summary>
public sealed class DisableLog : Component
{
    protected override void OnStarted() => World.Log.Enabled = false;
}
