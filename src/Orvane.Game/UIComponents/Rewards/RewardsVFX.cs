using System.Numerics;
using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Parts;
using Orvane.Game.Board.Screen;
using Orvane.Game.Lobby;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Windows;

namespace Orvane.Game.UIComponents.Rewards;

/// <summary>
/// The reward fly-out: after a grant is booked, the granting code hands the rewards and a world point here, and each
/// reward flies as icons to its counter or button on screen, which counts up and bounces as they land. It books
/// nothing itself. While a batch runs, <see cref="IsBusy"/> holds, and the board waits on it.
/// </summary>
public static partial class RewardsVFX
{
    public const string LobbyCountersScreenConfig = "@windows/lobby_counters_screen";

    /// <summary>Screens that take over the targets of the listed prototypes, whichever resolver a batch has.</summary>
    public static readonly Dictionary<IItemFlyTargetResolver, List<uint>> RewardsCustomResolvers = [];

    private static List<uint>? _resourceIds;
    private static int _launchedTasks;
    private static int _globalSortingIndex;
    private static int _resourceVfxAmount;

    public static bool IsBusy() => _launchedTasks > 0;

    /// <summary>Resource icons alive now; for checks that a fly-out left nothing behind.</summary>
    public static int LiveResourceIcons => _resourceVfxAmount;

    /// <summary>Flies every reward to its target; ends at once when no screen can take them.</summary>
    public static async Task FlyRewards(
        IFactory factory,
        IReadOnlyList<ItemAmount> rewards,
        Vector3 from,
        EnumRewardPathSourceType pathSourceType,
        EnumFlyRewardContext flyRewardContext,
        IItemFlyTargetResolver? targetResolver = null
    )
    {
        var resolver = targetResolver ?? GetFlyTargetResolver(factory);
        if (resolver?.Transform is not { IsDestroyed: false })
            return;
        var token = resolver.Token;
        var pathSource = factory.Get<RewardPathSourceManager>().Get(pathSourceType);
        _launchedTasks++;
        try
        {
            var flights = new List<Task>();
            foreach (var reward in rewards)
                flights.Add(FlyWithCustomResolver(factory, reward, from, resolver, pathSource, token));
            foreach (var special in factory.Get<IActivityManager>().GetSpecialVFXRewards(rewards, flyRewardContext))
                flights.Add(FlyReward(factory, special, from, resolver, pathSource, token));
            await Task.WhenAll(flights).SuppressCancellation();
        }
        finally
        {
            _launchedTasks--;
        }
    }

    public static void RegisterRewardsCustomResolver(IItemFlyTargetResolver resolver, List<uint> protoIds) =>
        RewardsCustomResolvers[resolver] = protoIds;

    public static void UnRegisterRewardsCustomResolver(IItemFlyTargetResolver resolver) =>
        RewardsCustomResolvers.Remove(resolver);

    /// <summary>The resolver of the open home screen, else of the open board screen.</summary>
    public static ItemFlyTargetResolver? GetFlyTargetResolver(IFactory factory)
    {
        if (factory.Find<IUIWindowManager>() is not { } ui)
            return null;
        return ResolverOf(ui.Find<UIMainMenuWindow>()) ?? BoardResolver(ui.Find<UIM2Window>());
    }

    // The board screen names its own resolver; a board without one falls back to the one found in its window.
    private static ItemFlyTargetResolver? BoardResolver(UIM2Window? window)
    {
        if (ResolverOf(window) is not { } found)
            return null;
        return window!.Screen?.FlyTargetResolver is { IsDestroyed: false } own ? own : found;
    }

    /// <summary>A resource flies as several small icons to a counter; anything else as one item icon.</summary>
    public static bool IsResource(IFactory factory, uint protoId) =>
        factory.Get<IActivityManager>().IsResource(protoId) || IsDefaultResource(factory, protoId);

    public static bool IsDefaultResource(IFactory factory, uint protoId)
    {
        _resourceIds ??= factory.Get<ConfStockMap>().vfxs.Select(v => v.proto_id).ToList();
        return _resourceIds.Contains(protoId);
    }

