/*
 * Runs the nickname window from typing to hand-over. OnStarted chooses texts and price from the
 * injected context, and each edit reaches OnNameTyped, which keeps the name in _inputNickName and
 * sets IsAvailable. A button press goes through RejectNickname; then NicknameChange closes the
 * window and either opens a second one, where the name is typed again, or calls the context's
 * mediator. Saving and payment happen behind that mediator, so CanPay here only colours the price
 * and decides whether to go on.
 */
using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Censorship;
using Orvane.Game.Economy;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Profile;

/// <summary>
/// The nickname window: it lets only letters, digits and "-", "." and "_" be typed, checks the name's length and the
/// profanity filter, and hands an accepted name to whoever opened it. It keeps nothing itself.
/// </summary>
public sealed class UIProfileChangeName : ModelHolder<UIProfileChangeName>, IViewModel, IUISelf, IInjectionTarget
{
    public const string WindowPath = "@windows/profiles/change_nickname";
    public const float WARNING_COOLDOWN = 1.0f;

    [Inject, NotCopied]
    private IFactory _factory = null!;

    [Inject, NotCopied]
    private ConfUIProfileChangeNameLocalization _confLocalization = null!;

    [Inject, NotCopied]
    private IProfanityFilter _profanityFilter = null!;

    [Inject, NotCopied]
    private IEconomics _economics = null!;

    [Inject, NotCopied]
    private ConfChangeNickname _confChangeNickname = null!;

    [Inject, NotCopied]
    private ProfileChangeNameContext _changeNameContext = null!;

    public Property<string> TextTitle { get; } = new();
    public Property<string> TextWhatYourName { get; } = new();
    public Property<string> TextInput { get; } = new();
    public Property<string> TextBtnContinue { get; } = new();
    public Property<string> TextBtnPrice { get; } = new();
    public Property<string> TextPrice { get; } = new();

    /// <summary>The price's colour: the button's cream, or red while the player holds too few gems to pay it.</summary>
    public Property<Color> PriceColor { get; } = new();
    public Property<bool> IsFree { get; } = new();

    // The price as the rename would pay it now: the gems, the sea glass making up the gems lacking, or glass alone.
    [NotCopied]
    private PriceParts? _parts;

    public Property<bool> PaysWhole { get; } = new();
    public Property<bool> PaysSplit { get; } = new();
    public Property<string> CostIcon { get; } = new();
    public Property<string> PartFirstText { get; } = new();
    public Property<string> PartSecondIcon { get; } = new();
    public Property<string> PartSecondText { get; } = new();
    public Property<bool> IsAvailable { get; } = new();
    public Property<bool> IsButtonCloseHide { get; } = new();

    public Node? _messageContainer;
    public InputField? _inputField;

    [NotCopied]
    private UIWindowBase? _self;

    /// <summary>
    /// The name as last typed, shared by the checks and the hand-over. When RejectNickname accepts
    /// it, the censored form replaces it, and that form is what leaves the window.
    /// </summary>
    [NotCopied]
    private string _inputNickName = "";

    /// <summary>
    /// Below zero means no warning has been shown yet, so the first refused character warns even at
    /// time 0.
    /// </summary>
    [NotCopied]
    private float _lastWarningTime = -1;

    public ProfileChangeNameContext Context => _changeNameContext;

    public void BindSelf(UIWindowBase self) => _self = self;

    protected override void OnStarted()
    {
        var texts = _confLocalization;
        // A first opening hides the close button. Otherwise the first change has its own
        // description, and for later ones a set NicknameConfirmation picks the text for typing the
        // name again.
        if (_changeNameContext.IsFirstOpen)
        {
            TextTitle.Value = texts.title;
            TextWhatYourName.Value = texts.description;
            IsButtonCloseHide.Value = true;
        }
        else
        {
            TextTitle.Value = texts.title_change;
            TextWhatYourName.Value =
                _changeNameContext.IsFirstChange ? texts.description_change1
                : _changeNameContext.NicknameConfirmation is null ? texts.description_change
                : texts.description_confirmation;
        }
        TextInput.Value = texts.input_text;
        TextBtnContinue.Value = texts.btn_continue;
        TextBtnPrice.Value = texts.btn_price;
        IsFree.Value = _changeNameContext.IsFree;
        // Must follow the setting of IsFree, which ShowPrice reads.
        ShowPrice();
        IsAvailable.Value = false;
        if (_inputField is { } field)
        {
            if (field.Placeholder is { } placeholder)
                placeholder.Value = texts.input_text;
            // Hooks the character check at once, so it holds before the field reports its first
            // edit.
            OnInputStartEdit(field);
        }
        SetViewModel(this, false);
    }

    public void OnInputStartEdit(InputField field)
    {
        field.Validate = Accepts;
        IsAvailable.Value = CheckValidNickName(_inputNickName);
    }

    public void OnInputEndEdit(InputField field)
    {
        // The character check is dropped between edits; OnInputStartEdit puts it back.
        field.Validate = null;
        IsAvailable.Value = CheckValidNickName(_inputNickName);
    }

    public void OnInputValueChanged(InputField field) => OnNameTyped(field.Value);

    /// <summary>The field's text after each keystroke, from the template's callback on the field.</summary>
    [BindableMethod]
    public void OnNameTyped(string text)
    {
        _inputNickName = text;
        IsAvailable.Value = CheckValidNickName(_inputNickName);
    }

