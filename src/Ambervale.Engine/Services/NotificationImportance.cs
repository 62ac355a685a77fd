namespace Ambervale.Engine.Services;

/// <summary>How prominently a channel's notifications show, on the platform's own scale.</summary>
public enum NotificationImportance
{
    None = 0,
    Low = 2,
    Default = 3,
    High = 4,
}
