using Ambervale.Engine.Audio;
using Ambervale.Engine.Core;
using Ambervale.Engine.Services;
using Ambervale.Engine.Stores;
using Ambervale.Game.Content;
using Ambervale.Game.Prefabs;
using Ambervale.Game.Services;
using Ambervale.Game.UI;

namespace Ambervale.Game.Host;

/// <summary>What the composition root hands to <see cref="ServicesSetup.Register"/>.</summary>
public sealed class ServicesOptions
{
    /// <summary>The store catalogue (the authored packs).</summary>
    public IEnumerable<ProductDefinition> Products { get; init; } = [];

    /// <summary>Probe address and haptic strength; the defaults when not given.</summary>
    public ServicesSettings? Settings { get; init; }

    /// <summary>The platform name the store reports; the operating system's when not given.</summary>
    public string? PlatformName { get; init; }
}

/// <summary>
/// Registers the desktop platform services on a world: a local store serving the authored packs,
/// analytics as JSON lines, reminders kept in a file, haptics as a camera shake, a real HTTP
/// connectivity probe, the preference store (when the composition root has not set one), the
/// player's settings read from it, and the ticker that drives them each frame. Every file lives in
/// the player's data folder.
/// </summary>
public static class ServicesSetup
{
    public static void Register(World world, string dataDir, ServicesOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        options ??= new ServicesOptions();
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be made: the services below keep their files in memory and say so in the log.
            world.Log.Warning("The data folder " + dataDir + " could not be created: " + e.Message);
        }

        var settings = options.Settings ?? ServicesSettings.Default;
        world.SetService(settings);

        if (world.GetService<PreferenceStore>() is null)
            world.SetService(new PreferenceStore(GameHost.Product, dataDir, world.Log, clock: world.WallClock));
        if (world.GetService<GameSettings>() is null) GameSettings.Register(world);

        var store = new LocalPurchaseService(options.Products, world.WallClock, world.Log, options.PlatformName);
        world.SetService<IPurchaseService>(store);
        world.SetService(store);

        world.SetService<IAnalyticsService>(new JsonLinesAnalyticsService(EventsFile(dataDir), world.WallClock, world.Log));
        world.SetService<INotificationService>(new FileNotificationService(RemindersFile(dataDir), world.WallClock, world.Log));

        var haptics = new ScreenShakeHaptics(world.CosmeticRandom, maxOffset: 1f);
        world.SetService<IHapticsService>(haptics);
        world.SetService(haptics);

        world.SetService<IWebProbe>(new HttpWebProbe(GameHost.Product));
        world.AddTicker(new ServicesTicker());
    }

    /// <summary>
    /// The game's services: the values of content/services.json and content/vibration.json as the
    /// content read them (kept on the world for the scene builders) and the store catalogue from the
    /// shop's packs, then registers everything.
    /// </summary>
    public static void RegisterForGame(World world, string dataDir, GameContent game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var content = game.Services ?? ServicesContent.Load(game.Directory);
        world.SetService(content);
        // Only the packs' catalogue entries are needed here; the shared pack assets come with the card content.
        var products = (game.CardFiles ?? CardFileSet.Read(game.Directory)).Products();
        Register(world, dataDir, new ServicesOptions { Products = products, Settings = content.Settings });
    }

    /// <summary>The folder of the player's own sounds: a file NAME.wav there replaces the game's sound NAME.</summary>
    public const string SoundsFolderName = "sounds";

    /// <summary>
    /// The game's sound: the service <paramref name="open"/> gives (a device's), or a silent recording
    /// one; the player's settings applied; every interactable button's press cue; the ticker that keeps
    /// the settings and the pause in step each frame; and the music loop started.
    /// </summary>
    public static IAudioService RegisterAudio(World world, string dataDir, Func<World, SoundLibrary, string, IAudioService?>? open = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var library = SoundDesign.Library();
        var audio = open?.Invoke(world, library, Path.Combine(dataDir, SoundsFolderName)) ?? new RecordingAudioService(world, library);
        world.SetService(audio);
        if (audio is RecordingAudioService recording) world.SetService(recording);
        audio.Levels = SoundSettings.Read(world.GetService<PreferenceStore>());
        world.Ui.DefaultPressSound = SoundCues.ButtonPress;
        world.AddTicker(new SoundTicker());
        audio.PlayMusic(SoundCues.Music);
        return audio;
    }

    public static string EventsFile(string dataDir) => Path.Combine(dataDir, JsonLinesAnalyticsService.DefaultFileName);

    public static string RemindersFile(string dataDir) => Path.Combine(dataDir, FileNotificationService.DefaultFileName);
}
