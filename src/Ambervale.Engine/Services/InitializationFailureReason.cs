namespace Ambervale.Engine.Services;

/// <summary>Why the store connection did not open. The names are what the game logs.</summary>
public enum InitializationFailureReason : byte
{
    PurchasingUnavailable,
    NoProductsAvailable,
    AppNotKnown,
}
