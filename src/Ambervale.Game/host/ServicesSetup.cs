
using Ambervale.Engine.Assets;
using Ambervale.Engine.Core;
using Ambervale.Engine.Services;
using Ambervale.Engine.Stores;
using Ambervale.Game.Content;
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
        Directory.CreateDirectory(dataDir);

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
    /// The game's services: reads content/services.json and content/vibration.json (kept on the world
    /// for the scene builders) and the store catalogue from the shop's packs, then registers everything.
    /// A bad content file throws <see cref="InvalidDataException"/> naming it.
    /// </summary>
    public static void RegisterForGame(World world, string dataDir, string contentDir)
    {
        var content = ServicesContent.Load(contentDir);
        world.SetService(content);
        // The packs are read on a scratch registry: only their catalogue entries are needed here, and
        // the shared pack assets are registered by the card content's own loader.
        var products = CardContent.Load(new AssetRegistry(), contentDir).Products;
        Register(world, dataDir, new ServicesOptions { Products = products, Settings = content.Settings });
    }

    public static string EventsFile(string dataDir) => Path.Combine(dataDir, JsonLinesAnalyticsService.DefaultFileName);

    public static string RemindersFile(string dataDir) => Path.Combine(dataDir, FileNotificationService.DefaultFileName);
}
