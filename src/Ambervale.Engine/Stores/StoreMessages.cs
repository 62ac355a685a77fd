using Ambervale.Engine.Core;

namespace Ambervale.Engine.Stores;

/// <summary>
/// The player-facing texts of one kind of store, and the problem named in the log for a file that is no store at all.
/// <see cref="Restored"/> and <see cref="Fresh"/> are the whole message when every unusable file was damaged and
/// set aside; <see cref="RestoredLead"/> and <see cref="FreshLead"/> begin a message that then names each file
/// that could not be opened, or could not be moved out of the way.
/// </summary>
internal sealed record StoreMessages(string Restored, string Fresh, string Newer, string WriteFailedFormat, string NotAStore,
    string RestoredLead, string FreshLead)
{
    public static StoreMessages Save(ProductIdentity product) => new(
        SaveStore.RestoredMessage,
        SaveStore.FreshMessage,
        SaveStore.NewerVersionMessage(product),
        "The game could not be saved: {0}. It will try again.",
        NotAStoreOf(product),
        "Your last save could not be read; your previous save was restored.",
        "Your save could not be read, so a new game was started.");

    public static StoreMessages Preferences(ProductIdentity product) => new(
        "Your settings could not be read; your previous settings were restored. The damaged file was kept in the save folder.",
        "Your settings could not be read, so the default settings are used. The damaged files were kept in the save folder.",
        "Your settings were made by a newer version of " + product.Name + ". Please update the game; your settings were left untouched.",
        "The game could not save your settings: {0}. It will try again.",
        NotAStoreOf(product),
        "Your settings could not be read; your previous settings were restored.",
        "Your settings could not be read, so the default settings are used.");

    private static string NotAStoreOf(ProductIdentity product) => "not " + product.NameWithArticle + " store";
}
