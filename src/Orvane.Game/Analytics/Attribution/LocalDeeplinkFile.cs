using Orvane.Core;
using Orvane.Game.Shell;

namespace Orvane.Game.Analytics.Attribution;

/// <summary>
/// The desktop's deep links, which have no operating-system hand-over here: a link written into the file
/// <see cref="FileName"/> in the player's data folder opens the game with it at launch, and one written while the game
/// runs activates it. Each link is read once and the file removed.
/// </summary>
public sealed class LocalDeeplinkFile : IDeeplinkSource, IUpdateDelegate
{
    public const string FileName = "deeplink.txt";

    // About once a second at sixty frames.
    private const int PollFrames = 60;

    private static readonly TaggedLogger _log = new(nameof(LocalDeeplinkFile), true);

    private readonly string _path;
    private int _frames;

    public LocalDeeplinkFile(string folder)
    {
        _path = Path.Combine(folder, FileName);
        LaunchUrl = Take();
        _log.Info("Local deep links: write a link into '" + FileName + "' in the data folder to open it");
    }

    public string LaunchUrl { get; }

    public event Action<string>? OnDeepLinkActivated;

    public void Update()
    {
        if (++_frames < PollFrames)
            return;
        _frames = 0;
        if (Take() is { Length: > 0 } link)
            OnDeepLinkActivated?.Invoke(link);
    }

    private string Take()
    {
        try
        {
            if (!File.Exists(_path))
                return "";
            var link = File.ReadAllText(_path).Trim();
            File.Delete(_path);
            return link;
        }
        catch (IOException e)
        {
            // A link half written by another program is read on the next poll.
            _log.Warn("Deep link file not readable yet: " + e.Message);
            return "";
        }
        catch (UnauthorizedAccessException e)
        {
            _log.Warn("Deep link file not readable: " + e.Message);
            return "";
        }
    }
}
