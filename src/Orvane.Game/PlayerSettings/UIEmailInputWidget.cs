using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Email;
using Orvane.Schema;
using Orvane.UIKit.Animators;

namespace Orvane.Game.PlayerSettings;

/// <summary>The popup texts of an e-mail field, filled by the window that holds it.</summary>
public readonly record struct UIEmailInputWidgetLocalization(string FailPopup, string SymbolWarningPopup);

/// <summary>
/// A text field for the player's e-mail address: it starts with the address already known, refuses characters
/// that cannot be part of one, strips blanks, tells its owner of every change and checks the address on demand.
/// </summary>
public sealed class UIEmailInputWidget : Component, IInjectionTarget
{
    [InjectOptional]
    private IEmailProvider? _emailProvider = null;

    public InputField? _inputField;
    public Node? _textPopup;

    private UIEmailInputWidgetLocalization _localization = new("", "");
    private string _email = "";
    private EnumEmailSource _currentSourceEmail = EnumEmailSource.ManualInput;

    public event Action? OnChangeEmail;

    public string Email => _email;

    public EnumEmailSource CurrentSourceEmail => _currentSourceEmail;

    public void BeforeInjection() { }

    public void FinishInjection() { }

    protected override void OnStarted()
    {
        if (_inputField is not null)
        {
            _inputField.ValueChanged += ChangeEmail;
            _inputField.Validate = Accepts;
        }
        if (_emailProvider is not null)
            _emailProvider.OnEmailRegistered += HandleNewEmail;
        SetExistingEmail();
    }

    protected override void OnDestroyed()
    {
        if (_emailProvider is not null)
            _emailProvider.OnEmailRegistered -= HandleNewEmail;
    }

    public void SetExistingEmail()
    {
        if (_inputField is null)
            return;
        if (_emailProvider?.GetAnyEmail() is { Email.Length: > 0 } known)
        {
            _email = known.Email;
            _currentSourceEmail = known.Source;
        }
        _inputField.Value = _email;
        ChangeEmail(_inputField.Value);
    }

    public void HandleNewEmail(EnumEmailSource source, string email) => SetExistingEmail();

    public void ActivateInputField() => _inputField?.Focus();

    public void SetLocalization(UIEmailInputWidgetLocalization localization) => _localization = localization;

    /// <summary>The field's character filter: a refused character is dropped, with a short warning.</summary>
    public char ValidateText(string text, int index, char added)
    {
        if (added <= 127 && !char.IsWhiteSpace(added))
            return added;
        if (_localization.SymbolWarningPopup.Length > 0)
            ShowPopup(_localization.SymbolWarningPopup);
        return '\0';
    }

    private bool Accepts(string text, int index, char added) => ValidateText(text, index, added) != '\0';

    public void ChangeEmail(string newValue)
    {
        _email = newValue.Replace(" ", "");
        OnChangeEmail?.Invoke();
    }

    public bool TryGetEmail(out string email, out EnumEmailSource source)
    {
        email = _email;
        source = _currentSourceEmail;
        var valid = _email.IsValidEmail();
        if (!valid && _localization.FailPopup.Length > 0)
            ShowPopup(_localization.FailPopup);
        return valid;
    }

    public void ShowPopup(string text)
    {
        if (_textPopup is { IsDestroyed: false } anchor)
            anchor.ShowInfoFText(text);
    }
}
