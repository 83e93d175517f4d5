using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Rewards;

/// <summary>The reward window's screen: lays out a cell for each reward, fades out and launches the rewards.</summary>
public sealed class RewardsScreen : UIScreen
{
    public const string RewardCellTemplate = "common/reward_cell";

    public CanvasGroup? RootCanvasGroup;
    public CanvasGroup? BackplateCanvasGroup;
    public Node? RewardsRow;
    public Node? BigRewardRow;

    private readonly List<(Node Cell, ItemAmount Reward)> _cells = [];

    /// <summary>The shown rewards' cells, in the order they stand.</summary>
    public IReadOnlyList<(Node Cell, ItemAmount Reward)> GetRewardsWidgets() => _cells;

    public void Show(RewardsWindow window)
    {
        Node.GetComponent<RewardsWindowViewModelHolder>()?.SetViewModel(window, false);
        var row = window.IsSingleBigReward.Value && BigRewardRow is not null ? BigRewardRow : RewardsRow;
        if (row is null || World is not { } world)
            return;
        var configs = Factory.Get<IConfigs>();
        foreach (var reward in window.Rewards.Value)
        {
            var cell = world.Assets.Instantiate(RewardCellTemplate, row);
            if (world.Assets.Sprite(Icon(configs, reward.ProtoId)) is { } sprite)
                cell.Find("Icon")!.GetComponent<Image>()!.Sprite = sprite;
            cell.Find("Amount")!.GetComponent<Text>()!.Value = "x" + reward.Amount;
            _cells.Add((cell, new ItemAmount { proto_id = reward.ProtoId, amount = reward.Amount }));
        }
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
        if (_cells.Count == 0)
            return;
        var flights = _cells.Select(c =>
            RewardsVFX.FlyRewards(
                Factory,
                [c.Reward],
                CellPoint(c.Cell),
                EnumRewardPathSourceType.Default,
                EnumFlyRewardContext.CompleteQuest,
                targetResolver
            )
        );
        await Task.WhenAll(flights).WaitAsync(linked.Token).SuppressCancellation();
    }

    private static Vector3 CellPoint(Node cell) =>
        cell.GetComponent<RectTransform>() is { } rect ? new Vector3(rect.WorldRect.Center, 0) : cell.Position;

    private static string Icon(IConfigs configs, uint protoId) =>
        configs.Find<ProtoItem>(protoId)?.icon is { Length: > 0 } icon
            ? icon
            : configs.Find<ProtoM2Item>(protoId)?.skin.EnsureIcon() ?? "";
}
