using Orvane.Content;

namespace Orvane.UIKit.Windows;

/// <summary>The spinner shown over the UI while windows open; shared by every opening in flight.</summary>
public static class UIDownloadSpinner
{
    public const string Template = "ui/download_spinner";

    private static Orvane.Engine.Node? _instance;
    private static bool _loading;

    public static bool IsShown => _instance is { IsDestroyed: false };

    /// <summary>Requests the spinner unless it is shown or on its way; a failed request leaves no flag behind.</summary>
    public static async Task Show()
    {
        if (_loading || IsShown)
            return;
        _loading = true;
        try
        {
            _instance = await Assets.RequestAsync(Template, new Assets.Params(true, UI.Instance.WindowsContainer));
            _instance?.SetAsLastSibling();
        }
        finally
        {
            _loading = false;
        }
    }

    /// <summary>Gives the spinner back; nothing while it is still being requested.</summary>
    public static void Hide()
    {
        if (_instance is not { IsDestroyed: false } instance)
        {
            _instance = null;
            return;
        }
        Assets.Release(instance);
        _instance = null;
    }
}
