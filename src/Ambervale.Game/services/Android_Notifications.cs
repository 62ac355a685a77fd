using Ambervale.Engine.Core;
using Ambervale.Engine.Services;
using Ambervale.Game.Core;

namespace Ambervale.Game.Services;

/// <summary>
/// Local reminders through the world's <see cref="INotificationService"/>. At every start all pending
/// reminders are replaced by three new ones, one, three and seven days ahead, so however often the
/// game starts there are never more than three. Lives in the boot scene and survives scene loads.
/// </summary>
public sealed class Android_Notifications : Singleton<Android_Notifications>
{
    public const string ChannelId = "mainChannel";
    public const string ChannelName = "Default Channel";
    public const string ChannelDescription = "Generic notifications";
    public const string SmallIcon = "icon_0";

    public string[] _titles = [];
    public string[] _bodys = [];

    protected override void OnStarted()
    {
        World.Scenes.DontDestroyOnLoad(Object);
        var service = World.GetService<INotificationService>();
        if (service is null) return;
        service.CancelAll();
        service.RegisterChannel(ChannelId, ChannelName, NotificationImportance.Default, ChannelDescription);
        ScheduleNotification(1);
        ScheduleNotification(3);
        ScheduleNotification(7);
    }

    /// <summary>A reminder <paramref name="days"/> days from now with a text drawn at random from the authored ones.</summary>
    public void ScheduleNotification(int days)
    {
        var service = World.GetService<INotificationService>();
        if (service is null || _titles is null || _titles.Length == 0) return;
        // Which text a reminder carries is a look, not a rule: drawn from the cosmetic source.
        int i = World.CosmeticRandom.Range(0, _titles.Length);
        string body = _bodys is not null && i < _bodys.Length ? _bodys[i] ?? "" : "";
        service.Schedule(ChannelId, _titles[i] ?? "", body, World.WallClock.UtcNow.AddDays(days), SmallIcon);
    }

    /// <summary>The free-chest reminder, ten minutes from now.</summary>
    public void ScheduleChestNotification()
    {
        var service = World.GetService<INotificationService>();
        if (service is null) return;
        service.Schedule(ChannelId, "Free Chest", "You can grab your free chest", World.WallClock.UtcNow.AddMinutes(10), SmallIcon);
    }
}
