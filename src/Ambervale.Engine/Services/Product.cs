namespace Ambervale.Engine.Services;

/// <summary>A product as the open store connection knows it.</summary>
public sealed class Product
{
    public Product(string id, string storeSpecificId, ProductType type, string price, string title, bool availableToPurchase)
    {
        Id = id;
        StoreSpecificId = storeSpecificId;
        Type = type;
        Price = price;
        Title = title;
        AvailableToPurchase = availableToPurchase;
    }

    internal static Product From(ProductDefinition d) => new(
        d.Id,
        string.IsNullOrEmpty(d.StoreSpecificId) ? d.Id : d.StoreSpecificId,
        d.Type,
        d.Price ?? "",
        d.Title ?? d.Id,
        d.AvailableToPurchase);

    /// <summary>A stand-in for an identifier the catalogue lacks, so failure reports always name a product.</summary>
    internal static Product Unknown(string id) => new(id, id, ProductType.Consumable, "", id, availableToPurchase: false);

    public string Id { get; }
    public string StoreSpecificId { get; }
    public ProductType Type { get; }
    public string Price { get; }
    public string Title { get; }
    public bool AvailableToPurchase { get; }

    public override string ToString() => Id;
}
