using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Windows;
using Orvane.Game.Shell.States;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities.EventBoard;

/// <summary>
/// The way into the event board: its icon opens the board window (from the town; the main board is left first) and
/// its chains button opens the chains window. Without one of the parts it needs it stays shut for good.
/// </summary>
[ActivityPart(typeof(ProtoActivityM2Event))]
public sealed class ActivityM2Event : IActivityPart, IViewModel
{
    private readonly IFactory _factory;
    private ActivityM2Part? _m2Part;
    private ActivityM2Sequences? _sequencesPart;
    private ActivityWindowsByConfigsPart? _windowsPart;
    private ActivityFinish? _finishPart;
    private bool _deprecated;

    public ActivityM2Event(IActivity activity, ProtoActivityM2Event proto, IFactory factory, IConfigs configs)
    {
        Activity = activity;
        Proto = proto;
        _factory = factory;
        // A board event without its window cannot be played: the content is broken.
        MainWindow = configs.Get<ConfUIWindow>(proto.core_window);
    }

    public IActivity Activity { get; }

    public ProtoActivityM2Event Proto { get; }

    public ConfUIWindow MainWindow { get; }

    public bool IsInactive => _deprecated;

    public void Setup()
    {
        _m2Part = Activity.FindImplementation<ActivityM2Part>();
        _sequencesPart = Activity.FindImplementation<ActivityM2Sequences>();
        _windowsPart = Activity.FindImplementation<ActivityWindowsByConfigsPart>();
        _finishPart = Activity.FindImplementation<ActivityFinish>();
        if (_m2Part is not null && _sequencesPart is not null && _windowsPart is not null && _finishPart is not null)
            return;
        Log.Error(
            string.Format(
                "ActivityM2Event: depricated because some part is missing // _m2Part [{0}] // _sequencesPart [{1}] // _activityWidnowsPart [{2}] // _finishPart = [{3}]",
                _m2Part is not null,
                _sequencesPart is not null,
                _windowsPart is not null,
                _finishPart is not null
            )
        );
        _deprecated = true;
    }

    public void Tick() { }

    [BindableMethod]
    public void OnMainIconClick()
    {
        if (!_deprecated)
            ShowMainScreen().Forget();
    }

    [BindableMethod]
    public void OnSequencesButtonClick()
    {
        if (!_deprecated)
            ShowSequencesScreen().Forget();
    }

    public void DebugShowMainScreen() => OnMainIconClick();

    public void DebugShowSequencesScreen() => OnSequencesButtonClick();

    /// <summary>
    /// The board window opens over the town: from the main board the player goes home first, and back to the main
    /// board once the fair is closed, to where it was opened from.
    /// </summary>
    private async Task ShowMainScreen()
    {
        // The fair the player opens for themselves is met: its greeting, told the first time the fair opens, is spent,
        // rather than wait for the next entry and come up over the board the fair's close brings the player back to.
        if (Activity.FindImplementation<ActivityWelcomeScreenPart>() is { } welcome && !welcome.IsDone())
            welcome.Done = true;
        var states = _factory.Get<GameplayStateMachine>();
        var fromBoard = states.CurrentState is M2State;
        if (states.CurrentState is not LobbyState)
            await states.EnterAsync<LobbyState>(waitOpenSplash: true);
        var window = await UIFromConfWindow<UIM2EventMainScreen>.OpenAsync(
            _factory,
            MainWindow,
            [_m2Part!, _sequencesPart!]
        );
        if (fromBoard && window is not null)
            window.DelegateOnClose += () => BackToBoard(states).Forget();
    }

    // A step later, so that the window has gone before the town is left; a player who went elsewhere meanwhile stays.
    private static async Task BackToBoard(GameplayStateMachine states)
    {
        await Frames.Next();
        if (states.CurrentState is LobbyState)
            await states.EnterAsync<M2State>(waitOpenSplash: true);
    }

    private async Task ShowSequencesScreen() => await _windowsPart!.ShowAsync(EnumActivityUIKey.REWARDS_LIST_UI);
}

/// <summary>The kind of board an event plays on.</summary>
public enum M2EventFieldType
{
    NONE = 0,
    SIMPLE = 1,
}

/// <summary>Names the kind of the event's board; it has no rules of its own.</summary>
[ActivityPart(typeof(ProtoActivityM2Field))]
public class ActivityM2Field : IActivityPart
{
    public ActivityM2Field(IActivity activity, ProtoActivityM2Field proto, IFactory factory)
    {
        Activity = activity;
        Proto = proto;
    }

    public IActivity Activity { get; }

    public ProtoActivityM2Field Proto { get; }

    public virtual M2EventFieldType FieldType => M2EventFieldType.NONE;

    public void Setup() { }

    public void Tick() { }
}

/// <summary>A plain board.</summary>
[ActivityPart(typeof(ProtoActivityM2FieldSimple))]
public sealed class ActivityM2FieldSimple(IActivity activity, ProtoActivityM2FieldSimple proto, IFactory factory)
    : ActivityM2Field(activity, proto, factory)
{
    public override M2EventFieldType FieldType => M2EventFieldType.SIMPLE;
}

/// <summary>Binds the event's entry part to its icon, so that the icon's buttons open the event.</summary>
public sealed class ActivityM2EventHolder : ModelHolder<ActivityM2Event>, IInjectionTarget
{
    [InjectOptional]
    private ActivityM2Event? _part = null;

    public void FinishInjection()
    {
        if (_part is not null)
            SetViewModel(_part, false);
    }

    protected override void OnStarted()
    {
        if (_part is not null && Model is null)
            SetViewModel(_part, false);
    }
}
