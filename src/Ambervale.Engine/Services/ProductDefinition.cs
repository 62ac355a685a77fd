namespace Ambervale.Engine.Services;

/// <summary>One entry of a store catalogue as the game authors it.</summary>
/// <param name="Id">The product identifier the game buys by.</param>
/// <param name="Type">Consumable or non-consumable.</param>
/// <param name="Price">The price text as the store shows it.</param>
/// <param name="Title">The name the store shows; none when not given.</param>
/// <param name="StoreSpecificId">The store's own identifier; the same as <paramref name="Id"/> when not given.</param>
/// <param name="AvailableToPurchase">False for a product the store lists but does not sell now.</param>
public sealed record ProductDefinition(
    string Id,
    ProductType Type,
    string Price,
    string? Title = null,
    string? StoreSpecificId = null,
    bool AvailableToPurchase = true);