    /// <summary>The live event's mark on the screen that awaits its share of a delivered order, if one shows.</summary>
    public static IEventFlyTarget? AwaitingEventTarget(IFactory factory, EnumActivityType type) =>
        GetFlyTargetResolver(factory)?.EventTarget(type) is { Awaits: true } target ? target : null;

    /// <summary>Flies a zaruvize point from a world position into the round's widget on the board, if it awaits one.</summary>
    public static void FlyZaruvizeResource(IFactory factory, Vector3 from) =>
        AwaitingEventTarget(factory, EnumActivityType.ZARUVIZE)?.PlayVfx(from);

    /// <summary>How many icons carry a resource amount: three for one, five for two, seven for more.</summary>
    public static int AmountVfx(long amount) =>
        amount switch
        {
            < 1 => 0,
            1 => 3,
            2 => 5,
            _ => 7,
        };

    /// <summary>Plays a claim effect at a point and hands it back to the pool once its time is over; returns at once.</summary>
    public static void PlayClaimReward(
        string template,
        Vector3 position,
        Node? parent,
        string icon,
        string count,
        CancellationToken token
    ) => PlayClaimRewardAsync(template, position, parent, icon, count, token).Forget();

    private static async Task PlayClaimRewardAsync(
        string template,
        Vector3 position,
        Node? parent,
        string icon,
        string count,
        CancellationToken token
    )
    {
        if (token.IsCancellationRequested)
            return;
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(token);
        Node? instance = null;
        try
        {
            var prms = new Assets.Params(Activate: true, Parent: parent, WorldPositionStays: false);
            (_, instance) = await Assets.RequestAsync(template, prms, cts).SuppressCancellation();
            if (instance is null || token.IsCancellationRequested)
                return;
            instance.Position = position;
            if (instance.GetComponents<Component>().OfType<IClaimRewardVfx>().FirstOrDefault() is not { } vfx)
                return;
            vfx.Play(icon, count);
            await Frames.Delay(vfx.GetDurationSeconds(), token).SuppressCancellation();
        }
        finally
        {
            if (instance is { IsDestroyed: false })
                Assets.Release(instance);
        }
    }

    private static ItemFlyTargetResolver? ResolverOf(UIWindowBase? window)
    {
        if (window?.Visuals is not { } visuals || !visuals.ActiveInHierarchy)
            return null;
        var resolver = visuals.GetComponent<ItemFlyTargetResolver>()
            ?? visuals.GetComponentInChildren<ItemFlyTargetResolver>(includeInactive: true);
        return resolver is { IsDestroyed: false } ? resolver : null;
    }

    private static Task FlyWithCustomResolver(
        IFactory factory,
        ItemAmount reward,
        Vector3 from,
        IItemFlyTargetResolver resolver,
        IRewardPathSource pathSource,
        CancellationToken token
    )
    {
        foreach (var (custom, ids) in RewardsCustomResolvers)
            if (ids.Contains(reward.proto_id))
                return FlyReward(factory, reward, from, custom, pathSource, custom.Token);
        return FlyReward(factory, reward, from, resolver, pathSource, token);
    }

    private static async Task FlyReward(
        IFactory factory,
        ItemAmount given,
        Vector3 from,
        IItemFlyTargetResolver resolver,
        IRewardPathSource pathSource,
        CancellationToken token
    )
    {
        if (given.amount <= 0)
            return;
        var configs = factory.Get<IConfigs>();
        var reward = factory.Get<IActivityManager>().ReplacePolymorphProto(configs, given.proto_id, given.amount);
        if (resolver.Resolve(reward.proto_id) is not { } target)
            return;
        var template = pathSource.GetPath(reward.proto_id);
        if (string.IsNullOrEmpty(template) || resolver.Transform is not { } parent)
            return;
        if (IsResource(factory, reward.proto_id))
        {
            await AnimSeveralIdenticalResources(factory, reward, from, target, template, parent, token);
            return;
        }
        if (await CreateItemVfx(configs, reward, template, parent, token) is not { } icon)
            return;
        if (token.IsCancellationRequested)
        {
            Assets.Release(icon);
            return;
        }
        await PlayAnim(factory, icon, reward, from, target, 0, null, token);
    }

