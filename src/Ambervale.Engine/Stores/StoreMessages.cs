namespace Ambervale.Engine.Stores;

/// <summary>The player-facing texts of one kind of store.</summary>
internal sealed record StoreMessages(string Restored, string Fresh, string Newer, string WriteFailedFormat)
{
    public static readonly StoreMessages Save = new(
        "Your last save could not be read; your previous save was restored. The damaged file was kept in the save folder.",
        "Your save could not be read, so a new game was started. The damaged files were kept in the save folder.",
        "This save was made by a newer version of Ambervale. Please update the game; your save was left untouched.",
        "The game could not be saved: {0}. It will try again.");

    public static readonly StoreMessages Preferences = new(
        "Your settings could not be read; your previous settings were restored. The damaged file was kept in the save folder.",
        "Your settings could not be read, so the default settings are used. The damaged files were kept in the save folder.",
        "Your settings were made by a newer version of Ambervale. Please update the game; your settings were left untouched.",
        "The game could not save your settings: {0}. It will try again.");
}
