/*
 * Shows the agreement text and reports when it is accepted. Open makes the window from its config,
 * opens it, fills the three bindable texts and then attaches the view model; Accept tells the
 * manager, sends the funnel step and closes. The manager reaches Accept through a static field,
 * the funnel controller through an instance field set at the end of Open.
 */
using Orvane.Core;
using Orvane.Game.Analytics;
using Orvane.Game.Shell;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Agreement;

/// <summary>The terms and privacy window of the first start: only its accept button leads on.</summary>
[HeldBy("AgreementViewModelHolder")]
public sealed class AgreementWindow : UISimpleWindow, IViewModel
{
    public const string WindowPath = "@windows/agreement";

    /// <summary>
    /// Shared by all instances: each Open overwrites it first, so Accept reaches the manager of the
    /// latest Open call.
    /// </summary>
    private static AgreementManager? _manager;

    public Property<string> Description { get; } = new();
    public Property<string> Header { get; } = new();
    public Property<string> ButtonText { get; } = new();

    private ProgressFunnelController? _progressFunnelController;

    protected override UIMeta MakeMeta() => new() { SortingLayerOverride = "UI System", HasBackgroundTint = true };

    public override void OnBackgroundClick() { }

    public override BackButtonEvent OnHardwareBackButton() => BackButtonEvent.Finished;

    public static async Task<AgreementWindow> Open(IFactory factory, AgreementManager manager)
    {
        _manager = manager;
        var conf = factory.Get<IConfigs>().Get<ConfUIWindow>(WindowPath);
        // A missing or differently typed localization throws here, before a window is made.
        var texts =
            conf.localization as ConfUIAgreementLocalization
            ?? throw new InvalidDataException($"{WindowPath} needs a ConfUIAgreementLocalization");
        var window = UIWindowManagerExtension.New<AgreementWindow>(factory.Get<IUIWindowManager>(), conf.prefab, []);
        window.Setup(factory);
        await window.OpenAsync();
        window.Header.Value = texts.title;
        window.Description.Value = manager.MakeDescription(texts.description);
        window.ButtonText.Value = texts.btn_accept;
        window.Visuals?.GetComponent<AgreementViewModelHolder>()?.SetViewModel(window, false);
        // Null when no funnel controller is bound; both funnel steps are then skipped and
        // accepting still works.
        window._progressFunnelController = factory.GetIfBound<ProgressFunnelController>();
        window._progressFunnelController?.SendFunnelData(EnumProgressFunnelStep.GDPRWindowShow);
        return window;
    }

    [BindableMethod]
    public void Accept()
    {
        _manager?.Accept();
        _progressFunnelController?.SendFunnelData(EnumProgressFunnelStep.GDPRWindowAccept);
        Close();
    }
}
