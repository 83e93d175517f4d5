using System.Collections;
using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Content;

/// <summary>
/// Knows which downloadable bundles each asset depends on and which of them this device already has, so an asset
/// whose bundles are all here needs no size query before it loads.
/// </summary>
public sealed class AssetDownloadOptimizer : IAssetDownloadOptimizer
{
    private readonly Dictionary<string, DepsMask> _assetDepsMasks = new(StringComparer.Ordinal);
    private readonly BitArray _currentCacheState;
    private readonly int _localDepsMaskIndex;

    /// <summary>One distinct set of downloadable bundles, by its index among the sets.</summary>
    public readonly record struct DepsMask(int Index, BitArray Mask);

    public AssetDownloadOptimizer(ConfRuvexSummary summary, BitArray currentCacheState)
    {
        _currentCacheState = currentCacheState;
        _localDepsMaskIndex = summary.local_deps_index;
        var masks = summary.unique_deps_masks.Select(m => Bits(m, currentCacheState.Length)).ToList();
        foreach (var entry in summary.deps_mask_indices)
            if (entry.deps_mask_index >= 0 && entry.deps_mask_index < masks.Count)
                _assetDepsMasks[entry.asset_key] = new DepsMask(entry.deps_mask_index, masks[entry.deps_mask_index]);
    }

    public bool IsCached(string assetKey) => IsAssetLikelyCached(assetKey);

    public void Downloaded(string assetKey) => NotifyAssetDownloaded(assetKey);

    public bool IsAssetLikelyCached(string assetKey)
    {
        if (!_assetDepsMasks.TryGetValue(assetKey, out var mask))
            return false;
        return mask.Index == _localDepsMaskIndex || BitArrayUtil.HasAllSetFrom(_currentCacheState, mask.Mask);
    }

    public void NotifyAssetDownloaded(string assetKey)
    {
        Error.Assert(
            _assetDepsMasks.TryGetValue(assetKey, out var mask),
            "No deps info for requested asset key '{0}'",
            assetKey
        );
        BitArrayUtil.EnsureLen(_currentCacheState, mask.Mask);
        _currentCacheState.Or(mask.Mask);
    }

    private static BitArray Bits(ConfRuvexBitArray packed, int length)
    {
        var bytes = packed.packed_bits.ToArray();
        var bits = new BitArray(bytes) { Length = length };
        return bits;
    }
}