    /// <summary>The character itself when a name may hold it, else the null character.</summary>
    public char ValidateNickname(string text, int position, char character)
    {
        if (char.IsControl(character) || char.IsWhiteSpace(character))
            return Reject();
        // Letters and digits of any script pass, as char.IsLetterOrDigit follows Unicode: 'é' and
        // '7' are kept, while '!' or a space comes back as the null character.
        if (char.IsLetterOrDigit(character) || character is '-' or '.' or '_')
            return character;
        return Reject();

        char Reject()
        {
            RejectChar();
            return '\0';
        }
    }

    public void RejectChar()
    {
        if (_confLocalization.popup_invalid_char_text.Length == 0)
            return;
        var now = (float)(World?.Time.UnscaledTime ?? 0);
        // Warnings keep at least a second of unscaled time between them: after one at 5.0, a
        // refusal at 5.6 is silent and one at 6.0 warns again. Silent refusals do not move
        // _lastWarningTime, so steady wrong typing cannot put the next warning off.
        if (_lastWarningTime >= 0 && now - _lastWarningTime < WARNING_COOLDOWN)
            return;
        ShowPopup(_confLocalization.popup_invalid_char_text);
        _lastWarningTime = now;
    }

    /// <summary>
    /// Tests length alone, at least three UTF-16 units: "Al" and null fail, "Ann" passes.
    /// </summary>
    public static bool CheckValidNickName(string? nickname) => nickname is { Length: > 2 };

    /// <summary>True when the typed name is refused; an accepted name is left in its censored form.</summary>
    public bool RejectNickname()
    {
        var texts = _confLocalization;
        if (_inputNickName.Length == 0)
        {
            ShowPopup(texts.popup_no_text);
            return true;
        }
        // The second typing must match the first exactly, case included: after "Ann", "ann" is
        // refused. The name to match is the one the first window passed on, already censored.
        if (
            _changeNameContext.NicknameConfirmation is { } confirmation
            && !string.Equals(confirmation, _inputNickName, StringComparison.Ordinal)
        )
        {
            ShowPopup(texts.popup_confirmation);
            return true;
        }
        // Length decides the message: a name too short gets popup_no_text even if the filter also
        // objects, while a long enough name the filter refuses gets popup_invalid_name_text and
        // the field is emptied.
        var censored = _profanityFilter.HasCensoredWord(_inputNickName);
        var valid = CheckValidNickName(_inputNickName);
        if (!censored && valid)
        {
            _inputNickName = _profanityFilter.Censor(_inputNickName);
            return false;
        }
        if (valid)
        {
            ShowPopup(texts.popup_invalid_name_text);
            if (censored && _inputField is not null)
                _inputField.Value = "";
            return true;
        }
        ShowPopup(texts.popup_no_text);
        return true;
    }

    public void OnFreeNameChange()
    {
        if (!RejectNickname())
            NicknameChange(free: true);
    }

    public void OnPaidNameChange()
    {
        // The name is judged before the price, so a bad name shows only its own message. Too small
        // a balance leaves the window open.
        if (RejectNickname())
            return;
        if (CanPay())
            NicknameChange(free: false);
        else
            ShowPopup(_confLocalization.popup_can_buy_text);
    }

    private void ShowPrice()
    {
        // The parts are copied into this object's properties once, at start, so the price and its
        // colour do not follow a balance that changes while the window is open. OnPaidNameChange
        // asks CanPay afresh.
        _parts ??= new PriceParts(_factory.Find<PairsItemHandler>(), _factory.Get<IConfigs>());
        var split = _parts.Show(_confChangeNickname.price, !IsFree.Value);
        PaysWhole.Value = _parts.PaysWhole.Value;
        PaysSplit.Value = _parts.PaysSplit.Value;
        CostIcon.Value = _parts.CostIcon.Value;
        PartFirstText.Value = _parts.PartFirstText.Value;
        PartSecondIcon.Value = _parts.PartSecondIcon.Value;
        PartSecondText.Value = _parts.PartSecondText.Value;
        TextPrice.Value = split.First.amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        PriceColor.Value = CanPay() ? PayableColor : UnpayableColor;
    }

    private static readonly Color PayableColor = new(1f, 0.984f, 0.953f);
    private static readonly Color UnpayableColor = new(0.62f, 0.106f, 0.071f);

    private bool CanPay() => _economics.CanSpend(_confChangeNickname.price.proto_id, _confChangeNickname.price.amount);

    /// <summary>Closes, then confirms the name in a second opening or hands it to the mediator.</summary>
    public void NicknameChange(bool free)
    {
        // Closed first, since the next step may open another window: the second nickname window or
        // the approval of a first rename.
        _self?.Close();
        var mediator = _changeNameContext.ChangeNameMediator;
        if (_changeNameContext.NeedOpenConfirmation)
        {
            // The typed name goes along as the text to match. The free flag does not; the second
            // window's own button supplies it.
            UIWindowExtensions
                .ShowChangeNicknameWindowAsync(
                    _factory,
                    ProfileChangeNameContext.Confirmation(mediator, _inputNickName)
                )
                .Forget();
            return;
        }
        if (free)
            mediator?.FreeNameChange(_inputNickName);
        else
            mediator?.PaidNameChange(_inputNickName);
    }

    // The message stands in the gap under the name field, clear of the question and of what is typed.
    public void ShowPopup(string text) => ProfilePopups.ShowOnSpot(_messageContainer, text);

    /// <summary>
    /// Turns ValidateNickname's answer into the yes or no the field's check wants; the null
    /// character means refused.
    /// </summary>
    private bool Accepts(string text, int position, char character) =>
        ValidateNickname(text, position, character) != '\0';
}
