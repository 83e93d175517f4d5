using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Rewards;

/// <summary>The reward window's screen: its reward list shows a widget for each reward; it fades out and launches them.</summary>
public sealed class RewardsScreen : UIScreen
{
    public CanvasGroup? RootCanvasGroup;
    public CanvasGroup? BackplateCanvasGroup;
    public RewardsWidgetView? RewardsList;

    /// <summary>The shown rewards' widgets, in the order they stand.</summary>
    public IReadOnlyList<AbstractRewardWidget> GetRewardsWidgets() => RewardsList?.RewardViews ?? [];

    /// <summary>Binds the window; the reward templates come from the window's own map when it names them.</summary>
    public void Show(RewardsWindow window, ConfUIWindowItemsPrefab prefabs)
    {
        RewardsList?.SetCustomRewardPrefabSource(new UIWindowItemsPrefabSource(prefabs));
        Node.GetComponent<RewardsWindowViewModelHolder>()?.SetViewModel(window, false);
    }

    /// <summary>Fades both layers out together; at once when the template has neither.</summary>
    public async Task Hide(CancellationToken token, float duration)
    {
        if (RootCanvasGroup is null || BackplateCanvasGroup is null)
            return;
        var start = RootCanvasGroup.Alpha;
        for (var t = 0f; t < duration && !token.IsCancellationRequested; t += World?.Time.DeltaTime ?? duration)
        {
            RootCanvasGroup.Alpha = BackplateCanvasGroup.Alpha = start * (1 - t / duration);
            await Frames.Next(token).SuppressCancellation();
        }
        if (!token.IsCancellationRequested)
            RootCanvasGroup.Alpha = BackplateCanvasGroup.Alpha = 0;
    }

    /// <summary>Every shown reward flies from its cell to its target while the window fades.</summary>
    public async Task LaunchRewards(IItemFlyTargetResolver? targetResolver, CancellationToken token)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(token, Node.DestroyToken);
        Hide(linked.Token, 0.35f).Forget();
        var widgets = GetRewardsWidgets();
        if (widgets.Count == 0)
            return;
        var flights = widgets.Select(w =>
            RewardsVFX.FlyRewards(
                Factory,
                [new ItemAmount { proto_id = w.ProtoId, amount = w.Amount }],
                CellPoint(w.Node),
                EnumRewardPathSourceType.Default,
                EnumFlyRewardContext.CompleteQuest,
                targetResolver
            )
        );
        await Task.WhenAll(flights).WaitAsync(linked.Token).SuppressCancellation();
    }

    private static Vector3 CellPoint(Node cell) =>
        cell.GetComponent<RectTransform>() is { } rect ? new Vector3(rect.WorldRect.Center, 0) : cell.Position;
}
