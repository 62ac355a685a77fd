using Ambervale.Engine.Core;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Scenes;
using Ambervale.Engine.Stores;
using Ambervale.Game.Content;
using Ambervale.Game.Persistence;
using Ambervale.Game.Scenes;
using Quillmark.Debugging;

namespace Ambervale.Game.Host;

/// <summary>
/// The composition root: reads the content, makes the world, registers the assets, the build list,
/// the stores and services, and requests the boot scene (built on the first <see cref="Step"/>).
/// The window and the scripted driver both start the game through here.
/// </summary>
public sealed class GameHost : IDisposable
{
    public const string SaveFileName = "save.json";

    /// <summary>The log file, in the data folder; older ones are kept beside it as .1, .2, .3.</summary>
    public static readonly string LogFileName = Path.Combine("logs", "ambervale.log");

    /// <summary>The game's name for the engine: the player's messages, the data folder and its lock file.</summary>
    public static readonly ProductIdentity Product = new("Ambervale", "ambervale");

    private DataFolderLock? _lock;
    private RotatingFileLogSink? _logFile;
    private bool _quit;

    private GameHost(World world, GameContent content, GameHostOptions options, string dataDir, DataFolderLock? folderLock)
    {
        World = world;
        Content = content;
        Options = options;
        DataDir = dataDir;
        _lock = folderLock;
    }

    public World World { get; }
    public GameContent Content { get; }
    public GameHostOptions Options { get; }
    public string DataDir { get; }

    /// <summary>
    /// Starts a game. A bad content file throws <see cref="InvalidDataException"/> with its path and
    /// what is wrong; a data folder another running game holds throws <see cref="InvalidOperationException"/>.
    /// </summary>
    public static GameHost Create(GameHostOptions o)
    {
        var content = GameContent.Load(GameContent.FindDirectory(o.ContentDir));
        string dataDir = string.IsNullOrEmpty(o.DataDir) ? SaveStore.DefaultDataFolder(Product) : o.DataDir;
        var folderLock = DataFolderLock.TryAcquire(dataDir, Product, o.FileSystem ?? StoreFileSystems.Real, out var lockMessage)
            ?? throw new InvalidOperationException(lockMessage ?? $"{dataDir}: the data folder is in use by another game");

        World? world = null;
        RotatingFileLogSink? logFile = null;
        try
        {
            world = new World(new WorldOptions
            {
                Seed = o.Seed,
                WallClock = o.WallClock,
                ScreenWidth = o.ScreenWidth,
                ScreenHeight = o.ScreenHeight,
            });
            if (o.LogFile)
            {
                logFile = new RotatingFileLogSink(Path.Combine(dataDir, LogFileName), world.WallClock);
                world.Log.AddSink(logFile);
            }
            if (o.LogWriter is not null)
            {
                ILogSink terminal = new TextWriterLogSink(o.LogWriter);
                world.Log.AddSink(o.LogWriterLevel > LogLevel.Info ? new LevelFilterLogSink(terminal, o.LogWriterLevel) : terminal);
            }
            if (logFile?.Problem is string problem) world.Log.Warning("The log file could not be opened: " + problem);
            if (o.Development) QuillmarkDebugging.EnableDevelopment(world);

            var host = new GameHost(world, content, o, dataDir, folderLock) { _logFile = logFile };
            GameAssets.Register(world, content);
            host.RegisterStores();
            host.RegisterServices();
            world.Scenes.SetBuildList(host.BuildList());
            world.Scenes.LoadScene(0);
            return host;
        }
        catch
        {
            world?.DisposeServices();
            logFile?.Dispose();
            folderLock.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The save store (every copy on disk judged by <see cref="SaveCheck"/> before one is taken) and
    /// the preferences. On a data folder the game cannot write to, both are read as they are and
    /// saving is turned off, and the player is told once why progress will not be saved.
    /// </summary>
    private void RegisterStores()
    {
        var fs = Options.FileSystem ?? StoreFileSystems.Real;
        var save = new SaveStore(Product, DataDir, SaveFileName, World.Log, World.Assets, Options.WallClock, fs, SaveCheck.Problem);
        var prefs = new PreferenceStore(Product, DataDir, World.Log, clock: Options.WallClock, fileSystem: fs);
        World.SetService(save);
        World.SetService(prefs);
        if (_lock is { CanWrite: false } folderLock)
        {
            string reason = folderLock.WriteProblem ?? "the save folder cannot be written to";
            save.DisableWrites(reason);
            prefs.DisableWrites(reason);
            World.Log.Error("The data folder " + DataDir + " cannot be written to (" + reason + "); nothing will be saved");
            World.Application.Notify(NotSavedMessage(reason, DataDir));
        }
    }

    /// <summary>What the player is told, once, when the data folder cannot be written to.</summary>
    public static string NotSavedMessage(string reason, string dataDir) =>
        "Progress will not be saved: " + reason + " (" + dataDir + ").";

    /// <summary>Platform services (purchases, analytics, notifications, haptics, …) are set up here.</summary>
    private void RegisterServices()
    {
        ServicesSetup.RegisterForGame(World, DataDir, Content);
        ServicesSetup.RegisterAudio(World, DataDir, Options.OpenAudio);
    }

    /// <summary>What the scene builders take from the options.</summary>
    private SceneOptions SceneOptions => new(Options.Classic, Options.Development);

    /// <summary>The boot scene at index 0, then the level scenes in build order.</summary>
    public List<SceneDefinition> BuildList()
    {
        var list = new List<SceneDefinition>
        {
            new(Content.Build.bootScene, w => BootSceneBuilder.Build(w, Content, SceneOptions)),
        };
        foreach (var scene in Content.Build.LevelScenes(Options.Classic))
        {
            var level = Content.Levels[scene];
            list.Add(new SceneDefinition(scene, w => LevelSceneBuilder.Build(new LevelBuildContext(w, Content, level, SceneOptions))));
        }
        return list;
    }

    /// <summary>One frame of <paramref name="dt"/> real seconds.</summary>
    public void Step(float dt) => World.Step(dt);

    /// <summary>The app goes to the background.</summary>
    public void Pause() => World.NotifyPause(true);

    /// <summary>The app comes back.</summary>
    public void Resume() => World.NotifyPause(false);

    /// <summary>
    /// The app quits: every component hears it once (the quit save runs then), then the stores and
    /// services are disposed and the data folder is released.
    /// </summary>
    public void Quit()
    {
        if (_quit) return;
        _quit = true;
        World.NotifyQuit();
        World.DisposeServices();
        _lock?.Dispose();
        _lock = null;
        if (_logFile is not null)
        {
            World.Log.RemoveSink(_logFile);
            _logFile.Dispose();
            _logFile = null;
        }
    }

    public bool HasQuit => _quit;

    public void Dispose() => Quit();
}
