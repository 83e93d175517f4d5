using System.Globalization;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Content;
using Orvane.UIKit.Animators;

namespace Orvane.Game.Quests;

/// <summary>
/// Fetches the next chapter's location from the content server when the player asks to go on and it is not here
/// yet: the quest button tells how far the download is, and on success the story moves on. A failed fetch says so
/// and leaves the story where it was, to be tried again.
/// </summary>
public static class ChapterDownload
{
    private static bool _running;

    public static bool IsRunning => _running;

    public static async Task Fetch(IFactory factory, QuestsManager quests, QuestsGroup next, Node? anchor)
    {
        if (_running || factory.Find<LocationLoadManager>() is not { } locations)
            return;
        _running = true;
        try
        {
            var text = factory.Get<Orvane.Schema.ConfLoadText>();
            var size = await locations.GetLoadSizeForGroup(next);
            Say(anchor, Progress(text, size, 0));
            var shown = -1;
            var progress = new Progress<float>(p =>
            {
                var percent = (int)(p * 100);
                if (percent / 10 == shown / 10)
                    return;
                shown = percent;
                Say(anchor, Progress(text, size, p));
            });
            var loaded = await locations.LoadLocationForGroup(next, progress);
            if (loaded && locations.IsLoaded(next))
            {
                Say(anchor, text.complete_location_download_text);
                quests.DownloadComplete();
            }
            else
            {
                Log.Warn($"The location of {next.Title} could not be fetched");
                Say(anchor, text.loading_location_error_download_text);
            }
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Warn($"The location of {next.Title} could not be fetched: {e.Message}");
            Say(anchor, factory.Get<Orvane.Schema.ConfLoadText>().loading_location_error_download_text);
        }
        finally
        {
            _running = false;
        }
    }

    private static string Progress(Orvane.Schema.ConfLoadText text, long size, float done)
    {
        var megabytes = (size / 1024.0 / 1024.0).ToString("0.0", CultureInfo.InvariantCulture);
        return $"{text.loading_location_download_text} {(int)(done * 100)}% ({megabytes} {text.mb})";
    }

    private static void Say(Node? anchor, string message)
    {
        Log.Info(message);
        if (anchor is { IsDestroyed: false })
            anchor.ShowInfoFText(message, lifetimeSec: 2.5f, rewriteOld: true);
    }
}
