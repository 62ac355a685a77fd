namespace Ambervale.Game.UI;

/// <summary>
/// One handler on a <see cref="GameSettings"/>' <see cref="GameSettings.Changed"/>: listening to other
/// settings (or none) takes it off the ones before, so a component that listens while it is enabled
/// never stays subscribed after it is disabled or gone. Nothing is allocated after it is made.
/// </summary>
public sealed class SettingsListener
{
    private readonly Action<GameSettings, string> _onChanged;

    public SettingsListener(Action<GameSettings, string> onChanged)
    {
        ArgumentNullException.ThrowIfNull(onChanged);
        _onChanged = onChanged;
    }

    /// <summary>The settings listened to, or null.</summary>
    public GameSettings? Settings { get; private set; }

    /// <summary>Listens to <paramref name="settings"/> from now on (null: to none).</summary>
    public void Listen(GameSettings? settings)
    {
        if (ReferenceEquals(settings, Settings)) return;
        if (Settings is not null) Settings.Changed -= _onChanged;
        Settings = settings;
        if (Settings is not null) Settings.Changed += _onChanged;
    }
}
