namespace Ambervale.Engine.Services;

/// <summary>Whether a store product can be bought again and again or once for good.</summary>
public enum ProductType : byte
{
    Consumable = 0,
    NonConsumable = 1,
}
