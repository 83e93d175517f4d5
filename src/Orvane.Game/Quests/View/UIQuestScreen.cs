using System.Globalization;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.UIComponents.Counters;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Widgets.Progress;

namespace Orvane.Game.Quests.View;

/// <summary>
/// The quest window's screen: the chapter's missions, the current one with its rewards and how much of its price
/// the player has, and the button that pays for it.
/// </summary>
[HeldBy("UIQuestScreenHolder")]
public sealed class UIQuestScreen : UIScreen, IViewModel, ICloseHandler
{
    public Property<string> TitleText { get; } = new();
    public Property<string> RewardText { get; } = new();
    public Property<string> MissionText { get; } = new();
    public Property<string> CharacterPrefab { get; } = new();
    public Property<string> ProgressText { get; } = new();
    public Property<string> ChapterText { get; } = new();
    public Property<int> MissionsAmount { get; } = new();
    public Property<bool> IsReady { get; } = new();

    /// <summary>
    /// The asker's bubble: the hammer of a mission the coins already pay for, or the coins it still waits for.
    /// </summary>
    public Property<string> BubbleSkin { get; } = new();
    public ViewModelList<Quest> Items { get; } = [];
    public ViewModelList<QuestReward> Rewards { get; } = [];

    public Text? Title;
    public UIAnchorProgressBar? _progressBar;
    public Button? CompleteButton;

    [Inject]
    private QuestsManager _quests = null!;

    [Inject]
    private ConfUIQuestLocalization _localization = null!;

    [Inject]
    private IConfigs _configs = null!;

    [Inject]
    private Rewards.RewardsProvider _rewardsProvider = null!;

    [InjectOptional]
    private ItemAmountWidgetRegistry? _counters = null;

    private bool _clickGuard;
    private bool _initialized;
    private long _shownMoney;

    public const string BuildSkin = "build";
    public const string CoinsSkin = "coins";

    /// <summary>Closes the window; the window sets it.</summary>
    public Action? CloseHandler { get; set; }

    public void Initialize(bool withAnimation)
    {
        TitleText.Value = _localization.title;
        if (Title is not null)
            Title.Value = TitleText.Value;
        RewardText.Value = _localization.reward;
        MissionText.Value = _quests.MissionName.Value ?? "";
        ShowMoney();
        CharacterPrefab.Value = _quests.CharacterPrefab.Value ?? "";
        if (_quests.CurGroup is { } group)
            Items.AddRange(group.Missions);
        if (_quests.CurMission is { } mission)
        {
            Rewards.AddRange(CheckRewards(mission.AllReward));
            ChapterText.Value = $"{_quests.GroupName.Value} · {mission.Index + 1} of {Items.Count}";
        }
        MissionsAmount.Value = Items.Count;
        ShowProgress(withAnimation);
        Node.GetComponent<UIQuestScreenHolder>()?.SetViewModel(this, false);
        _initialized = true;
    }

    // Coins still flying to the counter land while the window is open: the bar, its label and the button follow them.
    protected override void OnUpdate()
    {
        if (!_initialized || _clickGuard || UIQuestWidget.ShownMoney(_quests, _counters) == _shownMoney)
            return;
        ShowMoney();
        ShowProgress(withAnimation: true);
    }

    /// <summary>
    /// The coins counted against the price are those the coin counter shows, as on the town's mission bar: coins
    /// booked but still on their way neither fill the bar nor make the mission ready.
    /// </summary>
    private void ShowMoney()
    {
        _shownMoney = UIQuestWidget.ShownMoney(_quests, _counters);
        var price = (long)(_quests.CurMission?.PriceMoney ?? 0);
        IsReady.Value = _quests.IsReady.Value && _shownMoney >= price;
        BubbleSkin.Value = IsReady.Value ? BuildSkin : CoinsSkin;
        ProgressText.Value =
            Math.Min(price, _shownMoney).ToString(CultureInfo.InvariantCulture)
            + "/"
            + price.ToString(CultureInfo.InvariantCulture);
        if (CompleteButton is not null)
            CompleteButton.Interactable = IsReady.Value;
    }

    /// <summary>
    /// The rewards to show, each as the player will receive it: a story-quest stand-in shows what it stands for.
    /// A reward that resolves to nothing is left out.
    /// </summary>
    public List<QuestReward> CheckRewards(IReadOnlyList<QuestReward> rewards)
    {
        var shown = new List<QuestReward>();
        foreach (var reward in rewards)
            if (_rewardsProvider.GetReward(reward.Item) is { proto_id: not 0 } item)
                shown.Add(new QuestReward(item, QuestsExtensions.GetIconForQuestWindow(item, _configs)));
        return shown;
    }

    /// <summary>Pays for the mission once; the window closes whether or not it was ready.</summary>
    public void Action_ClickCompleteCurQuest()
    {
        if (_clickGuard)
            return;
        _clickGuard = true;
        _quests.CompleteCurQuest();
        CloseLater().Forget();
    }

    /// <summary>Explains how coins are earned; the quest window makes way for it.</summary>
    public void Action_ClickRulesCoins()
    {
        Orvane.Game.Rewards.UIRulesCoinsScreen.Open(Factory).Forget();
        CloseLater().Forget();
    }

    private async Task CloseLater()
    {
        await Frames.Next();
        CloseHandler?.Invoke();
    }

    /// <summary>
    /// The bar and the label on it both tell the coins held against the price, as the town's panel does; the
    /// chapter line above says how far through its chapter the story is.
    /// </summary>
    private void ShowProgress(bool withAnimation)
    {
        if (_progressBar is not { } bar)
            return;
        var price = (long)(_quests.CurMission?.PriceMoney ?? 0);
        bar.Progress = price == 0 ? 1f : Math.Clamp((float)_shownMoney / price, 0f, 1f);
        if (withAnimation)
            bar.TriggerAnimation();
        else
            bar.UpdateStaticData();
    }
}
