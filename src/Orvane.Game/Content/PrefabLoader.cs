/*
 * Downloads a template unless it is already cached, and turns a failed download into a logged,
 * unsuccessful status instead of an exception.
 */
using Orvane.Content;
using Orvane.Core;

namespace Orvane.Game.Content;

/// <summary>Makes one template available on this device through the asset pool, and announces it when it is.</summary>
public sealed class PrefabLoader(string prefab) : IPrefabLoader
{
    public string Prefab { get; } = prefab;

    public async Task<LoadStatus> Load(IProgress<float>? progress)
    {
        // A name outside the addressable entries needs no download, so it succeeds without
        // progress or an announcement.
        if (!AddressableAssetsEntries.IsAddressable(Prefab))
            return new LoadStatus(true);
        if (!Assets.TryGetCache(Prefab, out _))
        {
            try
            {
                await Assets.DownloadAsync(Prefab, progress);
            }
            catch (Exception e)
            {
                Log.Error(string.Format("{0} failure in {1}: {2}", nameof(PrefabLoader), nameof(Load), e));
                return new LoadStatus(false);
            }
        }
        progress?.Report(1);
        // Fired only once the template is available, because LoaderChecker stores the name as
        // loaded on this event.
        EventBus.Fire(new PrefabLoad(Prefab));
        return new LoadStatus(true);
    }
}
