using Orvane.Core;

namespace Orvane.Game.Analytics.Attribution;

/// <summary>
/// Collects the links through which the game itself is opened. Links that arrive before <see cref="Startup"/> wait in
/// arrival order and are delivered there; afterwards each is handed on as it arrives.
/// </summary>
public sealed class DirectDeeplinkHandler
{
    private static readonly TaggedLogger _log = new("DirectDeeplinkHandler", true);

    private readonly Queue<string> _detected = new();
    private readonly IDeeplinkSource _source;
    private bool _active;

    public DirectDeeplinkHandler(IDeeplinkSource source)
    {
        _source = source;
        var url = source.LaunchUrl;
        _log.Debug("Application.absoluteURL: '" + url + "'");
        if (!string.IsNullOrEmpty(url))
            _detected.Enqueue(url);
        source.OnDeepLinkActivated += OnNewLinkDetected;
    }

    public event Action<string>? OnDeeplinkDetected;

    public void Startup()
    {
        while (_detected.Count > 0 && OnDeeplinkDetected is { } listeners)
            listeners(_detected.Dequeue());
        _active = true;
    }

    public void Shutdown()
    {
        _source.OnDeepLinkActivated -= OnNewLinkDetected;
        _active = false;
    }

    private void OnNewLinkDetected(string deeplink)
    {
        _log.Debug("OnNewLinkDetected: '" + deeplink + "'");
        if (_active)
            OnDeeplinkDetected?.Invoke(deeplink);
        else
            _detected.Enqueue(deeplink);
    }
}
