using System.Collections;
using Ambervale.Engine.Core;
using Ambervale.Engine.Timing;
using Ambervale.Game.Persistence;

namespace Ambervale.Game.Core;

/// <summary>
/// Owns the ordered level list and every change of level: the saved level at start, the next level
/// when the castle falls, a jump by number, and the clear-and-save that goes with a change. Lives for
/// the whole run (its object survives scene loads).
/// </summary>
public sealed class LevelManager : Singleton<LevelManager>
{
    public const string ClassicFirstScene = "Level 1 Classic";

    public LevelSettings[] levelSettings = Array.Empty<LevelSettings>();

    /// <summary>Selects the classic edition of the rules.</summary>
    public bool classicBuild;

    // The manager defines its own creation step: it becomes the instance on the first lookup.
    protected override void OnCreated()
    {
        World.Application.TargetFrameRate = 300;
        World.Scenes.DontDestroyOnLoad(Object);
        var screen = World.Screen;
        screen.SetResolution((int)(screen.Width * 0.8f), (int)(screen.Height * 0.8f), true);
        if (classicBuild && levelSettings.Length > 0) levelSettings[0].sceneName = ClassicFirstScene;
    }

    /// <summary>Loads the level with this index into the list (wrapping past the end, skipping excluded entries).</summary>
    public void LoadLevel(int levelIndex)
    {
        int n = levelSettings.Length;
        if (n == 0) return;
        int index = levelIndex > n - 1 ? 0 : levelIndex;
        // Indices below zero are never passed; treat them as the first entry rather than fail.
        if (index < 0) index = 0;

        if (levelSettings[index].exclude)
        {
            for (int i = index; i < n; i++)
            {
                if (!levelSettings[i].exclude) { index = i; break; }
            }
        }

        var data = DataContainer.Instance;
        if (data is not null) data.currentLevel = index;

        string sceneName = levelSettings[index].sceneName;
        try
        {
            World.Scenes.LoadScene(sceneName);
        }
        catch (Exception)
        {
            World.Log.Error("LOADING SCENE WITH NAME " + sceneName + " IS FAILED. PLEASE CHECK THE BUILD SETTINGS!");
        }
    }

    /// <summary>Moves to the level after the current one.</summary>
    public IEnumerator LoadNextLevel() => ChangeLevel(1f, () => (DataContainer.Instance?.currentLevel ?? 0) + 1);

    /// <summary>Moves to the level with this 1-based number.</summary>
    public IEnumerator LoadLevelByNumber(int levelNumber) => ChangeLevel(0.5f, () => levelNumber - 1);

    private IEnumerator ChangeLevel(float wait, Func<int> target)
    {
        var data = DataContainer.Instance;
        if (data is not null) data.Inventory.lastChangeSum = 0;
        yield return new WaitSeconds(wait);
        LoadLevel(target());
        DataContainer.Instance?.ClearData(false);
        var world = World;
        world.Tweens.DelayedCall(0.5f, () =>
        {
            DataContainer.Instance?.SaveData(true);
            world.Log.Info("Saved Once");
        });
    }

    /// <summary>Loads the level stored as the current one, one second from now.</summary>
    public IEnumerator LoadLastSavedLvl()
    {
        yield return new WaitSeconds(1f);
        LoadLevel(DataContainer.Instance?.currentLevel ?? 0);
    }
}
