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
    private const string SupportClass = "lanes.dun.tolv.support.TOLVDunmereSupport";

    public override void Show(WidgetConfig? config, Action<TOLVError?>? handler)
    {
        using var native = android.CallStatic<IJavaObject>(SupportClass, "getInstance");
        using var activity = android.CurrentActivity;
        using var nativeConfig = config is null ? null : ToNative(config);
        var proxy = android.Proxy("lanes.dun.tolv.utils.optional.Consumer", (method, args) =>
        {
            if (method == "accept")
                Forward(handler, TOLVError.FromNative(args.Count > 0 ? args[0] as IJavaObject : null));
            return null;
        });
        native.Call("show", activity, nativeConfig, proxy);
    }

    public override void CheckTickets(Action<int, TOLVError?>? handler)
    {
        using var native = android.CallStatic<IJavaObject>(SupportClass, "getInstance");
        var proxy = android.Proxy("lanes.dun.tolv.utils.optional.BiConsumer", (method, args) =>
        {
            if (method == "accept")
            {
                var count = args.Count > 0 && args[0] is { } unread ? Convert.ToInt32(unread) : 0;
                var error = TOLVError.FromNative(args.Count > 1 ? args[1] as IJavaObject : null);
                if (handler is not null)
                    TOLVDoOnMainThread.Instance.Execute(() => handler(count, error));
            }
            return null;
        });
        native.Call("checkTickets", proxy);
    }

    private static void Forward(Action<TOLVError?>? handler, TOLVError? error)
    {
        if (handler is not null)
            TOLVDoOnMainThread.Instance.Execute(() => handler(error));
    }

    private IJavaObject ToNative(WidgetConfig config)
    {
        var native = android.CallStatic<IJavaObject>(
            "lanes.dun.tolv.support.TOLVDunmereSupportWidgetConfig",
            "newInstance"
        );
        using var page = android.CallStatic<IJavaObject>(
            "lanes.dun.tolv.support.TOLVDunmereSupportWidgetPage",
            "makeCustomPath",
            (config.Page ?? WidgetPage.Home).Path
        );
        using var theme = android.GetStaticObject(
            SupportClass + "$WidgetTheme",
            WidgetConfig.NativeThemeName(config.Theme)
        );
        native.Call("setPage", page);
        native.Call("setLocalization", (object?)null);
        native.Call("setAuthCode", config.AuthCode);
        native.Call("setTheme", theme);
        native.Call("setExtraParameters", config.ExtraParameters);
        native.Call("setLanguage", config.Language);
        native.Call("setFullscreen", config.Fullscreen);
        native.Call("setShowErrorDialog", config.ShowErrorDialog);
        return native;
    }
}
