using Orvane.Core;
using Orvane.Game.Windows;
using Orvane.IAP;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Payments;

/// <summary>
/// Tells the player a purchase did not go through, and why, or that its payment is still being checked; one window for
/// each failed, cancelled or undecided purchase.
/// </summary>
public sealed class UIBillingFailed : ModelHolder<UIBillingFailed>, IViewModel, IInjectionTarget
{
    public const string WindowPath = "@windows/billing_failed";

    [Inject]
    private ConfUIBillingFailedLocalization _texts = null!;

    [Inject]
    private PurchaseRequest _request = null!;

    public Property<string> TextTitle { get; } = new();
    public Property<string> TextDescription { get; } = new();
    public Property<string> TextBtn { get; } = new();

    /// <summary>The player called the purchase off: nothing went wrong, so nothing on the window calls for attention.</summary>
    public Property<bool> IsCancelled { get; } = new();

    public void BeforeInjection() { }

    public void FinishInjection() { }

    protected override void OnStarted()
    {
        TextBtn.Value = _texts.btn;
        TextTitle.Value = Title(_texts, _request.Result);
        TextDescription.Value = Description(_texts, _request.Result);
        // Nothing to mend either way: the player backed out, or the payment was received already.
        IsCancelled.Value =
            _request.Result is EnumBillingPaymentResult.Cancelled or EnumBillingPaymentResult.ErrAlreadyPurchased;
        SetViewModel(this, false);
    }

    /// <summary>Opens the window for a failed purchase; the task completes once it is open, not when it closes.</summary>
    public static Task ShowAsync(IFactory factory, PurchaseRequest request) =>
        UIFromConfWindow<UIBillingFailed>.OpenAsync(
            factory,
            factory.Get<IConfigs>().Get<ConfUIWindow>(WindowPath),
            [request]
        );

    public static string Title(ConfUIBillingFailedLocalization texts, EnumBillingPaymentResult result) =>
        result switch
        {
            EnumBillingPaymentResult.Cancelled => texts.title_cancelled,
            EnumBillingPaymentResult.ErrNotReady or EnumBillingPaymentResult.ErrVerifyTryAgain => texts.title_wait,
            EnumBillingPaymentResult.ErrAlreadyPurchased => texts.title_received,
            _ => texts.title,
        };

    /// <summary>A cancelled purchase says so plainly; any other failure names its reason and its number.</summary>
    public static string Description(ConfUIBillingFailedLocalization texts, EnumBillingPaymentResult result) =>
        result == EnumBillingPaymentResult.Cancelled
            ? texts.description_cancelled
            : string.Format(texts.description, Reason(texts, result), (int)result);

    private static string Reason(ConfUIBillingFailedLocalization texts, EnumBillingPaymentResult result) =>
        result switch
        {
            EnumBillingPaymentResult.ErrInet
            or EnumBillingPaymentResult.ErrServerNoSession
            or EnumBillingPaymentResult.ErrRuStoreInet => texts.description_err_inet,
            EnumBillingPaymentResult.ErrNotReady => texts.description_err_not_ready,
            EnumBillingPaymentResult.ErrBusy or EnumBillingPaymentResult.ErrRuStoreBusy => texts.description_err_busy,
            EnumBillingPaymentResult.ErrDisabled => texts.description_err_disabled,
            EnumBillingPaymentResult.ErrDeclined => texts.description_err_declined,
            EnumBillingPaymentResult.ErrItemUnavailable => texts.description_err_item_unavailable,
            EnumBillingPaymentResult.ErrServerInternal or EnumBillingPaymentResult.ErrServerIncompatible =>
                texts.description_err_server_internal,
            EnumBillingPaymentResult.ErrUnsupportedBuild => texts.description_err_unsupported_build,
            EnumBillingPaymentResult.ErrUnsupportedRegion => texts.description_err_unsupported_region,
            EnumBillingPaymentResult.ErrRuStoreNotInstalled => texts.description_rustore_not_installed,
            EnumBillingPaymentResult.ErrRuStoreOutdated => texts.description_rustore_outdated,
            EnumBillingPaymentResult.ErrRuStoreNotLoggedIn => texts.description_rustore_not_loggedin,
            EnumBillingPaymentResult.ErrRuStoreRateLimitReached => texts.description_rustore_rate_limit_reached,
            EnumBillingPaymentResult.ErrRuStoreAppNotVerifiedYet => texts.description_rustore_app_not_verified_yet,
            EnumBillingPaymentResult.ErrRuStoreNotLoggedInVKIDStandalone =>
                texts.description_rustore_not_loggedin_vkid_standalone,
            EnumBillingPaymentResult.ErrYookassaWaitSberPayPurchase => texts.description_err_yookassa_wait_sberpay,
            EnumBillingPaymentResult.ErrRuStoreMobileOperator => texts.description_rustore_mobile_operator,
            EnumBillingPaymentResult.ErrS2SConfirmationWaitTimeExceeded =>
                texts.description_s2s_confirmation_wait_time_exceeded,
            // Not a failure yet: the payment is checked again and its goods arrive once it clears, so the player is
            // told not to pay a second time.
            EnumBillingPaymentResult.ErrVerifyTryAgain => texts.description_err_verify_pending,
            EnumBillingPaymentResult.ErrAlreadyPurchased => texts.description_err_already_received,
            _ => texts.description_err_unknown,
        };
}
