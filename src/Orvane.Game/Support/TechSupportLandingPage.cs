using System.Web;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Schema;

namespace Orvane.Game.Support;

/// <summary>
/// The product's support web page, opened in the system browser with the player's id, version and platform; the
/// callers' close callbacks run when the game regains focus, that is when the player comes back.
/// </summary>
public sealed class TechSupportLandingPage(
    Func<string> publicId,
    ConfVersion? version,
    IUrlOpener? urls = null,
    Func<string>? landingUrl = null
) : ITechSupport
{
    private readonly MergeTaggedLogger _log = new("TechSupportLandingPage", true);
    private Action? _onClose;
    private FocusWatch? _focus;

    public event Action<int>? OnUpdateUnreadTickets
    {
        add { }
        remove { }
    }

    public int NewTicketsAmount => 0;

    /// <summary>The address of the support page; the build's setting, empty when this build has none.</summary>
    public static string GetPublisherLandingUrl() => Settings.SUPPORT_LANDING_URL;

    /// <summary>This build names a support page to send the player to.</summary>
    public bool HasPage => !string.IsNullOrEmpty(landingUrl?.Invoke() ?? GetPublisherLandingUrl());

    public void Init() { }

    public void CheckForUnread() { }

    public void Contact(TechSupportPlacement placement, Action? onClose)
    {
        var url = landingUrl?.Invoke() ?? GetPublisherLandingUrl();
        if (string.IsNullOrEmpty(url) || BuildUrl(url) is not { } address)
        {
            // Nothing can open, so the caller gets control back at once rather than waiting for a return.
            _log.Warn("No support page is configured in this build");
            onClose?.Invoke();
            return;
        }
        _onClose += onClose;
        WatchFocus();
        if (!(urls ?? World.Current?.Urls)?.Open(address) ?? true)
            _log.Warn("The support page could not be opened: " + address);
    }

    /// <summary>The page's address with "player", "version" and "platform" set in its query and no explicit port.</summary>
    public string? BuildUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            _log.Error("The support page address is not valid: " + url);
            return null;
        }
        var query = HttpUtility.ParseQueryString(uri.Query);
        query["player"] = publicId();
        query["version"] = version?.version ?? "";
        query["platform"] = Settings.PUBLISHING_TARGET_STORE.AsEnum().ToString();
        var builder = new UriBuilder(uri) { Port = -1, Query = query.ToString() ?? "" };
        return builder.Uri.AbsoluteUri;
    }

    private void WatchFocus()
    {
        _focus?.Node.Destroy();
        _focus = null;
        if (World.Current is not { } world)
            return;
        var node = new Node("SupportFocusWatch");
        node.SetScene(world.PersistentScene);
        _focus = node.AddComponent<FocusWatch>();
        _focus.Changed = OnApplicationFocusChanged;
    }

    /// <summary>The player is back: every waiting callback runs once. Losing focus does nothing.</summary>
    public void OnApplicationFocusChanged(bool inFocus)
    {
        if (!inFocus)
            return;
        _focus?.Node.Destroy();
        _focus = null;
        var callbacks = _onClose;
        _onClose = null;
        callbacks?.Invoke();
    }

    public void Dispose()
    {
        _focus?.Node.Destroy();
        _focus = null;
    }

    /// <summary>Hears the window gain and lose focus.</summary>
    private sealed class FocusWatch : Component
    {
        public Action<bool>? Changed;

        protected override void OnFocus(bool focused) => Changed?.Invoke(focused);
    }
}
