using System.Numerics;
using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Activities.Parts;
using Orvane.Game.Economy;
using Orvane.Game.Lobby;
using Orvane.Game.Shell;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Animators;
using Orvane.UIKit.Windows;

namespace Orvane.Game.UIComponents.Rewards;

// The fly-out's forms that need counters wherever the player is, the flight of a shown reward widget and the lift of
// an event's item to its icon.
public static partial class RewardsVFX
{
    // A copied reward widget has no flight of its own; it crosses in this long.
    private const float WidgetFlightSeconds = 0.6f;

    private static bool _waitLoadingOverlayScreen;

    /// <summary>
    /// Flies the rewards to the resource counters wherever the player is: when no window has claimed them all for
    /// itself, the counters overlay comes up for the flight and goes again after the last one has landed.
    /// </summary>
    public static async Task FlyRewardsToOverlayCounters(
        IFactory factory,
        IReadOnlyList<ItemAmount> rewards,
        Vector3 from,
        EnumRewardPathSourceType pathSourceType,
        EnumFlyRewardContext flyRewardContext,
        CancellationToken token
    )
    {
        if (rewards.All(r => IsTakenByCustomResolver(r.proto_id)))
        {
            await FlyRewards(factory, rewards, from, pathSourceType, flyRewardContext).WaitAsync(token);
            return;
        }
        if (await GetOverlayScreen(factory, token) is not { } screen)
            return;
        var held = false;
        try
        {
            screen.SetHolderState(true);
            held = true;
            await FlyRewards(factory, rewards, from, pathSourceType, flyRewardContext, screen.ItemFlyTargetResolver)
                .WaitAsync(screen.DestroyToken)
                .SuppressCancellation();
        }
        finally
        {
            if (held && !screen.IsDestroyed)
                screen.SetHolderState(false);
        }
    }

    /// <summary>The same for one shown reward widget: a window that claims its prototype takes it, else the overlay.</summary>
    public static async Task FlyRewardToOverlayCounters(
        IFactory factory,
        AbstractRewardWidget rewardWidget,
        CancellationToken token,
        string claimPrefab = ""
    )
    {
        if (RewardsCustomResolvers.FirstOrDefault(e => e.Value.Contains(rewardWidget.ProtoId)).Key is { } custom)
        {
            await FlyReward(factory, rewardWidget, custom, claimPrefab).WaitAsync(token);
            return;
        }
        if (await GetOverlayScreen(factory, token) is not { } screen)
            return;
        var held = false;
        try
        {
            screen.SetHolderState(true);
            held = true;
            await FlyReward(factory, rewardWidget, screen.ItemFlyTargetResolver, claimPrefab)
                .WaitAsync(screen.DestroyToken)
                .SuppressCancellation();
        }
        finally
        {
            if (held && !screen.IsDestroyed)
                screen.SetHolderState(false);
        }
    }

    /// <summary>
    /// Flies what a reward widget shows to its target: a resource as its small icons from where the widget stands,
    /// anything else as a copy of the widget. Without a target the claim effect, when one is named, plays in place.
    /// </summary>
    public static async Task FlyReward(
        IFactory factory,
        AbstractRewardWidget rewardWidget,
        IItemFlyTargetResolver? resolver = null,
        string claimPrefab = ""
    )
    {
        resolver ??= GetFlyTargetResolver(factory);
        if (resolver is null || rewardWidget.IsDestroyed)
            return;
        if (resolver.Resolve(rewardWidget.ProtoId) is not { } target)
        {
            if (!string.IsNullOrEmpty(claimPrefab))
                rewardWidget.PlayClaimRewardVfx(
                    claimPrefab,
                    resolver.Transform?.GetComponent<RectTransform>(),
                    Vector3.Zero,
                    resolver.Token
                );
            return;
        }
        var configs = factory.Get<IConfigs>();
        var reward = factory
            .Get<IActivityManager>()
            .ReplacePolymorphProto(configs, rewardWidget.ProtoId, rewardWidget.Amount);
        var token = resolver.Token;
        var from = rewardWidget.Node.Position;
        if (IsResource(factory, reward.proto_id))
        {
            var template = factory
                .Get<RewardPathSourceManager>()
                .Get(EnumRewardPathSourceType.Default)
                .GetPath(reward.proto_id)
                ?? "";
            if (resolver.Transform is { } parent)
                await AnimSeveralIdenticalResources(factory, reward, from, target, template, parent, token);
            return;
        }
        var copy = MakeFlyingGraphic(rewardWidget);
        await PlayAnim(factory, copy, reward, copy.Position, target, 0, null, token);
    }

