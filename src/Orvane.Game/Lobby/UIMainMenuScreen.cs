using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Board.EnergyShop;
using Orvane.Game.Quests;
using Orvane.Game.Quests.View;
using Orvane.Game.Shell.States;
using Orvane.Game.Sounds;
using Orvane.Game.Story;
using Orvane.Game.Story.Cutscenes;
using Orvane.Game.UIComponents.Counters;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Game.Windows;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Lobby;

/// <summary>The home screen over the town: the player's stocks, the current mission and the way to the board.</summary>
[HeldBy("UIMainMenuScreenHolder")]
public sealed class UIMainMenuScreen : UIScreen, IViewModel
{
    public const string TemplatePath = "lobby/main_menu";

    /// <summary>The whole UI layer, shown while <see cref="ShowUI"/> is true.</summary>
    public Node? Ui;
    public UIQuestWidget? QuestWidget;
    public UIQuestMarker? Markers;

    /// <summary>Where a paid mission's rewards start their flight.</summary>
    public Node? FlyVfxPosition;

    /// <summary>The two columns of event icons; the lobby drives their updates.</summary>
    public HomeScreenIconsManager? IconsManager;

    public Property<bool> EnableBilling { get; } = new();
    public Property<string> Debug_BgMusicText { get; } = new();
    public Property<bool> ShowUI { get; } = new();

    /// <summary>The parts of the UI layer only a developer run shows.</summary>
    private static readonly string[] DeveloperParts = ["Dev", "DevQuests"];

    private QuestsManager? _quests;
    private ItemAmountWidgetRegistry? _widgetRegistry;
    private bool _leaving;
    private bool _initialized;

    /// <summary>Wires the screen to the game once, when its window has opened.</summary>
    public void Initialize()
    {
        if (_initialized)
            return;
        _initialized = true;
        Node.GetComponent<UIMainMenuScreenHolder>()?.SetViewModel(this, false);
        ShowUI.OnValueChanged += ApplyShowUI;
        ShowUI.Value = true;
        EnableBilling.Value = true;
        _quests = Factory.Get<QuestsManager>();
        _widgetRegistry = Factory.Get<ItemAmountWidgetRegistry>();
        QuestWidget?.Bind(_quests, _widgetRegistry);
        _quests.OnCompleteCurQuest += OnCompleteCurQuest;
        Markers?.Init(Factory);
        if (Node.GetComponentsInChildren<Profile.PlayerAvatarHolder>().FirstOrDefault() is { } avatar)
            avatar.SetViewModel(Factory.Get<Profile.IProfileManager>().MyProfile, false);
        foreach (var icons in Node.GetComponentsInChildren<UIActivityIconManager>(includeInactive: true))
            icons.Init(Factory, []);
        // A cutscene that began before the window opened keeps the screen hidden until it ends.
        ShowUI.Value = !Factory.Get<CutscenePlayer>().IsPlaying;
        Debug_UpdateBgSoundName();
        foreach (var dev in DeveloperParts)
            Ui?.Find(dev)?.SetActive(Shell.DeveloperMode.Enabled);
        EventBus.Subscribe<PlayNextMusicEvent>(OnPlayNextMusicEvent);
        EventBus.Subscribe<MusicChangedEvent>(OnMusicChangedEvent);
    }

    /// <summary>Makes every registered counter read its amount again; nothing once the screen is gone.</summary>
    public void UpdateResourcesWidgets()
    {
        if (!IsDestroyed)
            _widgetRegistry?.SyncAllWidgets();
    }

    public void OnRelease()
    {
        if (_quests is not null)
            _quests.OnCompleteCurQuest -= OnCompleteCurQuest;
        EventBus.Unsubscribe<PlayNextMusicEvent>(OnPlayNextMusicEvent);
        EventBus.Unsubscribe<MusicChangedEvent>(OnMusicChangedEvent);
    }

    /// <summary>Goes to the board; a second click while the change runs is ignored.</summary>
    public void Click_GoMerge()
    {
        if (_leaving)
            return;
        _leaving = true;
        Factory.Get<GameplayStateMachine>().EnterAsync<M2State>(waitOpenSplash: true).Forget();
    }

    public void Click_ShowQuest()
    {
        if (Factory.Get<ICutscenePlayer>().IsPlaying != true)
            UIQuestWindow.OpenAsync(Factory).Forget();
    }

    /// <summary>The player's own page; the very first time it asks for a nickname first.</summary>
    public void Click_AvatarSpot() =>
        Orvane.Game.Windows.UIWindowExtensions.ShowPlayerProfileWindowAsync(Factory).Forget();

    public void Action_ClickSettings() => PlayerSettings.SettingsWindow.Open(Factory);

    public void ShowDebugPanel() => Tweaks.UIDebugTweakerWindow.OpenAsync(Factory).Forget();

    /// <summary>The developer's list of chapters and missions, to jump the story to any mission.</summary>
    public void ShowDebugQuestWindow() => Tweaks.DebugQuestWindow.OpenAsync(Factory).Forget();

    public void Action_ClickEnergyShop() => UIM2EnergyShopWindow.OpenAsync(Factory, UpdateResourcesWidgets).Forget();

    /// <summary>The plus of the coins and gems: the shop, opened even while the store is still getting ready.</summary>
    public void Click_Shop()
    {
        if (EnableBilling.Value)
            Orvane.Game.Windows.UIWindowExtensions.TryShowBillingWindowAsync(Factory, true, null).Forget();
    }

    protected override void OnEnabled() => _leaving = false;

    protected override void OnDestroyed() => OnRelease();

    private void ApplyShowUI() => Ui?.SetActive(ShowUI.Value);

    // The rewards fly as they were paid: a story-quest stand-in flies as what it stood for, the running tale's reward
    // or its base, as the quest window showed it.
    private void OnCompleteCurQuest(Quest quest, bool groupChange)
    {
        var provider = Factory.Get<Orvane.Game.Rewards.RewardsProvider>();
        var rewards = new List<ItemAmount>();
        foreach (var reward in quest.AllReward)
            if (provider.GetReward(reward.Item) is { proto_id: not 0 } paid)
                rewards.Add(new ItemAmount { proto_id = paid.proto_id, amount = paid.amount });
        CompleteCurrentQuestAsync(rewards).Forget();
    }

    private async Task CompleteCurrentQuestAsync(List<ItemAmount> rewards)
    {
        var origin = FlyVfxPosition ?? Node;
        var from = origin.GetComponent<RectTransform>() is { } rect
            ? new System.Numerics.Vector3(rect.WorldRect.Center, 0)
            : origin.Position;
        await RewardsVFX.FlyRewards(
            Factory,
            rewards,
            from,
            EnumRewardPathSourceType.Default,
            EnumFlyRewardContext.CompleteQuest
        );
        UpdateResourcesWidgets();
    }

    private void OnPlayNextMusicEvent(PlayNextMusicEvent _) => Debug_UpdateBgSoundName();

    private void OnMusicChangedEvent(MusicChangedEvent _) => Debug_UpdateBgSoundName();

    private void Debug_UpdateBgSoundName()
    {
        var musicOn = Factory.Find<PlayerSettings.SettingsViewModel>()?.IsMusicOn ?? false;
        // The track's own name, as the board shows it.
        Debug_BgMusicText.Value = musicOn ? Factory.Find<BackgroundMusicManager>()?.GetCurrentTrackName() ?? "" : "";
    }
}
