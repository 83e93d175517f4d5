using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Payments.TestForms;

/// <summary>Which step of a test payment the sheet asks about.</summary>
public enum TestPaymentStep
{
    StorePurchase,
    CardDetails,
    BankConfirmation,
}

/// <summary>
/// One question of a test payment form: the step and the product with its price, and whether the payment stays on
/// this device rather than going to the local server.
/// </summary>
public sealed class TestPaymentQuestion(TestPaymentStep step, string product, string price, bool onDevice = false)
{
    private readonly TaskCompletionSource<bool> _answer = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public TestPaymentStep Step { get; } = step;
    public string Product { get; } = product;
    public string Price { get; } = price;
    public bool OnDevice { get; } = onDevice;

    /// <summary>True when the player paid, false when they backed out or the sheet closed.</summary>
    public Task<bool> Answer => _answer.Task;

    public void Give(bool paid) => _answer.TrySetResult(paid);

    /// <summary>
    /// The question of a step of the purchase of <paramref name="sku"/>, named and priced as the catalogue has it, so
    /// that the sheet reads as the shop did.
    /// </summary>
    public static TestPaymentQuestion ForPurchase(
        IFactory factory,
        string sku,
        bool onDevice,
        TestPaymentStep step = TestPaymentStep.StorePurchase
    )
    {
        var offer = factory.Get<Orvane.IAP.OffersStore>().OffersBySKU.GetValueOrDefault(sku);
        var name = offer is { Rewards.Count: > 0 } && offer.GetTitle() is { Length: > 0 } title ? title : sku;
        var price = offer?.LocalPrice ?? Orvane.IAP.PaymentAPI.LOCAL_PRICE_UNAVAILABLE;
        return new TestPaymentQuestion(step, name, price, onDevice);
    }
}

/// <summary>
/// The sheet of a developer run's test payment form, marked as a test: it stands where a phone shows its store or
/// card form, and says plainly that no money is taken and who confirms the payment: the local server, or with none
/// this device itself.
/// </summary>
public sealed class UITestPaymentSheet : UITestSheet<UITestPaymentSheet>
{
    public const string WindowPath = "@windows/test_payment";

    [Inject, NotCopied]
    private ConfUITestPaymentLocalization _texts = null!;

    [Inject, NotCopied]
    private TestPaymentQuestion _question = null!;

    [Inject, NotCopied]
    private IUIWindowManager? _windows = null;

    public Property<string> TextTitle { get; } = new();
    public Property<string> TextProduct { get; } = new();
    public Property<string> TextPrice { get; } = new();
    public Property<string> TextNote { get; } = new();
    public Property<string> TextPay { get; } = new();
    public Property<string> TextCancel { get; } = new();

    protected override string TestMark => _texts.test_mark;

    // Closing the sheet by the back button or the tint is backing out. The game shutting down is not: a phone's store
    // or bank page stays with the player, so the payment is left open for the next start to take up.
    protected override void OnClosed(UIWindowBase self)
    {
        if (self.WindowManager is not UI { ShuttingDown: true })
            _question.Give(false);
    }

    protected override void ShowTexts()
    {
        TextTitle.Value = _question.Step switch
        {
            TestPaymentStep.StorePurchase => _texts.store_title,
            TestPaymentStep.CardDetails => _texts.card_title,
            _ => _texts.confirm_title,
        };
        TextProduct.Value = _question.Product;
        TextPrice.Value = _question.Price;
        TextNote.Value = _question.OnDevice ? _texts.local_note : _texts.note;
        TextPay.Value = _question.Step == TestPaymentStep.BankConfirmation ? _texts.confirm : _texts.pay;
        TextCancel.Value = _texts.cancel;
    }

    // A phone's store or card form stands in front of the whole game, so the game's own spinner, which turns from the
    // start of the purchase, waits behind the sheet unseen and shows again once the sheet is gone.
    protected override void OnUpdate() => ShowSpinner(false);

    protected override void OnDisabled()
    {
        ShowSpinner(true);
        base.OnDisabled();
    }

    protected override void OnDestroyed()
    {
        ShowSpinner(true);
        base.OnDestroyed();
    }

    private void ShowSpinner(bool shown)
    {
        if (_windows?.Find(typeof(UIBillingSpinner), UIWindowState.Any)?.Visuals is { IsDestroyed: false } spinner)
            spinner.SetActive(shown);
    }

    [BindableMethod]
    public void OnPay() => Answer(true);

    [BindableMethod]
    public void OnCancel() => Answer(false);

    private void Answer(bool paid)
    {
        _question.Give(paid);
        CloseSheet();
    }

    /// <summary>Asks the player through the sheet; without its record, or when it cannot open, the answer is no.</summary>
    public static async Task<bool> AskAsync(IFactory factory, TestPaymentQuestion question)
    {
        if (factory.Get<IConfigs>().Find<ConfUIWindow>(WindowPath) is not { } conf)
            return false;
        if (await UIFromConfWindow<UITestPaymentSheet>.OpenAsync(factory, conf, [question]) is null)
            question.Give(false);
        return await question.Answer;
    }
}
