namespace Orvane.Content;

/// <summary>Something that can vouch that an asset's bundles are already local, and hears when they arrive.</summary>
public interface IAssetDownloadOptimizer
{
    bool IsCached(string assetKey);

    void Downloaded(string assetKey);
}
