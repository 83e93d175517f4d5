using Orvane.Game.Board.Popups;
using Orvane.Game.Orders;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Board.Screen;

/// <summary>What a board is built from: its record, its field and rules, where its resources go, and its modules.</summary>
public sealed record BoardOptions
{
    public required ConfM2E Conf { get; init; }

    public required M2FieldItem Field { get; init; }

    public required M2MergeRule Rule { get; init; }

    public required IM2ResourceProvider Resources { get; init; }

    public required IM2Analytics Analytics { get; init; }

    /// <summary>The board scripts' fibers, ticked and stopped with the board.</summary>
    public required Orvane.Script.ScriptTasks Tasks { get; init; }

    public BoardModuleSet Modules { get; init; } = BoardModuleSet.None;

    /// <summary>The windows the modules ask the player with (a booster's use, a bubble's burst, a choice chest).</summary>
    public BoardPopupPresenter? Popups { get; init; }

    /// <summary>The screen that shows the reward layer's window, for <see cref="BoardModuleSet.RewardLayer"/>.</summary>
    public UIM2Screen? RewardScreen { get; init; }

    /// <summary>The orders whose wanted items the field marks; none on a board without orders.</summary>
    public IOrderFieldController Orders { get; init; } = new EmptyOrderFieldController();

    /// <summary>Whether the developer's board tool stands aside because an item's info is open.</summary>
    public Func<bool> InfoOpen { get; init; } = () => false;

    public bool Has(BoardModuleSet module) => (Modules & module) == module;
}
