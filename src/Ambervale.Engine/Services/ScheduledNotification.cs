namespace Ambervale.Engine.Services;

/// <summary>A local notification waiting for its fire time (UTC).</summary>
public sealed record ScheduledNotification(
    int Id,
    string ChannelId,
    string Title,
    string Text,
    DateTime FireTimeUtc,
    string? SmallIcon = null,
    string? LargeIcon = null);
