namespace Ambervale.Engine.Services;

/// <summary>A completed purchase: the product, the store's transaction (order) id and its receipt text.</summary>
public sealed record PurchaseRecord(Product Product, string TransactionId, string Receipt)
{
    public string ProductId => Product.Id;
}
