using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Windows;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Shell.Version;

/// <summary>
/// The update screen: tells the player a newer client is out and opens its page. A forced update has no way to
/// close it; an optional one can be put off.
/// </summary>
public sealed class UIUpdateGame : ModelHolder<UIUpdateGame>, IViewModel, IInjectionTarget
{
    [Inject]
    private ConfUIUpdateGameLocalization _localization = null!;

    [Inject]
    private ConfUIUpdateGame _uiConf = null!;

    [Inject]
    private ConfVersion _version = null!;

    public Property<bool> IsHard { get; } = new();
    public Property<string> Title { get; } = new();
    public Property<string> Description { get; } = new();
    public Property<string> Yes { get; } = new();
    public Property<string> No { get; } = new();

    /// <summary>The dialog's ribbon, which shows <see cref="Title"/>.</summary>
    public Text? TitleLabel;

    public void BeforeInjection() { }

    public void FinishInjection() { }

    protected override void OnStarted()
    {
        SetViewModel(this, false);
        IsHard.Value = _uiConf.is_hard;
        Title.Value = _localization.title;
        Description.Value = _localization.description;
        Yes.Value = _localization.yes;
        No.Value = _localization.no;
        if (TitleLabel is not null)
            TitleLabel.Value = Title.Value;
        if (IsHard.Value)
            HideCloseButtons();
    }

    [BindableMethod]
    public void GoToUpdate()
    {
        if (_version.update_url.Length == 0)
            Log.Warn("No update page is configured; the update button does nothing");
        else if (World?.Urls.Open(_version.update_url) is not true)
            Log.Warn("The update page could not be opened: " + _version.update_url);
    }

    // A forced update leaves the player nothing to press but the update.
    private void HideCloseButtons()
    {
        foreach (var button in Node.GetComponentsInChildren<UICloseButton>(includeInactive: true))
            button.Node.SetActive(false);
    }
}
