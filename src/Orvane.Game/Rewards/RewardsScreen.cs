using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Rewards.Chests;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Game.Windows;
using Orvane.UIKit.Tweens;

namespace Orvane.Game.Rewards;

/// <summary>
/// The reward window's screen: it fades the window out, opens the chest and flies its items out, and launches every
/// shown reward to its target.
/// </summary>
public sealed class RewardsScreen : UIScreen
{
    public ChestPlaceholderView? chestPlaceholder;
    public RewardsWidgetView? eventRewardsWidgetView;
    public CanvasGroup? rootCanvasGroup;
    public CanvasGroup? backplateCanvasGroup;
    public float showChestRewardsDelay = 0.3f;
    public TweenScenarioPlayer? tweenScenarioPlayer;
    public string OpenStarterBonusScenario = "";

    /// <summary>Every active reward widget under the screen, wherever it stands: list, big reward or chest slot.</summary>
    public IReadOnlyList<AbstractRewardWidget> GetRewardsWidgets() =>
        Node.GetComponentsInChildren<AbstractRewardWidget>().Where(w => w.Node.ActiveInHierarchy).ToList();

    public void SetEventRewardPrefabSource(IRewardPrefabSource source)
    {
        eventRewardsWidgetView?.SetCustomRewardPrefabSource(source);
        chestPlaceholder?.SetRewardPrefabSource(source);
    }

    public void AnimShow(string scenarioName) => tweenScenarioPlayer?.PlayScenarioByName(scenarioName);

    public void AnimateOpenChest() => chestPlaceholder?.OpenChest();

    /// <summary>After the screen's pause, the chest's items fly out of it along their arcs.</summary>
    public async Task AnimateChestRewards(CancellationToken token)
    {
        await Frames.Delay(showChestRewardsDelay, token).SuppressCancellation();
        if (token.IsCancellationRequested || chestPlaceholder is null)
            return;
        await chestPlaceholder.AnimateRewards(token);
    }

    /// <summary>Fades both layers out together; at once when the template has neither.</summary>
    public async Task Hide(CancellationToken token, float duration)
    {
        if (rootCanvasGroup is null || backplateCanvasGroup is null)
            return;
        var root = rootCanvasGroup.Alpha;
        var backplate = backplateCanvasGroup.Alpha;
        for (var t = 0f; t < duration && !token.IsCancellationRequested; t += World?.Time.DeltaTime ?? duration)
        {
            var k = 1 - t / duration;
            rootCanvasGroup.Alpha = root * k;
            backplateCanvasGroup.Alpha = backplate * k;
            await Frames.Next(token).SuppressCancellation();
        }
        if (!token.IsCancellationRequested)
            rootCanvasGroup.Alpha = backplateCanvasGroup.Alpha = 0;
    }

    /// <summary>Every shown reward flies to its target, or to the counters overlay, while the window fades.</summary>
    public async Task LaunchRewards(
        string claimPrefab,
        IItemFlyTargetResolver? targetResolver,
        bool flyRewardsToOverlayCounters,
        CancellationToken cancellationToken
    )
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, Node.DestroyToken);
        Hide(linked.Token, 0.35f).Forget();
        var widgets = GetRewardsWidgets();
        if (widgets.Count == 0)
            return;
        var flights = widgets.Select(w =>
            flyRewardsToOverlayCounters
                ? RewardsVFX.FlyRewardToOverlayCounters(Factory, w, linked.Token, claimPrefab)
                : RewardsVFX.FlyReward(Factory, w, targetResolver, claimPrefab).WaitAsync(linked.Token)
        );
        await Task.WhenAll(flights).WaitAsync(linked.Token).SuppressCancellation();
    }
}
