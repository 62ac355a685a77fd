using System.Diagnostics.CodeAnalysis;
using Ambervale.Engine.Core;
using Ambervale.Engine.Input;
using Ambervale.Game.Persistence;
using static Ambervale.Game.Core.EnumKeeper;

namespace Ambervale.Game.Core;

/// <summary>
/// Development helpers: money, level jumps, and a return to the boot scene when a level scene was
/// started on its own. In a development build the keys N (next level), 1–9 (level by number) and
/// M (+1000 gold) call them.
/// </summary>
public sealed class DebugTools : Component
{
    public DebugConfig? _config;

    /// <summary>True in a development build: the keys are read.</summary>
    public bool developmentKeys;

    public const float MoneyKeyAmount = 1000f;

    protected override void OnStarted()
    {
        if (LevelManager.Instance is not null && DataContainer.Instance is not null) return;
        World.Log.Info("GONE TO THE PERSISTENT SCENE!");
        if (_config is not null)
        {
            _config.startedLevelNumber = World.Scenes.ActiveScene.BuildIndex;
            _config.startedNotFromPersistant = true;
        }
        World.Scenes.LoadScene(0);
    }

    protected override void OnFrame()
    {
        if (!developmentKeys) return;
        var input = World.Input;
        if (input.GetKeyDown(Key.N)) MoveNextLevel();
        if (input.GetKeyDown(Key.M)) AddMoney(MoneyKeyAmount);
        for (int i = 1; i <= 9; i++)
            if (input.GetKeyDown(Key.Digit0 + i)) MoveToLevel(i);
    }

    public void MoveNextLevel()
    {
        var manager = LevelManager.Instance;
        if (manager is not null) StartRoutine(manager.LoadNextLevel());
    }

    public void MoveToLevel(int levelNumber)
    {
        var manager = LevelManager.Instance;
        if (manager is not null) StartRoutine(manager.LoadLevelByNumber(levelNumber));
    }

    [SuppressMessage("Performance", "CA1822:Mark members as static", Justification = "A debug operation of the tools object, bound to debug controls like its neighbours.")]
    public void AddMoney(float moneyToAdd) =>
        DataContainer.Instance?.Inventory.ChangeResourceData(moneyToAdd, ResourceType.Gold, true);
}
