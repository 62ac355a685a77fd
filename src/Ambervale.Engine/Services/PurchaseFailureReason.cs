namespace Ambervale.Engine.Services;

/// <summary>Why a purchase did not complete. The names are what the game logs.</summary>
public enum PurchaseFailureReason : byte
{
    PurchasingUnavailable,
    ExistingPurchasePending,
    ProductUnavailable,
    SignatureInvalid,
    UserCancelled,
    PaymentDeclined,
    DuplicateTransaction,
    Unknown,
}
