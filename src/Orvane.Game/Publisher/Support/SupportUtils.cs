/*
 * Carries the support module's data across the Java border in both directions. On the way out, the
 * ToNative overloads build Java objects from a widget configuration and the page, texts and
 * credentials inside it; the caller owns what they return and disposes it after the Java call. On
 * the way back, the callback proxies turn Java arguments into C# values on the calling thread,
 * then queue the game's handler through TOLVDoOnMainThread. Neither class keeps state. Java
 * classes, methods and fields are looked up by string, so a misspelt name shows only at run time.
 */
using Orvane.Engine;
using Orvane.Game.Publisher.Android;

namespace Orvane.Game.Publisher.Support;

/// <summary>The support widget's records in their Java forms and back, in the order of the Java calls.</summary>
public static class SupportUtils
{
    public const string SupportClass = "lanes.dun.tolv.support.TOLVDunmereSupport";
    public const string WidgetConfigClass = "lanes.dun.tolv.support.TOLVDunmereSupportWidgetConfig";
    public const string WidgetPageClass = "lanes.dun.tolv.support.TOLVDunmereSupportWidgetPage";
    /// <summary>
    /// In Java's binary names a "$" parts a nested class from its outer one; a dot there would not
    /// find the class.
    /// </summary>
    public const string WidgetThemeClass = "lanes.dun.tolv.support.TOLVDunmereSupport$WidgetTheme";
    public const string LocalizationClass = "lanes.dun.tolv.support.TOLVDunmereSupportLocalization";
    public const string CredentialClass = "lanes.dun.tolv.support.TOLVDunmereSupport$Credential";
    public const string SocialNetworkClass = "lanes.dun.tolv.support.TOLVDunmereSupport$Credential$SocialNetwork";

    /// <summary>
    /// The helper objects built here are disposed when the method ends, so they must stay alive
    /// until the last setter has taken them. Only the finished configuration goes to the caller.
    /// </summary>
    public static IJavaObject ToNative(IAndroidBridge android, WidgetConfig config)
    {
        var native = android.CallStatic<IJavaObject>(WidgetConfigClass, "newInstance");
        using var page = ToNative(android, config.Page ?? WidgetPage.Home);
        using var localization = config.DialogLocalization is { } texts ? ToNative(android, texts) : null;
        // NativeThemeName turns any unknown theme into "LIGHT", so the lookup asks for one of just
        // four field names.
        using var theme = android.GetStaticObject(WidgetThemeClass, WidgetConfig.NativeThemeName(config.Theme));
        native.Call("setPage", page);
        native.Call("setLocalization", localization);
        native.Call("setAuthCode", config.AuthCode);
        native.Call("setTheme", theme);
        native.Call("setExtraParameters", config.ExtraParameters);
        native.Call("setLanguage", config.Language);
        native.Call("setFullscreen", config.Fullscreen);
        native.Call("setShowErrorDialog", config.ShowErrorDialog);
        // An empty list adds no sign-in. A credential with an unknown network throws out of this
        // loop, and then no configuration is returned.
        foreach (var credential in config.Credentials)
        {
            using var nativeCredential = ToNative(android, credential);
            native.Call("addAuthentication", nativeCredential);
        }
        return native;
    }

    /// <summary>
    /// Built-in pages go by their path as custom ones do: Home becomes makeCustomPath("/").
    /// </summary>
    public static IJavaObject ToNative(IAndroidBridge android, WidgetPage page) =>
        android.CallStatic<IJavaObject>(WidgetPageClass, "makeCustomPath", page.Path);

    public static WidgetPage FromNativePage(IJavaObject native) => WidgetPage.Custom(native.Call<string>("getPath"));

    /// <summary>
    /// Java takes these texts by position and all are strings, so swapping two compiles and merely
    /// shows the wrong text. The order is title, message, then the buttons.
    /// </summary>
    public static IJavaObject ToNative(IAndroidBridge android, Localization texts)
    {
        var native = android.CallStatic<IJavaObject>(LocalizationClass, "newInstance");
        native.Call("setErrorDialogParams", texts.ErrorDialogTitle, texts.ErrorDialogMessage, texts.ErrorDialogButton);
        native.Call(
            "setWritePermissionRationaleDialogParams",
            texts.WritePermissionRationaleTitle,
            texts.WritePermissionRationaleMessage,
            texts.WritePermissionRationaleOkButton,
            texts.WritePermissionRationaleCancelButton
        );
        native.Call(
            "setWritePermissionSettingsDialogParams",
            texts.WritePermissionSettingsTitle,
            texts.WritePermissionSettingsMessage,
            texts.WritePermissionSettingsSettingsButton,
            texts.WritePermissionSettingsCancelButton
        );
        return native;
    }

    /// <summary>A credential in its Java form; a network the Java side does not know is an argument error.</summary>
    public static IJavaObject ToNative(IAndroidBridge android, TOLVDunmereSupportCredential credential)
    {
        // The Java constant is found by name, so the numbers of the C# enum play no part. The
        // throw comes before any Java object is made.
        var field = credential.Network switch
        {
            SocialNetwork.Dunmere => "DUNMERE",
            SocialNetwork.Facebook => "FACEBOOK",
            _ => throw new ArgumentException("Unknown socialNetwork: " + credential.Network),
        };
        // Needed only as a constructor argument, so it is released on return, while the new
        // credential passes to the caller.
        using var network = android.GetStaticObject(SocialNetworkClass, field);
        return android.New(CredentialClass, network, credential.Token);
    }