    /// <summary>Flies a resource amount as a burst of identical icons from a point to its target.</summary>
    public static async Task AnimSeveralIdenticalResources(
        IFactory factory,
        ItemAmount reward,
        Vector3 from,
        IItemFlyTarget target,
        string template,
        Node parent,
        CancellationToken token
    )
    {
        var count = AmountVfx(reward.amount);
        if (count == 0)
            return;
        var piece = (int)reward.amount / count;
        var icons = new List<Task>(count);
        for (var i = 0; i < count; i++)
        {
            long carried = i == count - 1 ? reward.amount - (long)piece * (count - 1) : piece;
            icons.Add(FlyResource(factory, reward, from, target, template, parent, i, carried, token));
        }
        await Task.WhenAll(icons).SuppressCancellation();
    }

    private static async Task FlyResource(
        IFactory factory,
        ItemAmount reward,
        Vector3 from,
        IItemFlyTarget target,
        string template,
        Node parent,
        int index,
        long amount,
        CancellationToken token
    )
    {
        if (await CreateResourceVfx(template, parent, index, token) is not { } icon)
            return;
        _resourceVfxAmount++;
        try
        {
            if (token.IsCancellationRequested)
            {
                Assets.Destroy(icon);
                return;
            }
            await PlayAnim(factory, icon, reward, from, target, index, amount, token);
        }
        finally
        {
            DecResourceVfxAmount();
        }
    }

    private static async Task<Node?> CreateResourceVfx(string template, Node parent, int index, CancellationToken token)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(token);
        var (cancelled, icon) = await Assets
            .RequestAsync(template, new Assets.Params(Activate: true, Parent: null, CanBeNull: true), cts)
            .SuppressCancellation();
        if (cancelled || icon is null || parent.IsDestroyed || token.IsCancellationRequested)
        {
            if (icon is not null)
                Assets.Destroy(icon);
            return null;
        }
        icon.SetParent(parent, keepWorldPosition: false);
        if (index >= 0 && icon.GetComponentInChildren<SpriteRenderer>(includeInactive: true) is { } renderer)
            renderer.SortingOrder = ++_globalSortingIndex;
        return icon;
    }

    private static void DecResourceVfxAmount()
    {
        _resourceVfxAmount--;
        if (_resourceVfxAmount > 0)
            return;
        _resourceVfxAmount = 0;
        _globalSortingIndex = 0;
    }

    private static async Task<Node?> CreateItemVfx(
        IConfigs configs,
        ItemAmount reward,
        string template,
        Node parent,
        CancellationToken token
    )
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(token);
        var prms = new Assets.Params(Activate: true, Parent: parent, WorldPositionStays: false);
        var (cancelled, icon) = await Assets.RequestAsync(template, prms, cts).SuppressCancellation();
        if (cancelled || icon is null)
            return null;
        if (token.IsCancellationRequested)
        {
            Assets.Release(icon);
            return null;
        }
        icon.LocalScale = Vector3.One;
        if (icon.GetComponent<RewardVFXItemModelHolder>() is { } holder)
            holder.SetViewModel(new RewardVFXItemModel(configs, reward), false);
        return icon;
    }

    private static Task PlayAnim(
        IFactory factory,
        Node icon,
        ItemAmount reward,
        Vector3 from,
        IItemFlyTarget target,
        int index,
        long? amountOverride,
        CancellationToken token
    )
    {
        var amount = amountOverride ?? reward.amount;
        var protoId = reward.proto_id;
        target.TriggerFlyStart(protoId, amount);
        if (icon.GetComponent<RewardVFXItem>() is not { } item)
        {
            // An icon without its flight still has to land, or its counter would hold the amount back.
            target.TriggerFlyFinish(protoId, amount);
            Assets.Destroy(icon);
            return Task.CompletedTask;
        }
        void Hit()
        {
            if (token.IsCancellationRequested)
                return;
            target.TriggerFlyFinish(protoId, amount);
            if (!icon.IsDestroyed)
                icon.SetActive(false);
        }
        return item.Play(factory.Get<VfxManager>(), from, target.TargetTransform, index, Hit, token);
    }
}
