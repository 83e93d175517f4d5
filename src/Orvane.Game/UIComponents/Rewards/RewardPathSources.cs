using Orvane.Game.Activities;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.UIComponents.Rewards;

/// <summary>Names the template a flying reward icon of a prototype is made from.</summary>
public interface IRewardPathSource
{
    string GetPath(uint protoId);
}

/// <summary>The stock map's icon first, then a running activity's, then the prototype's own reward template.</summary>
public sealed class DefaultRewardPathSource(IConfigs configs, ConfStockMap stockMap, IActivityManager activityManager)
    : IRewardPathSource
{
    public string GetPath(uint protoId)
    {
        foreach (var vfx in stockMap.vfxs)
            if (vfx.proto_id == protoId)
                return vfx.path;
        if (activityManager.GetVFX(protoId) is { } fromActivity)
            return fromActivity.path;
        return configs.Find<ConfBase>(protoId) is IRewardPrefab prefab ? prefab.GetRewardPrefab() : "";
    }
}

/// <summary>One template for every prototype, as a screen that shows all rewards alike wants.</summary>
public sealed class CastRewardPathSource(string path) : IRewardPathSource
{
    public string GetPath(uint protoId) => path;
}

/// <summary>The path source of each kind of fly-out; a kind without its own source uses the default one.</summary>
public sealed class RewardPathSourceManager
{
    public const string ConfigId = "@reward_path";

    private readonly Dictionary<EnumRewardPathSourceType, IRewardPathSource> _sources = [];

    public RewardPathSourceManager(
        IConfigs configs,
        ConfStockMap stockMap,
        ConfRewardPathSources? conf,
        IActivityManager activityManager
    )
    {
        Add(EnumRewardPathSourceType.Default, new DefaultRewardPathSource(configs, stockMap, activityManager));
        foreach (var source in conf?.sources ?? [])
            Add(source.type, new CastRewardPathSource(source.path));
    }

    /// <summary>The first source of a kind stays; later ones are ignored.</summary>
    public void Add(EnumRewardPathSourceType type, IRewardPathSource source) => _sources.TryAdd(type, source);

    public IRewardPathSource Get(EnumRewardPathSourceType type) =>
        _sources.GetValueOrDefault(type) ?? _sources[EnumRewardPathSourceType.Default];
}
