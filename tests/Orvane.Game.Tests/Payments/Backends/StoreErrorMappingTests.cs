/*
 * Pins how RuStoreBillingExtensions.ToPaymentResult turns a store error into a payment result. One
 * theory runs over a table in which each row pairs an error with the single result it must give; a
 * rule may go by the error's text, its name, its numeric code or the cause it wraps. An error that
 * no rule covers must throw instead of getting a general result, and the last test fixes the
 * message of that exception.
 */
using Orvane.Game.Payments.Store;
using Orvane.Schema;

namespace Orvane.Game.Tests.Payments.Backends;

public sealed class StoreErrorMappingTests
{
    /// <summary>
    /// Rule order matters: the mobile phone account text wins even when the name is
    /// RuStoreNotInstalledException. A network error is judged by its code, and one that is no
    /// number, like "abc", ends as ErrRuStoreInet. With only the name
    /// RuStorePaymentNetworkException the description decides: "Application not found" is internal,
    /// "timeout" is a connection error. A purchase exception takes the result of its cause, and
    /// with a null cause it is judged by its own description.
    /// </summary>
    public static TheoryData<RuStoreError, EnumBillingPaymentResult> Cases() =>
        new()
        {
            {
                new RuStoreError("Any", "Error occurred during payment by mobile phone account"),
                EnumBillingPaymentResult.ErrRuStoreMobileOperator
            },
            {
                new RuStoreError(
                    "RuStoreNotInstalledException",
                    "Error occurred during payment by mobile phone account"
                ),
                EnumBillingPaymentResult.ErrRuStoreMobileOperator
            },
            {
                new RuStoreError("Any", "Create purchase is locked by another call"),
                EnumBillingPaymentResult.ErrRuStoreBusy
            },
            { new RuStorePaymentNetworkException("x", "4000014", ""), EnumBillingPaymentResult.ErrItemUnavailable },
            {
                new RuStorePaymentNetworkException("x", "4000021", ""),
                EnumBillingPaymentResult.ErrRuStorePurchasedButNotConsumed
            },
            { new RuStorePaymentNetworkException("x", "4000030", ""), EnumBillingPaymentResult.ErrRuStoreInet },
            { new RuStorePaymentNetworkException("x", "4040003", ""), EnumBillingPaymentResult.ErrRuStoreInternal },
            { new RuStorePaymentNetworkException("x", "7000001", ""), EnumBillingPaymentResult.ErrRuStoreInternal },
            { new RuStorePaymentNetworkException("x", "abc", ""), EnumBillingPaymentResult.ErrRuStoreInet },
            {
                new RuStoreError("RuStorePaymentNetworkException", "Application not found here"),
                EnumBillingPaymentResult.ErrRuStoreInternal
            },
            { new RuStoreError("RuStorePaymentNetworkException", "timeout"), EnumBillingPaymentResult.ErrRuStoreInet },
            { new RuStoreError("RuStoreNotInstalledException", ""), EnumBillingPaymentResult.ErrRuStoreNotInstalled },
            { new RuStoreError("RuStoreOutdatedException", ""), EnumBillingPaymentResult.ErrRuStoreOutdated },
            {
                new RuStoreError("RuStoreUserUnauthorizedException", ""),
                EnumBillingPaymentResult.ErrRuStoreNotLoggedInVKIDStandalone
            },
            {
                new RuStoreError("Any", "got 401 Unauthorized on request"),
                EnumBillingPaymentResult.ErrRuStoreNotLoggedInVKIDStandalone
            },
            { new RuStoreError("Any", "No Network on request /products"), EnumBillingPaymentResult.ErrRuStoreInet },
            { new RuStoreError("RuStoreRequestLimitReached", ""), EnumBillingPaymentResult.ErrRuStoreRateLimitReached },
            {
                new RuStoreError("Any", "Application is not verified yet"),
                EnumBillingPaymentResult.ErrRuStoreAppNotVerifiedYet
            },
            {
                new ProductPurchaseException("RuStore User Not Authorized", null),
                EnumBillingPaymentResult.ErrRuStoreNotLoggedInVKIDStandalone
            },
            {
                new ProductPurchaseException("wrapped", new RuStoreError("RuStoreOutdatedException", "")),
                EnumBillingPaymentResult.ErrRuStoreOutdated
            },
        };

    /// <summary>
    /// Each row is passed as the base type RuStoreError, so the mapping has to recognise the
    /// derived errors at run time.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Store_errors_become_payment_results(RuStoreError error, EnumBillingPaymentResult result) =>
        Assert.Equal(result, RuStoreBillingExtensions.ToPaymentResult(error));

    [Fact]
    public void An_error_no_rule_covers_fails_with_its_trace_even_when_wrapped()
    {
        // Neither the wrapper nor its cause matches a rule, so the mapping has to go through both
        // before it gives up.
        var unknown = new ProductPurchaseException("wrapped", new RuStoreError("Brand", "new"));

        var failure = Assert.ThrowsAny<Exception>(() => RuStoreBillingExtensions.ToPaymentResult(unknown));

        // The message describes the cause and not the wrapper, so the text needed for a new rule
        // is not hidden by "wrapped". It also counts properties and fields, so a member added to
        // RuStoreError can change this expected string.
        Assert.Equal(
            "Unhandled RuStore error: Brand: new (RuStoreError props=2 fields=2 -> {\"name\":\"Brand\",\"description\":\"new\"}), please add mapping",
            failure.Message
        );
        // A missing error gives an empty trace, so a caller can build a message without a null
        // check.
        Assert.Equal("", RuStoreBillingExtensions.Trace(null));
    }
}