    /// <summary>Lifts an event's item from the board to the event's icon, telling the event as it leaves and lands.</summary>
    public static async Task LiftupRewards(IFactory factory, IActivity? activity, ItemAmount reward, Vector3 from)
    {
        if (activity?.Parts.OfType<IActivityResourceMap>().FirstOrDefault() is not { } resources)
            return;
        if (GetFlyTargetResolver(factory) is not { Transform: { IsDestroyed: false } parent } resolver)
            return;
        if (resolver.Resolve(reward.proto_id) is not { } target)
            return;
        var token = resolver.Token;
        if (resources.GetVFX(reward.proto_id) is not { path.Length: > 0 } vfx)
            return;
        if (await CreateResourceVfx(vfx.path, parent, -1, token) is not { } icon)
            return;
        if (token.IsCancellationRequested)
        {
            Assets.Destroy(icon);
            return;
        }
        var listener = activity.Parts.OfType<IActivityItemFlyListener>().FirstOrDefault();
        listener?.OnFlyStart(reward.proto_id, reward.amount);
        icon.GetComponent<RewardVFXItemModelHolder>()
            ?.SetViewModel(new RewardVFXItemModel(factory.Get<IConfigs>(), reward), false);
        if (icon.GetComponent<RewardVFXItem>() is not { } item)
        {
            listener?.OnFlyFinish(reward.proto_id, reward.amount);
            Assets.Destroy(icon);
            return;
        }
        void Hit()
        {
            if (token.IsCancellationRequested)
                return;
            listener?.OnFlyFinish(reward.proto_id, reward.amount);
            if (!icon.IsDestroyed)
                icon.SetActive(false);
        }
        await item.Play(factory.Get<VfxManager>(), from, target.TargetTransform, 0, Hit, token);
    }

    private static bool IsTakenByCustomResolver(uint protoId) =>
        RewardsCustomResolvers.Values.Any(ids => ids.Contains(protoId));

    /// <summary>
    /// The counters overlay, found or opened. Callers that come while one of them is opening it wait their turn;
    /// only the caller that took the turn gives it back, so a waiter that gives up cannot let a second one open.
    /// </summary>
    private static async Task<UILobbyCountersOverlayScreen?> GetOverlayScreen(IFactory factory, CancellationToken token)
    {
        var holding = false;
        UILobbyCountersOverlayScreen? screen = null;
        try
        {
            while (_waitLoadingOverlayScreen)
                await Frames.Next(token);
            _waitLoadingOverlayScreen = true;
            holding = true;
            screen = FindOverlayScreen(factory);
            if (screen is null)
            {
                var (energy, money, crystals) = ReadCounters(factory);
                var conf = factory.Get<IConfigs>().Get<ConfUIWindow>(LobbyCountersScreenConfig);
                var window = await UIFromConfWindow<UILobbyCountersOverlayScreen>
                    .OpenAsync(factory, conf, [])
                    .WaitAsync(token);
                screen = window?.Visuals?.GetComponent<UILobbyCountersOverlayScreen>();
                screen?.Setup(energy, money, crystals);
            }
        }
        catch (OperationCanceledException) { }
        finally
        {
            if (holding)
                _waitLoadingOverlayScreen = false;
        }
        return screen;
    }

    // An overlay that has closed itself takes no more holders; the next flight opens a new one.
    private static UILobbyCountersOverlayScreen? FindOverlayScreen(IFactory factory)
    {
        if (factory.Find<UI>() is not { } ui)
            return null;
        using var screens = ui.FindComponents<UILobbyCountersOverlayScreen>();
        foreach (var screen in screens)
            if (screen is { IsDestroyed: false, IsClosed: false })
                return screen;
        return null;
    }

    private static (long Energy, long Money, long Crystals) ReadCounters(IFactory factory)
    {
        if (factory.GetIfBound<ConfStockMap>() is not { } map || factory.GetIfBound<IInventory>() is not { } stock)
            return (0, 0, 0);
        // Free and bought crystals may be one item, which the crystal counter then shows once.
        var crystals = stock.Amount(map.crystal);
        if (map.crystal_paid != map.crystal)
            crystals += stock.Amount(map.crystal_paid);
        return (stock.Amount(map.energy), stock.Amount(map.money), crystals);
    }

    // A copy of the widget, placed where it stands under its screen's root, that flies in its place.
    private static Node MakeFlyingGraphic(AbstractRewardWidget widget)
    {
        var parent = widget.Node.GetComponentInParent<UIScreenBase>(includeInactive: true)?.Node ?? widget.Node.Parent;
        var copy = widget.Node.Clone(parent, keepWorldPosition: true);
        // The copy already shows the widget's picture, so it takes its own reference to it without stopping the
        // frame: several rewards start flying together, and another's template may still be loading.
        foreach (
            var icon in copy.GetComponentsInChildren<Orvane.UIKit.Views.Images.SpriteRefImageView>(
                includeInactive: true
            )
        )
            icon._useAsyncRequest = true;
        if (copy.GetComponent<AbstractRewardWidget>() is { } copied && widget is Orvane.UIKit.Mvvm.IViewModel model)
            copied.SetViewModel(model, false);
        if (copy.GetComponent<RewardVFXItem>() is null)
        {
            var flight = new RewardVFXItem { Amplitude = 0 };
            flight._movementToTargetSettings.Duration = WidgetFlightSeconds;
            copy.AddComponent(flight);
        }
        return copy;
    }
}
