using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Publisher.Android;

namespace Orvane.Game.Publisher.Support;

/// <summary>The publisher's support widget as the game's support service uses it.</summary>
public interface ITOLVSupportService
{
    void ShowHomePage(PageData data);

    void ShowTicketsListPage(PageData data);

    /// <summary>Shows the page at <paramref name="pageUrl"/>; an empty one shows the home page.</summary>
    void ShowCustomPage(string? pageUrl, PageData data);

    /// <summary>The number of answers the player has not read, and the error text when the check failed.</summary>
    Task<(int Count, string? Error)> CheckTicketsAsync();

    /// <summary>What one page request carries; <see cref="Callback"/> gets the error text, or null once shown.</summary>
    public readonly record struct PageData(string Language, string ExtraParameters, Action<string?>? Callback);
}

/// <summary>
/// Turns the game's page requests into widget configurations of the platform's support module and its errors into
/// text. On Android it first readies the game's web-view helper for the widget.
/// </summary>
public sealed class TOLVSupport : ITOLVSupportService, IDisposable
{
    public const string DisposedText = "TOLVSupport was disposed";

    private readonly TaggedLogger _log;
    private readonly TOLVDunmereSupport _support;
    private bool _disposed;

    public TOLVSupport(TaggedLogger log, TOLVDunmereSupport support, IAndroidBridge? android = null)
    {
        _log = log;
        _support = support;
        if (android is not null)
            PrepareWebView(android);
    }

    public TOLVDunmereSupport? Instance => _disposed ? null : _support;

    public void ShowHomePage(ITOLVSupportService.PageData data) => ShowPage(WidgetPage.Home, data);

    public void ShowTicketsListPage(ITOLVSupportService.PageData data) => ShowPage(WidgetPage.TicketsList, data);

    public void ShowCustomPage(string? pageUrl, ITOLVSupportService.PageData data) =>
        ShowPage(string.IsNullOrEmpty(pageUrl) ? WidgetPage.Home : WidgetPage.Custom(pageUrl), data);

    public static WidgetConfig GetConfig(WidgetPage page, string language, string extra) =>
        new()
        {
            Page = page,
            Language = language,
            ExtraParameters = extra,
        };

    public async Task<(int Count, string? Error)> CheckTicketsAsync()
    {
        if (Instance is not { } support)
            return (0, DisposedText);
        var (count, error) = await support.CheckTicketsAsync();
        return (count, error?.ToString());
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _log.Debug("Disposed");
    }

    // A request after disposal reaches no widget, but its caller still hears that nothing was shown.
    private void ShowPage(WidgetPage page, ITOLVSupportService.PageData data)
    {
        if (Instance is not { } support)
        {
            data.Callback?.Invoke(DisposedText);
            return;
        }
        var config = GetConfig(page, data.Language, data.ExtraParameters);
        support.Show(config, error =>
        {
            var text = error?.ToString();
            _log.Debug(
                "Show page: {0}. {1}",
                page.Path,
                string.IsNullOrEmpty(text) ? "Without errors" : "With error " + text
            );
            if (!string.IsNullOrEmpty(text))
                Log.Error("TOLVSupport show page error: " + text);
            data.Callback?.Invoke(text);
        });
    }

    private void PrepareWebView(IAndroidBridge android)
    {
        try
        {
            android.CallStatic("com.orvane.support.TOLVSupportWebViewHelper", "init");
        }
        catch (Exception e)
        {
            _log.Error("TOLVSupportWebViewHelper init failed: {0}", e.Message);
        }
        try
        {
            using var activity = android.CurrentActivity;
            var enableDebugging = android.Proxy("java.lang.Runnable", (method, _) =>
            {
                if (method == "run")
                    android.CallStatic("android.webkit.WebView", "setWebContentsDebuggingEnabled", true);
                return null;
            });
            activity.Call("runOnUiThread", enableDebugging);
        }
        catch (Exception e)
        {
            _log.Error("ExceptionTOLV: {0}", e.Message);
        }
    }
}
