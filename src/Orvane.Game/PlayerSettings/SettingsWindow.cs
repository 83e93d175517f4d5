using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Email;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Animators;
using Orvane.UIKit.Callbacks;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.PlayerSettings;

/// <summary>
/// The settings window: music and sound switches, the game version, the player's id (tap to copy), support with
/// its unread badge, the e-mail field and the save-progress entry.
/// </summary>
[HeldBy("SettingsWindowModelHolder")]
public sealed class SettingsWindow : UIWindowBase, IViewModel
{
    public const string WindowPath = "@windows/settings_window";

    public Property<string> Title { get; } = new();
    public Property<string> MusicText { get; } = new();
    public Property<string> SoundText { get; } = new();
    public Property<string> SupportText { get; } = new();
    public Property<string> EmailText { get; } = new();
    public Property<string> EmailInputText { get; } = new();
    public Property<string> PressToCopyText { get; } = new();
    public Property<string> PlayerId { get; } = new();

    private IFactory? _factory;
    private Node? _versionLine;
    private string _copiedText = "";

    protected override UIMeta MakeMeta() => new() { SortingLayerOverride = "UI Foreground", HasBackgroundTint = true };

    public override BackButtonEvent OnHardwareBackButton()
    {
        Close();
        return BackButtonEvent.Finished;
    }

    public override void OnVisualsAttached() => UISimpleWindow.BindCloseButtons(Visuals!, Close);

    /// <summary>Opens the window from the lobby's or the board's settings button.</summary>
    public static void Open(IFactory factory) => OpenAsync(factory).Forget();

    public static async Task<SettingsWindow> OpenAsync(IFactory factory)
    {
        var conf = factory.Get<IConfigs>().Get<ConfUIWindow>(WindowPath);
        var texts =
            conf.localization as ConfUISettingsLocalization
            ?? throw new InvalidDataException($"{WindowPath} needs a ConfUISettingsLocalization");
        var window = (SettingsWindow)factory.Get<IUIWindowManager>().New(typeof(SettingsWindow), conf.prefab);
        await window.OpenAsync();
        window.Title.Value = texts.title;
        window.MusicText.Value = texts.music_text;
        window.SoundText.Value = texts.sound_text;
        window.SupportText.Value = texts.support_btn;
        window.PressToCopyText.Value = texts.press_to_copy;
        window.EmailText.Value = texts.email_text;
        window.EmailInputText.Value = texts.email_input_text;
        var settings = factory.Get<SettingsViewModel>();
        window.PlayerId.Value = ShownId(settings.PublicId);
        window.SetViewModels(settings, texts);
        window.FitSheet(settings);
        if (window.Visuals is { } visuals)
            factory.InjectRecursive(visuals, []);
        window._factory = factory;
        return window;
    }

    /// <summary>
    /// The id as the window shows it, or nothing (and no id row) while the player has no real id: the development
    /// mock profile's id is not the player's.
    /// </summary>
    public static string ShownId(string publicId) =>
        publicId.Length == 0 || publicId.Contains(SettingsViewModel.FakePublicId) ? "" : "ID:" + publicId;

    /// <summary>
    /// Hides the rows this build cannot serve and fits the sheet to the rows it shows, so that the version line sits
    /// a little under the last one.
    /// </summary>
    private void FitSheet(SettingsViewModel settings)
    {
        if (
            Visuals?.FindDeep("Sheet")?.GetComponent<RectTransform>() is not { } sheet
            || Visuals.FindDeep("Body")?.GetComponent<RectTransform>() is not { } body
            || Visuals.FindDeep("Rows") is not { } rows
            || rows.GetComponent<RectTransform>() is not { } rowsRect
        )
            return;
        rows.Find("Support")?.SetActive(settings.IsSupportAvailable.Value);
        rows.Find("SaveProgress")?.SetActive(settings.IsSaveProgressAvailable.Value);
        rows.Find("PlayerId")?.SetActive(PlayerId.Value.Length > 0);
        rows.Find("PressToCopy")?.SetActive(PlayerId.Value.Length > 0);
        var spacing = rows.GetComponent<VerticalLayoutGroup>()?.Spacing ?? 0;
        var shown = rows
            .Children.Where(r => r.ActiveSelf)
            .Select(r => r.GetComponent<LayoutElement>()?.PreferredHeight ?? 0)
            .ToList();
        var content = shown.Sum() + spacing * Math.Max(0, shown.Count - 1);
        var version = Visuals.FindDeep("Version")?.GetComponent<RectTransform>()?.SizeDelta.Y ?? 0;
        // The body's margins, the switches above the rows, the rows, a gap and the version line.
        var margins = body.OffsetMin.Y - body.OffsetMax.Y;
        var height = margins - rowsRect.AnchoredPosition.Y + content + VersionGap + version;
        sheet.SizeDelta = new(sheet.SizeDelta.X, Math.Min(sheet.SizeDelta.Y, height));
    }

