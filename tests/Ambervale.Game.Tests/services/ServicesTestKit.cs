using Ambervale.Engine.Core;
using Ambervale.Engine.Diagnostics;
using Ambervale.Engine.Services;
using Ambervale.Engine.Stores;
using Ambervale.Engine.Timing;
using Ambervale.Game.Host;
using Ambervale.Game.Services;
using Ambervale.Tests.Shared;

namespace Ambervale.Game.Tests.Services;

/// <summary>
/// A world with the desktop services registered on a fresh data folder (or on a given one, to play a
/// second run of the same installation): a save store, the preferences, the local store with a small
/// catalogue, analytics, reminders, haptics and the probe, whose address points at a closed loopback
/// port so that no test ever reaches another machine. Frames are stepped by hand.
/// </summary>
internal sealed class ServicesWorld : IDisposable
{
    public const float Frame = 1f / 60f;
    public const string PlatformName = "LinuxDesktop";

    public static readonly ProductDefinition[] Catalogue =
    [
        new("ambervale.gems.pack1", ProductType.Consumable, "$0.99", "Pouch of Gems"),
        new("ambervale.noads", ProductType.NonConsumable, "$3.99", "No Ads"),
        new("ambervale.retired", ProductType.Consumable, "$1.99", "Retired Pack", AvailableToPurchase: false),
    ];

    private readonly TempFolder? _ownFolder;

    public ServicesWorld(string? dataDir = null, ManualWallClock? clock = null, Action<ServicesWorld>? beforeRegister = null)
    {
        if (dataDir is null)
        {
            _ownFolder = new TempFolder();
            dataDir = _ownFolder.Path;
        }
        DataDir = dataDir;
        Clock = clock ?? new ManualWallClock();
        World = new World(new WorldOptions { Seed = 11, WallClock = Clock });
        World.Log.AddSink(Log);
        Saves = new SaveStore(GameHost.Product, dataDir, "save.json", World.Log, World.Assets, Clock);
        World.SetService(Saves);
        beforeRegister?.Invoke(this);
        ServicesSetup.Register(World, dataDir, new ServicesOptions
        {
            Products = Catalogue,
            PlatformName = PlatformName,
            Settings = new ServicesSettings { probeUrl = "http://127.0.0.1:" + LoopbackHttpServer.ClosedPort() + "/", probeTimeoutSeconds = 5f },
        });
    }

    public string DataDir { get; }
    public ManualWallClock Clock { get; }
    public World World { get; }
    public CaptureLogSink Log { get; } = new();
    public SaveStore Saves { get; }

    public PreferenceStore Prefs => World.RequireService<PreferenceStore>();
    public LocalPurchaseService Store => World.RequireService<LocalPurchaseService>();
    public ServicesSettings Settings => World.RequireService<ServicesSettings>();

    public void Step(int frames = 1, float dt = Frame) => World.StepFrames(frames, dt);

    /// <summary>Steps frames of a quarter second until <paramref name="seconds"/> of game time have passed.</summary>
    public void StepSeconds(float seconds) => World.StepSeconds(seconds, 0.25f);

    /// <summary>How many log lines equal <paramref name="line"/>.</summary>
    public int Lines(string line) => Log.Entries.Count(e => e.Message == line);

    /// <summary>The stores and services go with the world; a folder of its own is removed.</summary>
    public void Dispose()
    {
        World.DisposeServices();
        _ownFolder?.Dispose();
    }
}

/// <summary>A fresh folder per test, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ambervale-game-services-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Keeps every haptic request, as a device would play it.</summary>
internal sealed class RecordingHaptics : IHapticsService
{
    public List<string> Played { get; } = new();
    public bool Enabled { get; set; } = true;
    public bool IsSupported { get; set; } = true;
    public void PlayOneShot(float amplitude, float durationSeconds) => Played.Add(FormattableString.Invariant($"once {amplitude} {durationSeconds}"));
    public void PlayContinuous(float amplitude, float frequency, float durationSeconds) =>
        Played.Add(FormattableString.Invariant($"continuous {amplitude} {frequency} {durationSeconds}"));
    public void Cancel() => Played.Add("cancel");
}

/// <summary>A probe whose answer the test decides: it ends after <see cref="AnswerAfter"/> real seconds of ticks with <see cref="Answer"/>.</summary>
internal sealed class ScriptedProbe : IWebProbe
{
    public float AnswerAfter { get; set; } = float.PositiveInfinity;
    public WebProbeResult Answer { get; set; } = new(WebProbeOutcome.Succeeded, 200);
    public int Starts { get; private set; }
    public string? LastUrl { get; private set; }

    public bool IsRunning { get; private set; }
    public bool IsDone { get; private set; }
    public WebProbeResult Result { get; private set; }
    public float ElapsedSeconds { get; private set; }

    public void Start(string url, float timeoutSeconds)
    {
        Starts++;
        LastUrl = url;
        IsRunning = true;
        IsDone = false;
        Result = WebProbeResult.None;
        ElapsedSeconds = 0f;
        if (AnswerAfter <= 0f) End();
    }

    public void Tick(float realDeltaSeconds)
    {
        if (!IsRunning) return;
        ElapsedSeconds += realDeltaSeconds;
        if (ElapsedSeconds >= AnswerAfter) End();
    }

    private void End()
    {
        IsRunning = false;
        IsDone = true;
        Result = Answer;
    }
}
