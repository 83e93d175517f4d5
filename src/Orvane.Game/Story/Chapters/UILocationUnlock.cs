using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Story.Chapters;

/// <summary>
/// The window that announces the story has moved on to a new location: its name and picture under the window's
/// title. It opens after a chapter's last mission, and after a location's content has finished downloading.
/// </summary>
public sealed class UILocationUnlock : ModelHolder<UILocationUnlock>, IViewModel, IInjectionTarget
{
    public const string WindowPath = "@windows/location_unlock";

    /// <summary>The pause after a chapter's last mission, so its change is seen before the window covers it.</summary>
    public const int ChapterEndDelayMs = 1500;

    public Property<string> Title { get; } = new();
    public Property<string> LocationTitle { get; } = new();
    public Property<string> ButtonText { get; } = new();

    /// <summary>The name of the location's preview picture.</summary>
    public Property<string> Preview { get; } = new();

    /// <summary>The window's ribbon, which shows <see cref="Title"/>.</summary>
    public Text? TitleLabel;

    [Inject]
    private ProtoLocation _location = null!;

    [Inject]
    private ConfUILocationUnlockLocalization _localization = null!;

    public void BeforeInjection() { }

    public void FinishInjection() { }

    protected override void OnStarted() => Fill();

    public void Fill()
    {
        Title.Value = _localization.title;
        LocationTitle.Value = _location.title;
        ButtonText.Value = _localization.button;
        Preview.Value = _location.preview;
        if (TitleLabel is not null)
            TitleLabel.Value = Title.Value;
        SetViewModel(this, false);
    }

    /// <summary>Opens the window for a location; the task ends once it is open.</summary>
    public static Task<UIFromConfWindow<UILocationUnlock>?> Open(IFactory factory, ProtoLocation location) =>
        UIFromConfWindow<UILocationUnlock>.OpenAsync(
            factory,
            factory.Get<IConfigs>().Get<ConfUIWindow>(WindowPath),
            [location]
        );

    /// <summary>Waits, opens the window with no tap getting through meanwhile, and completes once it has closed.</summary>
    public static async Task Execute(IFactory factory, ProtoLocation location, int millisecondsDelay)
    {
        UIFromConfWindow? window;
        using (new UIDisposeBlockInput())
        {
            await Frames.DelayMilliseconds(millisecondsDelay);
            // The preview is a sprite of the built-in atlases, so there is nothing to fetch before the window opens.
            window = await Open(factory, location);
        }
        // Frame by frame on the loop's kept waits, as the window stands until the player taps.
        while (window is not null && window.HasVisuals())
            await Frames.Tick();
    }
}
