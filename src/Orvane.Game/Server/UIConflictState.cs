using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.PlayerSettings;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tooltips;

namespace Orvane.Game.Server;

/// <summary>
/// Tells the player that this device's account and the server's disagree, with support and the update page where
/// either is to be had; closed, it leaves the player to this device's harbour.
/// </summary>
public sealed class UIConflictState : ModelHolder<UIConflictState>, IViewModel, IInjectionTarget
{
    public const string WindowPath = "@windows/system/conflict_state";

    [Inject]
    private ConfUIConflictStateLocalization _localization = null!;

    [Inject]
    private SettingsViewModel _settingsViewModel = null!;

    [Inject]
    private ConfVersion _version = null!;

    public Property<string> Title { get; } = new();
    public Property<string> Description { get; } = new();
    public Property<string> Info { get; } = new();
    public Property<string> TextBtnSupport { get; } = new();
    public Property<string> TextBtnUpdate { get; } = new();

    public Property<INewTooltipContent?> TooltipText { get; } = new();

    /// <summary>The support button shows only where support can be reached.</summary>
    public Property<bool> IsSupportAvailable { get; } = new();

    /// <summary>The update button shows only where the build names a page to fetch the update from.</summary>
    public Property<bool> IsUpdateAvailable { get; } = new();

    public void BeforeInjection() { }

    public void FinishInjection() { }

    protected override void OnStarted()
    {
        Title.Value = _localization.title;
        Description.Value = _localization.description;
        Info.Value = _localization.info;
        TextBtnSupport.Value = _localization.button_support;
        TextBtnUpdate.Value = _localization.button_update;
        IsSupportAvailable.Value = _settingsViewModel.IsSupportAvailable.Value;
        IsUpdateAvailable.Value = HasUpdatePage(_version.update_url);
        TooltipText.Value = new TextTooltipContent
        {
            Text = _localization.tooltip_help_text,
            FontSize = TextTooltipContent.BASE_FONT_SIZE,
        };
        SetViewModel(this, false);
    }

    [BindableMethod]
    public void OnSupport() => _settingsViewModel.OnSupport();

    /// <summary>Opens the update page (a component's own per-frame hook already has the shorter name).</summary>
    [BindableMethod]
    public void OpenUpdatePage()
    {
        if (HasUpdatePage(_version.update_url) && World?.Urls.Open(_version.update_url) is not true)
            Log.Warn("The update page could not be opened: " + _version.update_url);
    }

    /// <summary>True for an address the game opens: a web page of http or https.</summary>
    public static bool HasUpdatePage(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var page)
        && (page.Scheme == Uri.UriSchemeHttp || page.Scheme == Uri.UriSchemeHttps);

    /// <summary>Opens the screen and completes on the first frame after it has closed.</summary>
    public static async Task ShowAndWaitClose(IFactory factory)
    {
        var conf = factory.Get<IConfigs>().Get<ConfUIWindow>(WindowPath);
        var window = await UIFromConfWindow<UIConflictState>.OpenAsync(factory, conf, []);
        if (window is null)
            return;
        var waiting = true;
        window.DelegateOnClose += () => waiting = false;
        // Frame by frame on the loop's kept waits, as the player may leave the screen standing for long.
        while (waiting)
            await Frames.Tick();
    }
}
