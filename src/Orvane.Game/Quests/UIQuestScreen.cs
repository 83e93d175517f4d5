/*
 * Shows a snapshot of the current mission. Inject must come first; Initialize then copies the
 * manager's values into the bindable properties and lists, and Show writes those to whichever UI
 * parts are assigned. Nothing here subscribes to the manager, so later changes of balance or
 * mission do not reach an open screen. Pressing the pay button hands over to CompleteCurQuest and
 * closes the window a frame later.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Quests;

/// <summary>
/// The quest window's screen: the chapter's missions, the current one with its rewards and how much of its price
/// the player has, and the button that pays for it.
/// </summary>
public sealed class UIQuestScreen : Component, IViewModel
{
    public readonly Property<string> TitleText = new();
    public readonly Property<string> RewardText = new();
    public readonly Property<string> MissionText = new();
    public readonly Property<string> CharacterPrefab = new();
    public readonly Property<string> ProgressText = new();
    public readonly Property<int> MissionsAmount = new();
    public readonly Property<bool> IsReady = new();
    public readonly ViewModelList<Quest> Items = [];
    public readonly ViewModelList<QuestReward> Rewards = [];

    public Text? Title;
    public Text? RewardLabel;
    public Text? Mission;
    public Text? Progress;
    public Text? Chapter;
    public Image? ProgressFill;
    public Button? CompleteButton;
    public Node? RewardsRow;
    public Node? Portrait;

    private QuestsManager? _quests;
    private IConfigs? _configs;
    /// <summary>
    /// Set by the first press of the pay button and not reset, so one screen sends at most one
    /// payment request.
    /// </summary>
    private bool _clickGuard;

    /// <summary>Closes the window; set by whoever opened it.</summary>
    public Action? CloseHandler;

    public void Inject(QuestsManager quests, IConfigs configs)
    {
        _quests = quests;
        _configs = configs;
    }

    public void Initialize(ConfUIQuestLocalization localization)
    {
        // Fails early when Inject was not called.
        var quests = _quests ?? throw new InvalidOperationException("the quest screen has no quests");
        TitleText.Value = localization.title;
        RewardText.Value = localization.reward;
        MissionText.Value = quests.MissionName.Value ?? "";
        IsReady.Value = quests.IsReady.Value;
        ProgressText.Value = quests.ProgressText.Value ?? "";
        CharacterPrefab.Value = quests.CharacterPrefab.Value ?? "";
        // The lists are appended to, not replaced, so Initialize is meant to run once per screen.
        if (quests.CurGroup is { } group)
            Items.AddRange(group.Missions);
        if (quests.CurMission is { } mission)
            Rewards.AddRange(CheckRewards(mission.AllReward));
        // Counted after Items is filled; Show uses it for the chapter line.
        MissionsAmount.Value = Items.Count;
        Show(quests);
    }

    /// <summary>The rewards to show; a reward that resolves to nothing is left out.</summary>
    public List<QuestReward> CheckRewards(IReadOnlyList<QuestReward> rewards)
    {
        var shown = new List<QuestReward>();
        foreach (var reward in rewards)
        {
            if (reward.Item.proto_id == 0)
                continue;
            // A new reward carries the window's icon, so the mission's own reward object is left
            // as it is. The icon lookup needs the configs from Inject.
            shown.Add(new QuestReward(reward.Item, QuestsExtensions.GetIconForQuestWindow(reward.Item, _configs!)));
        }
        return shown;
    }

    /// <summary>Pays for the mission once; the window closes whether or not it was ready.</summary>
    public void Action_ClickCompleteCurQuest()
    {
        if (_clickGuard)
            return;
        _clickGuard = true;
        // Returns without waiting for a cutscene, so the window can close while it plays and the
        // payment follows at its end.
        _quests?.CompleteCurQuest();
        CloseLater().Forget();
    }

    public void Action_ClickClose() => CloseLater().Forget();

    private async Task CloseLater()
    {
        // Waiting a frame lets the click finish before the handler takes the window down.
        await Frames.Next();
        CloseHandler?.Invoke();
    }

    private void Show(QuestsManager quests)
    {
        if (Title is not null)
            Title.Value = TitleText.Value ?? "";
        if (RewardLabel is not null)
            RewardLabel.Value = RewardText.Value ?? "";
        if (Mission is not null)
            Mission.Value = MissionText.Value ?? "";
        if (Progress is not null)
            Progress.Value = ProgressText.Value ?? "";
        // The index starts at 0, so the third of five missions reads "3 of 5".
        if (Chapter is not null && quests.CurMission is { } mission)
            Chapter.Value = $"{quests.GroupName.Value} · {mission.Index + 1} of {MissionsAmount.Value}";
        if (CompleteButton is not null)
            CompleteButton.Interactable = IsReady.Value;
        ShowProgress(quests);
        ShowRewards();
    }

    private void ShowProgress(QuestsManager quests)
    {
        if (ProgressFill?.Node.GetComponent<RectTransform>() is not { } fill || quests.CurMission is not { } mission)
            return;
        var share = mission.PriceMoney == 0 ? 1f : Math.Clamp((float)quests.MoneyBalance / mission.PriceMoney, 0, 1);
        // The present width is taken as the full one, so a second call would scale an already
        // scaled bar. For a width of 300 and a price of 200, a balance of 50 gives 75, while a
        // balance of 10 gives 15, which is raised to the minimum of 36.
        fill.SizeDelta = new System.Numerics.Vector2(Math.Max(36, fill.SizeDelta.X * share), fill.SizeDelta.Y);
    }

    /// <summary>
    /// Adds one cell per reward to the row without clearing it, and needs the screen to be in a
    /// world, whose assets supply the template and the sprites.
    /// </summary>
    private void ShowRewards()
    {
        if (RewardsRow is null || World is not { } world)
            return;
        foreach (var reward in Rewards)
        {
            var cell = world.Assets.Instantiate(RewardCellTemplate, RewardsRow);
            // The template's own icon stays when the sprite or the Icon child is not found.
            if (
                world.Assets.Sprite(reward.Image.Value ?? "") is { } sprite
                && cell.Find("Icon")?.GetComponent<Image>() is { } icon
            )
                icon.Sprite = sprite;
            if (cell.Find("Amount")?.GetComponent<Text>() is { } amount)
                amount.Value = "x" + reward.Amount.Value;
        }
    }

    public const string RewardCellTemplate = "common/reward_cell";
}
