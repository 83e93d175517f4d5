using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.Quests;
using Orvane.Game.Shell.States;
using Orvane.Game.Story;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Game.Windows;
using Orvane.Schema;

namespace Orvane.Game.Lobby;

/// <summary>The home screen over the town: the player's stocks, the current mission and the way to the board.</summary>
public sealed class UIMainMenuScreen : UIScreen
{
    public const string TemplatePath = "lobby/main_menu";

    /// <summary>The whole UI layer, hidden while a cutscene plays.</summary>
    public Node? Ui;
    public UIQuestWidget? QuestWidget;
    public UIQuestMarker? Markers;

    private IFactory? _factory;
    private ICutscenePlayer? _cutscenePlayer;
    private QuestsManager? _quests;
    private bool _leaving;

    public override void Init(IFactory factory, IReadOnlyList<object>? deps)
    {
        base.Init(factory, deps);
        Setup(factory);
    }

    public void Setup(IFactory factory)
    {
        _factory = factory;
        _quests = factory.Get<QuestsManager>();
        QuestWidget?.Bind(_quests);
        Markers?.Init(factory);
        foreach (var icons in Node.GetComponentsInChildren<UIActivityIconManager>(includeInactive: true))
            icons.Init(factory, []);
        _cutscenePlayer = factory.Get<ICutscenePlayer>();
        _cutscenePlayer.OnCutsceneBegin += OnCutsceneBegin;
        _cutscenePlayer.OnCutsceneFinish += OnCutsceneFinish;
        SetVisibility(!_cutscenePlayer.IsPlaying);
    }

    public void SetVisibility(bool state) => Ui?.SetActive(state);

    /// <summary>Goes to the board; a second click while the change runs is ignored.</summary>
    public void Action_ClickPlay()
    {
        if (_leaving || _factory is null)
            return;
        _leaving = true;
        _factory.Get<GameplayStateMachine>().EnterAsync<M2State>(waitOpenSplash: true).Forget();
    }

    public void Click_ShowQuest()
    {
        if (_factory is not null && _cutscenePlayer?.IsPlaying != true)
            UIQuestWindow.OpenAsync(_factory).Forget();
    }

    protected override void OnDestroyed()
    {
        if (_cutscenePlayer is null)
            return;
        _cutscenePlayer.OnCutsceneBegin -= OnCutsceneBegin;
        _cutscenePlayer.OnCutsceneFinish -= OnCutsceneFinish;
    }

    private void OnCutsceneBegin() => SetVisibility(false);

    private void OnCutsceneFinish() => SetVisibility(true);
}