    private const float VersionGap = 40;

    private void SetViewModels(SettingsViewModel settings, ConfUISettingsLocalization texts)
    {
        if (Visuals is not { } visuals)
            return;
        visuals.GetComponent<SettingsWindowModelHolder>()?.SetViewModel(this, false);
        var holder = visuals.GetComponentsInChildren<SettingsViewModelHolder>(includeInactive: true).FirstOrDefault();
        holder?.SetViewModel(settings, false);
        _copiedText = texts.id_copied;
        holder?.ManualInputWidget?.SetLocalization(
            new UIEmailInputWidgetLocalization(texts.popup_invalid_email, texts.popup_symbol_warning)
        );
    }

    [BindableMethod]
    public void SaveProgress()
    {
        if (_factory is not { } factory)
            return;
        if (factory.Get<SettingsViewModel>().CanSaveProgress())
            UIWindowExtensions.ShowSaveProgressWindowAsync(factory).Forget();
    }

    [BindableMethod]
    public void CloseClick() => Close();

    /// <summary>The id's row tapped: the id goes to the clipboard and a note rises from the row.</summary>
    [BindableMethod]
    public void CopyPlayerId(Button row)
    {
        _factory?.Get<SettingsViewModel>().CopyPlayerId();
        ShowCopied(row.Node);
    }

    /// <summary>The version line held: the line goes to the clipboard and a note rises from it.</summary>
    [BindableMethod]
    public void CopyVersion()
    {
        _factory?.Get<SettingsViewModel>().CopyVersion();
        ShowCopied(_versionLine);
    }

    /// <summary>The version line tells where it stands once it starts, and that it is gone.</summary>
    [BindableMethod]
    public void OnVersionLine(LifecycleWithSenderCallback.SenderData line) =>
        _versionLine = line.Event == LifecycleCallback.Events.Destroyed ? null : line.Sender.Node;

    private void ShowCopied(Node? from)
    {
        if (from is { IsDestroyed: false })
            from.ShowInfoFText(_copiedText, prefab: "text_popup/text_popup");
    }

    [BindableMethod]
    public void ChangeEmailClick()
    {
        if (Visuals?.GetComponentsInChildren<SettingsViewModelHolder>().FirstOrDefault()?.ManualInputWidget is { } w)
            w.ActivateInputField();
    }
}

/// <summary>The holder of the player's switches on the settings template, with the id message and the e-mail field.</summary>
public sealed class SettingsViewModelHolder : ModelHolder<SettingsViewModel>, IInjectionTarget
{
    [InjectOptional]
    private IEmailProvider? _emailProvider = null;

    public Node? _messageContainer;
    public UIEmailInputWidget? _manualInputWidget;

    public Node? MessageContainer => _messageContainer;

    public UIEmailInputWidget? ManualInputWidget => _manualInputWidget;

    public void BeforeInjection() { }

    public void FinishInjection() { }

    // The address is taken when the player finishes typing it.
    protected override void OnStarted()
    {
        base.OnStarted();
        if (_manualInputWidget?._inputField is { } field)
            field.Submitted += _ => OnSaveChangedEmail();
    }

    /// <summary>Registers a typed address once it is plausible; otherwise the field says why not.</summary>
    public void OnSaveChangedEmail()
    {
        if (_manualInputWidget is not { Email.Length: > 0 } widget)
            return;
        if (widget.Email.IsValidEmail())
            _emailProvider?.RegisterNewEmail(EnumEmailSource.ManualInput, widget.Email);
        else
            widget.TryGetEmail(out _, out _);
    }
}
