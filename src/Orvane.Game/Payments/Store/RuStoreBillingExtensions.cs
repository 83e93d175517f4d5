/*
 * Maps a store error to a payment result and renders it as one line of text for logs. The general
 * mapping unwraps causes, then tries exact texts, type, name and parts of the description, and
 * hands network failures to the overload that reads their numeric code. The sign-in test serves
 * both this mapping and the price loading, which stops retrying on it. A second class holds an
 * install status that a pause resets.
 */
using System.Reflection;
using System.Text.Json;
using Orvane.Core;
using Orvane.IAP;
using Orvane.Schema;

namespace Orvane.Game.Payments.Store;

/// <summary>Turns the store's errors into payment results and into texts for logs and error messages.</summary>
public static class RuStoreBillingExtensions
{
    /// <summary>
    /// DeclaredOnly leaves out inherited members, so Trace counts the runtime type alone: a
    /// RuStorePaymentNetworkException gives props=2, for code and id.
    /// </summary>
    private const BindingFlags OwnMembers =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Serialises by the runtime type, so that a subclass's own properties, such as code, reach the
    /// log. Null gives an empty text, so an optional cause can be passed unchecked.
    /// </summary>
    public static string Trace(RuStoreError? error)
    {
        if (error is null)
            return "";
        var type = error.GetType();
        return string.Format(
            "{0}: {1} ({2} props={3} fields={4} -> {5})",
            error.name,
            error.description,
            type.Name,
            type.GetProperties(OwnMembers).Length,
            type.GetFields(OwnMembers).Length,
            JsonSerializer.Serialize(error, type)
        );
    }

    /// <summary>
    /// The first matching test wins, so the order is part of the mapping: the exact texts come
    /// before the network type and override its code.
    /// </summary>
    public static EnumBillingPaymentResult ToPaymentResult(RuStoreError? error)
    {
        Error.Assert(error is not null, "ToPaymentResult called with null error");
        var description = error!.description ?? "";
        // A wrapper is judged by its cause, through this same overload: one around a network
        // failure with code 4000018 gives ErrRuStoreRateLimitReached. Without a cause it is judged
        // by its own texts below.
        if (
            error.GetType() == typeof(ProductPurchaseException)
            && error is ProductPurchaseException { cause: { } cause }
        )
        {
            var inner = ToPaymentResult(cause);
            return inner == EnumBillingPaymentResult.ErrUnknown ? EnumBillingPaymentResult.ErrSystem : inner;
        }
        if (error.description == "Error occurred during payment by mobile phone account")
            return EnumBillingPaymentResult.ErrRuStoreMobileOperator;
        if (error.description == "Create purchase is locked by another call")
            return EnumBillingPaymentResult.ErrRuStoreBusy;
        // The variable's static type picks the overload that reads the code; passing error itself
        // would recurse without end.
        if (error is RuStorePaymentNetworkException network)
            return ToPaymentResult(network);
        if (error.name == "RuStorePaymentNetworkException")
            return description.Contains("Application not found")
                ? EnumBillingPaymentResult.ErrRuStoreInternal
                : EnumBillingPaymentResult.ErrRuStoreInet;
        if (error.name == "RuStoreNotInstalledException")
            return EnumBillingPaymentResult.ErrRuStoreNotInstalled;
        if (error.name == "RuStoreOutdatedException")
            return EnumBillingPaymentResult.ErrRuStoreOutdated;
        if (IsUnauthorizedError(error))
            return EnumBillingPaymentResult.ErrRuStoreNotLoggedInVKIDStandalone;
        if (description.Contains("No Network on request"))
            return EnumBillingPaymentResult.ErrRuStoreInet;
        if (error.name == "RuStoreRequestLimitReached")
            return EnumBillingPaymentResult.ErrRuStoreRateLimitReached;
        if (description.Contains("Application is not verified yet"))
            return EnumBillingPaymentResult.ErrRuStoreAppNotVerifiedYet;
        // An unmapped error is reported with its full trace; if the assertion returns, the result
        // is ErrSystem.
        Error.Assert(false, "Unhandled RuStore error: {0}, please add mapping", Trace(error));
        return EnumBillingPaymentResult.ErrSystem;
    }

    /// <summary>
    /// A code that is not a number, or is too large for an int, becomes 0 and ends in the default,
    /// ErrRuStoreInet. "4000021" gives ErrRuStorePurchasedButNotConsumed, and 5000000 and above
    /// gives ErrRuStoreInternal.
    /// </summary>
    public static EnumBillingPaymentResult ToPaymentResult(RuStorePaymentNetworkException failure) =>
        (int.TryParse(failure.code, out var code) ? code : 0) switch
        {
            4000014 or 4000015 => EnumBillingPaymentResult.ErrItemUnavailable,
            4000018 => EnumBillingPaymentResult.ErrRuStoreRateLimitReached,
            4000020 or 4000021 => EnumBillingPaymentResult.ErrRuStorePurchasedButNotConsumed,
            4040002 or 4040003 or 4040004 => EnumBillingPaymentResult.ErrRuStoreInternal,
            >= 5000000 => EnumBillingPaymentResult.ErrRuStoreInternal,
            _ => EnumBillingPaymentResult.ErrRuStoreInet,
        };

    /// <summary>Whether the error says the player is not signed in to the store.</summary>
    public static bool IsUnauthorizedError(RuStoreError? error)
    {
        if (error is null)
            return false;
        if (error.name == "RuStoreUserUnauthorizedException")
            return true;
        var description = error.description ?? "";
        return description.Contains("RuStore User Not Authorized")
            || description.Contains("401 Unauthorized on request");
    }

    /// <summary>The store's purchase id of a request: its receipt's, else its transaction id, else empty.</summary>
    public static string RuStorePurchaseId(PurchaseRequest request) =>
        request.Receipt is RuStoreReceipt { purchaseId: { } id } ? id.value
        : !string.IsNullOrEmpty(request.TransactionID) ? request.TransactionID
        : "";
}

/// <summary>Whether the store's own app is on the device; this build has no way to ask, so the answer is no.</summary>
public static class RuStoreNativeUtility
{
    private static readonly MergeTaggedLogger _log = new("RuStoreNativeUtility", true);

    private static InstallStatus _lastKnownInstallStatus = InstallStatus.Unknown;

    public enum InstallStatus
    {
        Unknown = 0,
        NotInstalled = 1,
        Installed = 2,
    }

    public static bool IsRuStoreInstalled() => false;

    /// <summary>
    /// Logs the status before clearing it, since both steps use the same field.
    /// </summary>
    public static void NotifyPause()
    {
        _log.Debug(string.Format("Game paused, resetting RuStore install status {0}", _lastKnownInstallStatus));
        _lastKnownInstallStatus = InstallStatus.Unknown;
    }
}
