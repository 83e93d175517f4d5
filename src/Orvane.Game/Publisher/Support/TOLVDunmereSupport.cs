using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Publisher.Android;

namespace Orvane.Game.Publisher.Support;

/// <summary>The publisher platform's support module: shows widget pages and counts the answers the player has not read.</summary>
public abstract class TOLVDunmereSupport
{
    /// <summary>Shows a page; the handler gets the error, or none once it is shown.</summary>
    public abstract void Show(WidgetConfig? config, Action<TOLVError?>? handler);

    /// <summary>Counts unread answers; the handler gets the count and the error, or none.</summary>
    public abstract void CheckTickets(Action<int, TOLVError?>? handler);

    /// <summary>The check, started from the frame loop and completing there with the handler's two values.</summary>
    public Task<(int Count, TOLVError? Error)> CheckTicketsAsync() =>
        TOLVAsyncable.RunAsync<int>(done => CheckTickets((count, error) => done(count, error)));
}

/// <summary>
/// The support module where the platform's library does not exist: every page answers that the widget is not
/// available, so that support falls back to its web page, and there are never unread answers to count.
/// </summary>
public sealed class LocalDunmereSupport : TOLVDunmereSupport
{
    public const int NotAvailableCode = -1;
    public const string NotAvailable = "The support widget is not available on this device";

    public override void Show(WidgetConfig? config, Action<TOLVError?>? handler)
    {
        var error = new TOLVError(NotAvailableCode, NotAvailable, "local");
        if (handler is not null)
            TOLVDoOnMainThread.Instance.Execute(() => handler(error));
    }

    public override void CheckTickets(Action<int, TOLVError?>? handler)
    {
        if (handler is not null)
            TOLVDoOnMainThread.Instance.Execute(() => handler(0, null));
    }
}

/// <summary>The support module over the platform's Android library; every call fetches the native module anew.</summary>
public sealed class TOLVDunmereSupportAndroid(IAndroidBridge android) : TOLVDunmereSupport
{
    public override void Show(WidgetConfig? config, Action<TOLVError?>? handler)
    {
        using var native = android.CallStatic<IJavaObject>(SupportUtils.SupportClass, "getInstance");
        using var activity = android.CurrentActivity;
        using var nativeConfig = config is null ? null : SupportUtils.ToNative(android, config);
        native.Call("show", activity, nativeConfig, SupportCallbackProxies.OnShowCallbackProxy(android, handler));
    }

    public override void CheckTickets(Action<int, TOLVError?>? handler)
    {
        using var native = android.CallStatic<IJavaObject>(SupportUtils.SupportClass, "getInstance");
        native.Call("checkTickets", SupportCallbackProxies.OnCheckTicketsCallbackProxy(android, handler));
    }
}
