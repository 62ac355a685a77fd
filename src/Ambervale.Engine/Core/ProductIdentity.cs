namespace Ambervale.Engine.Core;

/// <summary>
/// The product the engine runs for, as its host names it. The engine has no name of its own: the
/// player's messages (a save from a newer version, a data folder already in use), the default data
/// folder, the folder's lock file and the probe's user agent all take theirs from here.
/// </summary>
public sealed class ProductIdentity
{
    /// <param name="name">The name the player reads ("Another … is already running"); also the data folder's name outside Linux.</param>
    /// <param name="dataFolderName">The lower-case name of files: the data folder on Linux and the lock file in it.</param>
    public ProductIdentity(string name, string dataFolderName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolderName);
        if (dataFolderName.IndexOfAny(['/', '\\']) >= 0 || dataFolderName is "." or ".." ||
            dataFolderName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw new ArgumentException("the data folder's name must be a plain folder name", nameof(dataFolderName));
        Name = name;
        DataFolderName = dataFolderName;
    }

    public string Name { get; }

    public string DataFolderName { get; }

    /// <summary>The name after "a" or "an", as a sentence about one copy of the product needs it.</summary>
    public string NameWithArticle => ("AEIOUaeiou".Contains(Name[0]) ? "an " : "a ") + Name;

    public override string ToString() => Name;
}
