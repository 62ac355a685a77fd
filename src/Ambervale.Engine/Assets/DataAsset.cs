namespace Ambervale.Engine.Assets;

/// <summary>
/// An authored record shared by reference: loaded once into an <see cref="AssetRegistry"/>
/// under a stable id, so that saved records can point back at the very same instance.
/// </summary>
public abstract class DataAsset
{
    /// <summary>Stable id, for example "cards/Forge_Common_Gold". Empty until registered.</summary>
    public string Id { get; internal set; } = "";

    public override string ToString() => string.IsNullOrEmpty(Id) ? GetType().Name : Id;
}
