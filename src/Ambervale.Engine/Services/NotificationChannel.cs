namespace Ambervale.Engine.Services;

/// <summary>A notification channel: notifications are sent to one by its id.</summary>
public sealed record NotificationChannel(string Id, string Name, NotificationImportance Importance, string Description);
