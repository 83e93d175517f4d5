using Orvane.Content;
using Orvane.Engine;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Windows;

namespace Orvane.Game.UIComponents.Rewards;

/// <summary>
/// What a window's reward list will build, loaded with the window before it opens: one widget template and one icon
/// for each reward, counted per name. The list fills itself the moment the window's screen is set up, while other
/// loads (a floating text, a reward's flight) may still be running; a load made there on the spot would stall them
/// all, and on a phone the frame with them.
/// </summary>
public sealed class RewardWidgetAssets(
    IConfigs configs,
    IRewardPrefabSource source,
    IEnumerable<IReadOnlyItemAmount> rewards
) : IUWindowAssetDeps
{
    public void AddAssetsToPreload(IList<Assets.PreloadRequest> outAssets)
    {
        var templates = new Dictionary<string, int>(StringComparer.Ordinal);
        var icons = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var reward in rewards)
        {
            if (configs.Find<ConfBase>(reward.ProtoId) is not { } record)
                continue;
            if (source.GetRewardPrefab(record)?.GetRewardPrefab() is { Length: > 0 } template)
                templates[template] = templates.GetValueOrDefault(template) + 1;
            if (record is IIconHolder holder && holder.GetIcon() is { Length: > 0 } icon)
                icons[icon] = icons.GetValueOrDefault(icon) + 1;
        }
        foreach (var (name, count) in templates)
            outAssets.Add(new Assets.PreloadRequest(name, typeof(Node), count, 0));
        foreach (var (name, count) in icons)
            outAssets.Add(new Assets.PreloadRequest(name, typeof(SpriteRef), count, 0));
    }
}
