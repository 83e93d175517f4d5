using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.PlayerSettings;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tooltips;

namespace Orvane.Game.Server;

/// <summary>Tells the player that this device's account and the server's disagree, with support and the update page.</summary>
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
    public void OpenUpdatePage() => World?.Urls.Open(_version.update_url);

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
