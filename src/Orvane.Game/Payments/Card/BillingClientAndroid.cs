/*
 * Drives the plug-in's Java client in order: Init first, then Tokenize, then Confirm with the
 * confirmation address of the payment. Tokenize and Confirm do nothing until Init has run. Each
 * request is built as a short-lived Java object and passed to the one client held here, while
 * answers come back through the proxy to OnJavaCall, which routes them by method name and posts a
 * closure that calls the delegate. The method list and logging flag kept by Init shape the later
 * requests.
 */
using Orvane.Engine;
using Orvane.Game.Publisher.Android;

namespace Orvane.Game.Payments.Card;

/// <summary>
/// The card-payment form of an Android host, over the engine's Java bridge: the plug-in's client, its tokenisation
/// and confirmation requests, and a proxy of its delegate whose answers are read on the Java thread and delivered on
/// the frame loop.
/// </summary>
public sealed class BillingClientAndroid : BillingClient
{
    public const string ClientClass = "com.orvane.tesmalsdk.yookassa.YookassaTesmalBillingClient";
    public const string TokenizationRequestClass = "com.orvane.tesmalsdk.yookassa.YookassaTokenizationRequest";
    public const string ConfirmationRequestClass = "com.orvane.tesmalsdk.yookassa.YookassaConfirmationRequest";
    public const string PaymentMethodTypeClass = "ru.yoomoney.sdk.kassa.payments.checkoutParameters.PaymentMethodType";
    public const string JAVA_INTERFACE_NAME = "com.orvane.tesmalsdk.yookassa.YookassaTesmalBillingClientDelegate";

    // Result codes of the plug-in: -1 is success; 1 a failed confirmation page.
    private const int ResultOk = -1;
    /// <summary>
    /// A tokenization fails on any code but ResultOk. A confirmation tells this code apart from the
    /// rest, which count as cancelled: a code of 0 ends in OnConfirmationCanceled(0).
    /// </summary>
    private const int ResultFailed = 1;

    private readonly IAndroidBridge _android;
    private readonly IJavaObject _client;
    private readonly IJavaObject _delegateProxy;
    private readonly Action<Action> _post;
    private List<PaymentMethodType> _paymentMethodTypes = [];
    private IBillingClientDelegate? _delegate;
    private bool _showLogs;
    private bool _initialized;

    public BillingClientAndroid(IAndroidBridge android)
        : this(android, action => DoOnMainThread.Instance.Execute(action)) { }

    /// <summary>
    /// Lets the caller choose where answers run; the other constructor passes the frame loop's
    /// dispatcher. The proxy is made once here and serves whichever delegate is set later.
    /// </summary>
    public BillingClientAndroid(IAndroidBridge android, Action<Action> post)
    {
        _android = android;
        _post = post;
        _client = android.CallStatic<IJavaObject>(ClientClass, "getInstance");
        _delegateProxy = android.Proxy(JAVA_INTERFACE_NAME, OnJavaCall);
    }

    public override IBillingClientDelegate? Delegate
    {
        set
        {
            _delegate = value;
            // Java receives the same proxy whatever the value, null included, because the answer
            // handlers look up _delegate themselves.
            _client.Call("setDelegate", _delegateProxy);
        }
    }

    public override void Init(InitParams initParams)
    {
        // A null list becomes an empty one, and Tokenize then names no payment method in its
        // request.
        _paymentMethodTypes = initParams.PaymentMethodTypes ?? [];
        _showLogs = initParams.ShowLogs;
        if (_showLogs)
            Log(string.Format("Init, version: {0}, {1}", PluginVersion, initParams));
        _client.Call(
            "init",
            initParams.ClientApplicationKey,
            initParams.ShopId,
            initParams.AuthCenterClientId,
            initParams.ShowLogs
        );
        _initialized = true;
    }

    public override void Tokenize(Product product)
    {
        // Returns without calling the delegate, so a caller that waits for an answer gets none.
        if (product is null || !_initialized)
            return;
        if (_showLogs)
            Log(
                string.Format("Tokenize, {0}, paymentMethodTypes:{1}", product, string.Join(", ", _paymentMethodTypes))
            );
        using var request = _android.New(
            TokenizationRequestClass,
            product.Price,
            product.Currency,
            product.Title,
            product.Subtitle
        );
        foreach (var method in _paymentMethodTypes)
        {
            // The enum member's name is looked up as a static of the Java class, so SBP here must
            // be spelled SBP there; renaming a member breaks this lookup and the parsing of
            // answers.
            using var value = _android.GetStaticObject(PaymentMethodTypeClass, method.ToString());
            request.Call("addPaymentMethodType", value);
        }
        if (!string.IsNullOrEmpty(product.CustomerId))
            request.Call("setCustomerId", product.CustomerId);
        _client.Call("tokenize", request);
    }

    public override void Confirm(string confirmationUrl, PaymentMethodType paymentMethodType)
    {
        if (!_initialized || string.IsNullOrEmpty(confirmationUrl))
            return;
        if (_showLogs)
            Log(
                string.Format(
                    "Confirm, confirmationUrl:{0}, paymentMethodType:{1}",
                    YookassaServerApi.MaskUrl(confirmationUrl),
                    paymentMethodType
                )
            );
        using var method = _android.GetStaticObject(PaymentMethodTypeClass, paymentMethodType.ToString());
        using var request = _android.New(ConfirmationRequestClass, confirmationUrl, method);
        _client.Call("confirm", request);
    }

    // Called on a Java thread: the answer is read here, the delegate is called on the frame loop.
    private object? OnJavaCall(string method, IReadOnlyList<object?> args)
    {
        // A call whose first argument is no Java object is ignored, as is an unknown method name;
        // Java gets null back in each case.
        if (args.Count == 0 || args[0] is not IJavaObject response)
            return null;
        if (method == "onTokenizationResult")
            OnTokenizationResult(response);
        else if (method == "onConfirmationResult")
            OnConfirmationResult(response);
        return null;
    }

    private void OnTokenizationResult(IJavaObject response)
    {
        if (_delegate is null)
            return;
        if (response.Call<int>("getResultCode") == ResultOk)
        {
            var token = response.Call<string>("getToken");
            // The plug-in must answer with a member's name in the same case, such as BANK_CARD,
            // since Enum.Parse throws on an unknown name and nothing would be posted.
            var type = Enum.Parse<PaymentMethodType>(response.Call<string>("getPaymentType"));
            // The delegate is read again when the closure runs, so the answer goes to the one set
            // by then, or nowhere if it was cleared.
            _post(() => _delegate?.OnTokenizationResultSuccessful(token, type));
        }
        else
            _post(() => _delegate?.OnTokenizationResultFailed());
    }

    private void OnConfirmationResult(IJavaObject response)
    {
        var code = response.Call<int>("getResultCode");
        if (code == ResultFailed)
        {
            // Error details are read only for a failed page; the other outcomes need just the
            // code.
            var errorCode = response.Call<int>("getErrorCode");
            var description = response.Call<string>("getErrorDescription");
            var failingUrl = response.Call<string>("getErrorFailingUrl");
            _post(() => _delegate?.OnConfirmationResultFailed(errorCode, description, failingUrl));
        }
        else if (code == ResultOk)
            _post(() => _delegate?.OnConfirmationResultSuccessful());
        else
            _post(() => _delegate?.OnConfirmationCanceled(code));
    }
}
