using Orvane.Content;
using Orvane.Engine;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Windows;

namespace Orvane.Game.UIComponents.Rewards;

/// <summary>
/// What a window's reward list will build, loaded with the window before it opens: one widget template and one icon
/// for each reward, counted per name, and any other pictures and templates the window fills in as it opens. The list
/// fills itself the moment the window's screen is set up, while other loads (a floating text, a reward's flight) may
/// still be running; a load made there on the spot would stall them all, and on a phone the frame with them.
/// </summary>
public sealed class RewardWidgetAssets(
    IConfigs configs,
    IRewardPrefabSource? source,
    IEnumerable<IReadOnlyItemAmount> rewards,
    IEnumerable<string>? icons = null,
    IEnumerable<string>? templates = null
) : IUWindowAssetDeps
{
    public void AddAssetsToPreload(IList<Assets.PreloadRequest> outAssets)
    {
        var templateCounts = new Dictionary<string, int>(StringComparer.Ordinal);
        var iconCounts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var reward in rewards)
        {
            if (configs.Find<ConfBase>(reward.ProtoId) is not { } record)
                continue;
            if (source?.GetRewardPrefab(record)?.GetRewardPrefab() is { Length: > 0 } template)
                Count(templateCounts, template);
            if (record is IIconHolder holder && holder.GetIcon() is { Length: > 0 } icon)
                Count(iconCounts, icon);
        }
        foreach (var icon in icons ?? [])
            Count(iconCounts, icon);
        foreach (var template in templates ?? [])
            Count(templateCounts, template);
        foreach (var (name, count) in templateCounts)
            outAssets.Add(new Assets.PreloadRequest(name, typeof(Node), count, 0));
        foreach (var (name, count) in iconCounts)
            outAssets.Add(new Assets.PreloadRequest(name, typeof(SpriteRef), count, 0));
    }

    private static void Count(Dictionary<string, int> counts, string name)
    {
        if (name.Length > 0)
            counts[name] = counts.GetValueOrDefault(name) + 1;
    }
}
