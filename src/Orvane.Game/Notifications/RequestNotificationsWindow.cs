using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Analytics;
using Orvane.Game.Notifications;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Notifications;

/// <summary>
/// Tells the player why the game would like to post notifications before the system asks: one button lets the
/// system ask, the other declines for good. Opening it already moves the next request to a later level.
/// </summary>
public sealed class RequestNotificationsWindow : UIWindow<RequestNotificationsWindowScreen>
{
    public const string WindowPath = "@windows/request_notifications";

    protected override UIMeta MakeMeta() => new() { HasBackgroundTint = true };

    /// <summary>Completes once the window is open and filled, not when it closes.</summary>
    public static async Task<RequestNotificationsWindow> OpenAsync(IFactory factory)
    {
        var conf = factory.Get<IConfigs>().Get<ConfUIWindow>(WindowPath);
        var window = UIWindowManagerExtension.New<RequestNotificationsWindow>(
            factory.Get<IUIWindowManager>(),
            conf.prefab,
            [conf.localization]
        );
        await window.OpenAsync();
        factory.Get<NotificationsManager>().IncRequestIndex();
        window.Screen?.Initialize(window.CloseHandler);
        return window;
    }

    public void CloseHandler() => Close();
}

/// <summary>The notification request's screen: its texts and the two answers.</summary>
[HeldBy("RequestNotificationsWindowScreenHolder")]
public sealed class RequestNotificationsWindowScreen : UIScreen, IViewModel
{
    public const uint StepShown = 1120;
    public const uint StepRequest = 1130;
    public const uint StepGranted = 1150;

    public Property<string> TitleText { get; } = new();
    public Property<string> DescriptionText { get; } = new();
    public Property<string> BtnRequestText { get; } = new();
    public Property<string> BtnCancelText { get; } = new();

    [Inject, NotCopied]
    private NotificationsManager _notificationsManager = null!;

    [Inject, NotCopied]
    private ConfUIRequestNotificationsLocalization _localization = null!;

    [Inject, NotCopied]
    private ProgressFunnelController _progressFunnelController = null!;

    [NotCopied]
    private Action? _closeHandler;

    public void Initialize(Action closeHandler)
    {
        _closeHandler = closeHandler;
        TitleText.Value = _localization.title;
        DescriptionText.Value = _localization.description;
        BtnRequestText.Value = _localization.btn_request;
        BtnCancelText.Value = _localization.btn_cancel;
        Node.GetComponent<RequestNotificationsWindowScreenHolder>()?.SetViewModel(this, false);
        _progressFunnelController.SendFunnelData(StepShown);
    }

    [BindableMethod]
    public void Click_Request()
    {
        _progressFunnelController.SendFunnelData(StepRequest);
        _notificationsManager.RequestNotifications(OnRequestComplete, DestroyToken).Forget();
    }

    public void OnRequestComplete(bool result)
    {
        if (result)
            _progressFunnelController.SendFunnelData(StepGranted);
        _closeHandler?.Invoke();
    }

    [BindableMethod]
    public void Click_Cancel()
    {
        _notificationsManager.SuppressRequest();
        _closeHandler?.Invoke();
    }
}
