using Orvane.Game.Orders;
using Orvane.Game.Scripting.Natives;
using Orvane.Game.Scripting.TestBot;
using Orvane.M2.Bind;
using Orvane.Script;

namespace Orvane.Game.Scripting;

/// <summary>
/// Every native the game's scripts can call, registered in one fixed order. The content build compiles the scripts
/// against this same set, so a bundle and the game always agree on what each native call means.
/// </summary>
public sealed class GameBindings : IUserBindings
{
    public TRELK_M2_AutoBindings Board { get; } = new() { Transforms = new M2SceneTransforms() };

    public OrdersScriptBindings Orders { get; } = new();

    public Tutorial.TutorialScriptBindings Tutorial { get; } = new();

    public BoardHintBindings Hints { get; } = new();

    public EngineScriptBindings Engine { get; } = new();

    public GameEnumBindings Enums { get; } = new();

    public ActivityFunctionBindings Activities { get; } = new();

    public TestBotFunctionBindings TestBot { get; } = new();

    public UIFunctionBindings UI { get; } = new();

    public RecordScriptBindings Records { get; } = new();

    public GameFunctionBindings Functions { get; } = new();

    public void Register(Types types)
    {
        Board.RegisterBegin(types);
        Orders.Register(types, Board);
        Board.RegisterEnd(types);
        Enums.RegisterFirst(types);
        Engine.Register(types);
        Records.Register(types, Enums);
        Tutorial.Register(types, Board, Enums.TutorialPosition, Engine);
        UI.Register(types, Engine, Enums, Tutorial.Focus);
        Hints.Register(types, Board, Tutorial.Focus);
        foreach (var liveEvent in Orvane.Game.Activities.LiveEvents.All)
            liveEvent.RegisterScripts(types, Engine, Tutorial.Focus);
        Functions.Register(types, Enums.SoundTheme);
        Enums.RegisterActivities(types);
        Activities.Register(types, Enums);
        TestBot.Register(types, Engine);
        Activities.RegisterBilling(new NativeTable(types.ns, "game/billing"));
    }
}
