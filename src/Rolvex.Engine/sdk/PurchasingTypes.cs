namespace Rolvex.Engine;

/// <summary>How the store stand-in answers a purchase.</summary>
public enum PurchaseOutcome { Success, Cancel, Failure }

public enum PurchaseFailureReason { PurchasingUnavailable, ExistingPurchasePending, ProductUnavailable, PaymentDeclined, UserCancelled }

public enum InitializationFailureReason { PurchasingUnavailable, NoProductsAvailable }

/// <summary>A listener's answer to a completed purchase: done, or waiting for a later confirmation.</summary>
public enum PurchaseProcessingResult { Complete, Pending }

/// <summary>What the in-app purchasing service reports to the game, in this order of operations.</summary>
public interface IPurchaseListener
{
    void OnInitializeFailed(InitializationFailureReason reason);
    PurchaseProcessingResult ProcessPurchase(StoreProduct product);
    void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason);
    void OnInitialized(InAppPurchasingStandIn store);
}
