using System.Collections;
using Ambervale.Engine.Core;
using Ambervale.Engine.Timing;
using Ambervale.Engine.UI;

namespace Ambervale.Game.Core;

/// <summary>The boot scene's loader: runs the boot listeners, then hands over to the saved level.</summary>
public sealed class MainLoader : Component
{
    public float delayToLoadScene = 0.1f;

    /// <summary>Authored listeners run at boot.</summary>
    public UiEvent InitializeEvent { get; } = new();

    /// <summary>Authored reference; the boot flow does not read it.</summary>
    public DebugConfig? DebugConfig;

    protected override void OnStarted()
    {
        InitializeEvent.Invoke(World.Log);
        StartRoutine(HandOver());
    }

    private IEnumerator HandOver()
    {
        yield return new WaitSeconds(delayToLoadScene);
        var manager = LevelManager.Instance;
        if (manager is not null) StartRoutine(manager.LoadLastSavedLvl());
    }
}
