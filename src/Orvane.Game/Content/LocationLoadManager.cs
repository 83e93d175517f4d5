using Orvane.Content;
using Orvane.Game.Quests;
using Orvane.Game.Quests.Locations;
using Orvane.Schema;

namespace Orvane.Game.Content;

/// <summary>
/// The location templates of the quest groups: those of the current group load at start, those of the next one in the
/// background while the player is in the lobby. A group whose remote locations are not all here is not loaded, so the
/// story waits for it.
/// </summary>
public sealed class LocationLoadManager(
    Func<QuestsManager?> questsManager,
    ConfLoadText loadText,
    LoaderChecker loaderChecker,
    Func<string, bool> shipped
) : ILoadManager, ILocationLoader
{
    private static readonly IReadOnlyList<string> _empty = [];

    // Asked every frame the lobby's quest marker moves, so it walks the names without a closure.
    public bool IsLoaded(QuestsGroup? group)
    {
        if (group is null)
            return true;
        foreach (var name in group.Locations)
        {
            var here = AddressableAssetsEntries.IsRemote(name)
                ? loaderChecker.IsLoaded(name) && IsDownloaded(name)
                : shipped(name) || AddressableAssetsEntries.IsAddressable(name);
            if (!here)
                return false;
        }
        return true;
    }

    // The checker remembers a name once it has loaded, across content builds: the bundle the catalog names now must
    // be in the download cache too, or a start would show a location whose file is gone.
    private static bool IsDownloaded(string name)
    {
        try
        {
            var size = Assets.GetDownloadSize(name);
            return size.IsCompletedSuccessfully && size.Result == 0;
        }
        catch (KeyNotFoundException)
        {
            return false;
        }
    }

    bool ILocationLoader.IsLoaded(QuestsGroup group) => IsLoaded(group);

    public IReadOnlyList<string> GetLocations(QuestsGroup? group) => group?.Locations ?? _empty;

    private QuestsGroup? Current => questsManager()?.CurGroup;

    private QuestsGroup? Next => questsManager()?.FindNextQuestsGroup();

    public bool NeedLoad() => !IsLoaded(Current);

    public bool NeedLoadInBackground() => Next is { } next && !IsLoaded(next);

    public Task<long> GetLoadSize() => GetLoadSizeForGroup(Current);

    public Task<long> GetBackgroundLoadSize() => Next is { } next ? GetLoadSizeForGroup(next) : Task.FromResult(0L);

    public async Task<long> GetLoadSizeForGroup(QuestsGroup? group)
    {
        long total = 0;
        foreach (var name in GetLocations(group))
            if (AddressableAssetsEntries.IsRemote(name))
                total += await Assets.GetDownloadSize(name);
        return total;
    }

    public Task<bool> Load(IProgress<float>? progress) => LoadLocationForGroup(Current, progress);

    public Task<bool> LoadInBackground(IProgress<float>? progress) => LoadLocationForGroup(Next, progress);

    public async Task<bool> LoadLocationForGroup(QuestsGroup? group, IProgress<float>? progress)
    {
        foreach (var name in GetLocations(group))
            if (!(await new PrefabLoader(name).Load(progress)).IsSuccess)
                return false;
        return true;
    }

    public string GetNeedLoadDescription() => loadText.need_load_location_download_text;

    public string GetLoadingDescription() => loadText.loading_location_download_text;

    public string GetLoadingErrorDescription() => loadText.loading_location_error_download_text;

    public string GetLoadingCompleteDescription() => loadText.complete_location_download_text;
}
