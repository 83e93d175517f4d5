/*
 * Checks BillingClientAndroid from both sides of the Java boundary without a device. Outgoing
 * calls are written as text by RecordingAndroid and compared in order. Incoming answers are played
 * through the registered proxy, wait in a list of posted actions, and reach the recording delegate
 * only when the test runs them.
 */
using Orvane.Engine;
using Orvane.Game.Payments.Card;
using Orvane.Game.Publisher.Android;
using Orvane.Game.Tests.Publisher;

namespace Orvane.Game.Tests.Payments.Backends;

public sealed class CardFormBridgeTests
{
    private readonly RecordingAndroid _android = new();
    /// <summary>
    /// Stands in for the frame loop: actions are only collected, so a test can look between an
    /// answer's arrival and its delivery.
    /// </summary>
    private readonly List<Action> _posted = [];
    private readonly Answers _answers = new();
    private readonly BillingClientAndroid _client;

    public CardFormBridgeTests()
    {
        _client = new BillingClientAndroid(_android, _posted.Add) { Delegate = _answers };
    }

    private static InitParams Params(params PaymentMethodType[] methods) =>
        new("secret-key", "shop-1", [.. methods], null) { ShowLogs = false };

    private static YookassaPurchaseProduct Gems() =>
        new("gems", "RUB", 149) { Title = "Gems", CustomerId = "device-7" };

    private IEnumerable<string> Calls(string part) => _android.Calls.Where(c => c.Contains(part));

    [Fact]
    public void Nothing_reaches_the_form_before_it_is_started_or_without_a_confirmation_page()
    {
        // These two calls come before Init and are dropped, not queued: the Init below does not
        // replay them, and the recorded list ends with the init call.
        _client.Tokenize(Gems());
        _client.Confirm("https://bank.example/3ds", PaymentMethodType.BANK_CARD);
        _client.Init(Params());
        _client.Confirm("", PaymentMethodType.BANK_CARD);

        Assert.Empty(Calls("tokenize"));
        Assert.Empty(Calls("confirm"));
        var client = BillingClientAndroid.ClientClass;
        var proxy = "proxy " + BillingClientAndroid.JAVA_INTERFACE_NAME;
        // In the recorded text a leading # marks a call on an object; static calls, constructors
        // and proxies have none. The delegate is set before init. The payment methods are not
        // among init's arguments, as they travel with each tokenisation request.
        Assert.Equal(
            [
                client + ".getInstance()",
                proxy + "()",
                "#" + client + ".setDelegate(" + proxy + ")",
                "#" + client + ".init(secret-key, shop-1, null, False)",
            ],
            _android.Calls
        );
    }

    [Fact]
    public void A_product_becomes_a_tokenisation_request_with_the_offered_methods_in_order()
    {
        _client.Init(Params(PaymentMethodType.YOO_MONEY, PaymentMethodType.SBP));
        _client.Tokenize(Gems());

        // Each method is first read as a static member of the Java class and then added to the
        // request, so the form gets YOO_MONEY before SBP, as the parameters list them. The
        // customer id is set before the request is handed over.
        Assert.Equal(
            [
                BillingClientAndroid.TokenizationRequestClass + ".new(149, RUB, Gems, )",
                BillingClientAndroid.PaymentMethodTypeClass + ".YOO_MONEY()",
                "#"
                    + BillingClientAndroid.TokenizationRequestClass
                    + ".addPaymentMethodType("
                    + BillingClientAndroid.PaymentMethodTypeClass
                    + ".YOO_MONEY)",
                BillingClientAndroid.PaymentMethodTypeClass + ".SBP()",
                "#"
                    + BillingClientAndroid.TokenizationRequestClass
                    + ".addPaymentMethodType("
                    + BillingClientAndroid.PaymentMethodTypeClass
                    + ".SBP)",
                "#" + BillingClientAndroid.TokenizationRequestClass + ".setCustomerId(device-7)",
                "#"
                    + BillingClientAndroid.ClientClass
                    + ".tokenize("
                    + BillingClientAndroid.TokenizationRequestClass
                    + ")",
            ],
            _android.Calls.SkipWhile(c => !c.Contains("YookassaTokenizationRequest.new")).ToList()
        );
    }

    /// <summary>
    /// Code -1 is Android's RESULT_OK and means success for both callbacks. For a tokenisation, 0
    /// gives the failure answer; for a confirmation, 0 counts as leaving the page and 1 as a
    /// failure with the error's code, text and address.
    /// </summary>
    [Theory]
    [InlineData("onTokenizationResult", -1, "token tok-1 SBP")]
    [InlineData("onTokenizationResult", 0, "no token")]
    [InlineData("onConfirmationResult", -1, "confirmed")]
    [InlineData("onConfirmationResult", 0, "left 0")]
    [InlineData("onConfirmationResult", 1, "failed 42 declined https://bank.example/3ds")]
    public void The_forms_answers_reach_the_delegate_on_the_frame_loop(string method, int code, string heard)
    {
        // The same full set of values serves each case, so only the callback's name and the result
        // code decide which answer is heard.
        var response = new Response(
            new()
            {
                ["getResultCode"] = code,
                ["getToken"] = "tok-1",
                ["getPaymentType"] = "SBP",
                ["getErrorCode"] = 42,
                ["getErrorDescription"] = "declined",
                ["getErrorFailingUrl"] = "https://bank.example/3ds",
            }
        );

        _android.Proxies[BillingClientAndroid.JAVA_INTERFACE_NAME](method, [response]);

        Assert.Empty(_answers.Heard);
        // Single proves that one callback posts exactly one action; the trailing call then runs it
        // as the frame loop would.
        Assert.Single(_posted)();
        Assert.Equal([heard], _answers.Heard);
    }

    private sealed class Response(Dictionary<string, object> values) : IJavaObject
    {
        /// <summary>
        /// A getter that is not in the dictionary throws, and so does a value of another type than
        /// the one asked for, so the bridge can't read anything unlisted unnoticed.
        /// </summary>
        public T Call<T>(string method, params object?[] args) => (T)values[method];

        public void Call(string method, params object?[] args) { }

        public void Dispose() { }
    }

    private sealed class Answers : IBillingClientDelegate
    {
        public readonly List<string> Heard = [];

        public void OnTokenizationResultSuccessful(string token, PaymentMethodType paymentMethodType) =>
            Heard.Add($"token {token} {paymentMethodType}");

        public void OnTokenizationResultFailed() => Heard.Add("no token");

        public void OnConfirmationResultSuccessful() => Heard.Add("confirmed");

        public void OnConfirmationCanceled(int resultCode) => Heard.Add($"left {resultCode}");

        public void OnConfirmationResultFailed(int errorCode, string errorDescription, string errorFailingUrl) =>
            Heard.Add($"failed {errorCode} {errorDescription} {errorFailingUrl}");
    }
}