    /// <summary>A ticket from its Java form; the Java times are milliseconds, kept as whole seconds.</summary>
    public static TOLVDunmereSupportTicket FromNativeTicket(IJavaObject native) =>
        new(
            native.Call<long>("getId"),
            native.Call<string>("getMask"),
            Seconds(native.Call<long>("getCreatedAt")),
            Seconds(native.Call<long>("getCancelUntil"))
        );

    /// <summary>A positive time in milliseconds as whole seconds; zero or a negative time stays as it came.</summary>
    public static double Seconds(long milliseconds) => milliseconds > 0 ? milliseconds / 1000 : milliseconds;
}

/// <summary>
/// The callback objects the Java support module calls on threads of its own: each reads its arguments there (a Java
/// error into a <see cref="TOLVError"/>, none staying none) and hands the game's handler to the frame loop.
/// </summary>
public static class SupportCallbackProxies
{
    public const string Consumer = "lanes.dun.tolv.utils.optional.Consumer";
    public const string BiConsumer = "lanes.dun.tolv.utils.optional.BiConsumer";
    public const string NotificationListener = "lanes.dun.tolv.support.TOLVDunmereSupportNotificationListener";

    /// <summary>
    /// Showing a page answers with an error or nothing, which fits the one-argument Consumer;
    /// checks and deletions answer with two values through BiConsumer.
    /// </summary>
    public static IJavaObject OnShowCallbackProxy(IAndroidBridge android, Action<TOLVError?>? handler) =>
        OnErrorProxy(android, handler);

    public static IJavaObject OnCancelProfileDeletionCallbackProxy(
        IAndroidBridge android,
        Action<TOLVError?>? handler
    ) => OnErrorProxy(android, handler);

    public static IJavaObject OnCheckTicketsCallbackProxy(IAndroidBridge android, Action<int, TOLVError?>? handler) =>
        android.Proxy(BiConsumer, (method, args) =>
        {
            // Only "accept" carries an answer; a call of any other method on the proxy gets null
            // and never reaches the handler.
            if (method != "accept")
                return null;
            int count;
            TOLVError? error;
            try
            {
                // The count is a boxed number, not a Java object, so Arg would turn it into null.
                // A missing or null count is 0, a boxed long 3 becomes 3, and one beyond the int
                // range throws into the catch below.
                count = args.Count > 0 && args[0] is { } unread ? Convert.ToInt32(unread) : 0;
                error = TOLVError.FromNative(Arg(args, 1));
            }
            // A count that cannot be read is told to the handler, not thrown on a thread nobody watches, which would
            // leave the waiting check unanswered for good.
            catch (Exception e)
            {
                // The count may already have been read when reading the error failed: a 3 followed
                // by an unreadable error reaches the handler as 0 with code -1.
                count = 0;
                error = new TOLVError(-1, "Unreadable answer of the support module: " + e.Message, "local");
            }
            // Without a handler nothing is queued, though the arguments have still been read.
            Forward(handler is null ? null : () => handler(count, error));
            return null;
        });

    public static IJavaObject OnDeleteProfileCallbackProxy(
        IAndroidBridge android,
        Action<TOLVDunmereSupportTicket?, TOLVError?>? handler
    ) => android.Proxy(BiConsumer, (method, args) =>
        {
            if (method != "accept")
                return null;
            TOLVDunmereSupportTicket? ticket = null;
            TOLVError? error;
            try
            {
                // A missing ticket, or an argument that is no Java object, gives the handler a
                // null ticket and is not an error in itself.
                ticket = Arg(args, 0) is { } native ? SupportUtils.FromNativeTicket(native) : null;
                error = TOLVError.FromNative(Arg(args, 1));
            }
            // A ticket that cannot be read is told to the handler, not thrown on a thread nobody watches.
            catch (Exception e)
            {
                // Only the error is set here. The ticket is still null if reading it failed.
                error = new TOLVError(-1, "Unreadable answer of the support module: " + e.Message, "local");
            }
            Forward(handler is null ? null : () => handler(ticket, error));
            return null;
        });

    public static IJavaObject SupportNotificationDelegateProxy(
        IAndroidBridge android,
        INotificationDelegate? listener
    ) => android.Proxy(NotificationListener, (method, args) =>
        {
            if (method == "onReceiveShowIntentForPage" && Arg(args, 0) is { } native)
            {
                // The path is read before the hop to the frame loop, so the queued call holds a
                // plain WidgetPage and no Java object.
                var page = SupportUtils.FromNativePage(native);
                Forward(listener is null ? null : () => listener.OnReceiveShowIntent(page));
            }
            return null;
        });

    /// <summary>
    /// Shared by the callbacks whose only argument is an error; a null error passed on to the
    /// handler means success.
    /// </summary>
    private static IJavaObject OnErrorProxy(IAndroidBridge android, Action<TOLVError?>? handler) =>
        android.Proxy(Consumer, (method, args) =>
        {
            if (method != "accept")
                return null;
            var error = TOLVError.FromNative(Arg(args, 0));
            Forward(handler is null ? null : () => handler(error));
            return null;
        });

    /// <summary>
    /// Gives null for an index past the end, a null argument and a value that is no Java object
    /// alike. With one argument, index 1 is null, which callers read as "no error".
    /// </summary>
    private static IJavaObject? Arg(IReadOnlyList<object?> args, int index) =>
        args.Count > index ? args[index] as IJavaObject : null;

    /// <summary>
    /// Every proxy ends here, so handlers run from the main-thread queue and not on the Java
    /// thread.
    /// </summary>
    private static void Forward(Action? call)
    {
        if (call is not null)
            TOLVDoOnMainThread.Instance.Execute(call);
    }
}
