using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Levels;

/// <summary>The new level window's screen: the level reached, its rewards and a tap to go on.</summary>
public sealed class UINewLevelScreen : UIScreen, IViewModel, ICloseHandler
{
    public const string RewardCellTemplate = "common/reward_cell";

    public Property<string> TitleText { get; } = new();
    public Property<string> RewardText { get; } = new();
    public Property<string> TapToContinueText { get; } = new();
    public Property<string> LevelText { get; } = new();
    public Property<uint> RewardCount { get; } = new();
    public Property<List<ItemAmount>> Rewards { get; } = new();

    public Node? RewardsRow;
    public Node? RewardsBlock;

    [Inject]
    private ConfUINewLevelLocalization _localization = null!;

    [Inject]
    private IConfigs _configs = null!;

    private bool _closing;

    public Action? CloseHandler { get; set; }

    public void Initialize(long nextLevel, IReadOnlyList<ItemAmount> rewards)
    {
        TitleText.Value = _localization.title;
        RewardText.Value = _localization.reward;
        TapToContinueText.Value = _localization.tap_to_continue;
        LevelText.Value = nextLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _closing = false;
        Rewards.Value = [.. rewards];
        RewardCount.Value = (uint)rewards.Count;
        ShowRewards();
        Node.GetComponent<UINewLevelScreenHolder>()?.SetViewModel(this, false);
    }

    [BindableMethod]
    public void Action_ClickClose() => BeginClose();

    /// <summary>Starts the close once; later taps and the back key do nothing more.</summary>
    public void BeginClose()
    {
        if (!_closing)
            AnimHide().Forget();
        _closing = true;
    }

    private async Task AnimHide()
    {
        if (Node.IsDestroyed)
            return;
        await Frames.Next(Node.DestroyToken).SuppressCancellation();
        if (!Node.IsDestroyed)
            CloseHandler?.Invoke();
    }

    private void ShowRewards()
    {
        RewardsBlock?.SetActive(Rewards.Value.Count > 0);
        if (RewardsRow is null || World is not { } world)
            return;
        foreach (var reward in Rewards.Value)
        {
            var cell = world.Assets.Instantiate(RewardCellTemplate, RewardsRow);
            var icon = _configs.Find<ProtoItem>(reward.proto_id)?.icon ?? "";
            if (world.Assets.Sprite(icon) is { } sprite)
                cell.Find("Icon")!.GetComponent<Image>()!.Sprite = sprite;
            cell.Find("Amount")!.GetComponent<Text>()!.Value = "x" + reward.amount;
        }
    }
}

/// <summary>The new level window's holder, through which its template binds the screen.</summary>
public sealed class UINewLevelScreenHolder : ModelHolder<UINewLevelScreen>;
