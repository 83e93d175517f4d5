using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.Activities.EventBoard;
using Orvane.Game.Windows;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Tests.Calendar;

/// <summary>
/// The seaside fair as a player of many days plays it: its greeting's "Let's go" is taken to the fair's board while
/// there is energy to spare for it, and at every later sitting of its weekend, while its big prize is still to be
/// won, the fair's icon is tapped; its own board is played by drags and taps: twins merged, the stall tapped for more,
/// the fair's box emptied onto the ground, and every prize the fair's list shows as ready collected, the big one last.
/// </summary>
public sealed class FairPlay(CalendarPlayer player) : IEventPlay
{
    private const string Energy = "@item/stocks/energy";

    /// <summary>The gestures one visit to the fair's board takes at most.</summary>
    public int MovesPerVisit { get; set; } = 160;

    /// <summary>The energy the player keeps for the harbour's own board and never spends at the fair.</summary>
    public long Keep { get; set; } = 20;

    /// <summary>Gestures played on the fair's board, and its prizes collected, over every visit.</summary>
    public int Moves { get; private set; }

    public int Collected { get; private set; }

    /// <summary>The times the fair's board was opened to be played, and of those the ones from its greeting.</summary>
    public int Visits { get; private set; }

    public int FromGreeting { get; private set; }

    /// <summary>The greetings closed because the energy the harbour's board needs was all there was.</summary>
    public int GreetingsClosed { get; private set; }

    public string Figures =>
        $"the fair: {Visits} visits to its board, {FromGreeting} of them by its greeting's \"Let's go\" "
        + $"({GreetingsClosed} greetings closed for want of energy), {Moves} gestures, {Collected} prizes collected";

    private TestGame Game => player.Game;

    public bool Wants(IActivity activity) =>
        Chains(activity) is { IsDeprecated: false, IsMainRewardClaimed: false } && Game.Amount(Energy) > Keep;

    public bool Play(IActivity activity)
    {
        if (Chains(activity) is not { IsDeprecated: false } chains)
            return false;
        // The board opens after the way home from the harbour's board, when the tap was made there.
        for (var frame = 0; frame < 600 && Screen() is not { M2E: not null }; frame += 10)
            Game.Host.Step(10);
        // Another window came up on the way, as a greeting does: it is pressed through, and the fair waits for the
        // next sitting.
        Visits++;
        if (Screen() is not { M2E: not null } screen)
            return true;
        Game.Host.Step(30);
        for (var move = 0; move < MovesPerVisit && !chains.AllItemsUnlocked; move++)
        {
            if (!Move(screen, chains))
                break;
            Moves++;
            player.Clock.Skip(AutoPlayer.Pace);
        }
        CollectPrizes(screen);
        // What the prizes put in the fair's box goes on the ground, for the next visit's merges.
        Unbox(screen);
        return true;
    }

    public void AfterSession() { }

    // The greeting's "Let's go" leads to the fair's board, where the fair is played as from its icon; with no energy
    // to spare the greeting is closed, and the icon waits for a later sitting.
    public bool Meet(Orvane.UIKit.Windows.UIWindowBase window)
    {
        if (window.Visuals?.GetComponent<SeasideFairStartScreen>() is not { } greeting)
            return false;
        var fair = Game
            .Factory.Get<IActivityManager>()
            .Activities.FirstOrDefault(a => a.IsRunning() && Chains(a) is { IsDeprecated: false });
        var go = greeting.Node.FindDeep("Continue");
        if (fair is null || !Wants(fair) || go is not { ActiveInHierarchy: true })
        {
            if (greeting.Node.FindDeep("Close") is not { ActiveInHierarchy: true } close)
                return false;
            GreetingsClosed++;
            Game.TapNode(close);
            Game.Host.Step(10);
            return true;
        }
        player.PlayWithin(fair, "the greeting's Let's go", () =>
        {
            Game.TapNode(go);
            FromGreeting++;
            Play(fair);
        });
        return true;
    }

    private static ActivityM2Sequences? Chains(IActivity activity) =>
        activity.Proto.type == EnumActivityType.M2_EVENT ? activity.FindImplementation<ActivityM2Sequences>() : null;

    private UIM2EventMainScreen? Screen() =>
        Game.Window<UIFromConfWindow<UIM2EventMainScreen>>()?.Visuals?.GetComponent<UIM2EventMainScreen>();

    /// <summary>One gesture on the fair's board: a merge of two twins that still grow, else a tap on the stall.</summary>
    private bool Move(UIM2EventMainScreen screen, ActivityM2Sequences chains)
    {
        var board = screen.M2E!;
        if (Twins(board) is { } pair)
        {
            var before = Layout(board.FieldItem);
            Game.Host.Drag(ScreenOf(screen, pair.from), ScreenOf(screen, pair.to), steps: 8);
            Game.Host.Step(30);
            if (Layout(board.FieldItem) != before)
                return true;
        }
        if (Game.Amount(Energy) <= Keep || !Cells(board.FieldItem).Any(c => c.item is null))
            return false;
        if (Cells(board.FieldItem).FirstOrDefault(c => c.item is ProtoM2ItemGenerator) is not { item: not null } stall)
            return false;
        var held = Game.Amount(Energy);
        Game.Host.TapWhenReady(ScreenOf(screen, stall.cell), what: $"the fair's stall at {stall.cell}");
        Game.Host.Step(30);
        return Game.Amount(Energy) < held || chains.AllItemsUnlocked;
    }

    /// <summary>Opens the fair's prizes from its button, collects what is ready in each row, and closes the list.</summary>
    private void CollectPrizes(UIM2EventMainScreen screen)
    {
        if (screen.Node.Find("Overlay/Prizes") is not { ActiveInHierarchy: true } button)
            return;
        Game.TapNode(button);
        for (var frame = 0; frame < 300 && Prizes() is null; frame += 10)
            Game.Host.Step(10);
        if (Prizes() is not { } prizes)
            return;
        Game.Host.Step(30);
        foreach (var row in Game.Live<UIM2EventSequenceItemViewModelHolder>().ToList())
            Press(row.Node.Find("Collect"));
        foreach (var row in Game.Live<UIM2EventSequenceViewModelHolder>().ToList())
            Press(row.Node.Find("Prize/Claim"));
        Press(prizes.Node.Find("Sheet/Body/Main/Claim"));
        // A prize flies to its counter before the list goes.
        Game.Host.Step(60);
        if (Prizes()?.Node.Find("Sheet/Close") is { ActiveInHierarchy: true } close)
            Game.TapNode(close);
        for (var frame = 0; frame < 300 && Prizes() is not null; frame += 10)
            Game.Host.Step(10);
    }

    private void Press(Node? button)
    {
        if (button is not { ActiveInHierarchy: true })
            return;
        Game.TapNode(button);
        Collected++;
    }

    private UIM2EventSequencesScreen? Prizes() =>
        Game.Live<UIM2EventSequencesScreen>().FirstOrDefault(s => s.Node.ActiveInHierarchy);

    private void Unbox(UIM2EventMainScreen screen)
    {
        for (var i = 0; i < 10; i++)
        {
            if (screen.BoardPart is not { } part || part.Inventory.Items.Count == 0)
                return;
            if (!Cells(screen.M2E!.FieldItem).Any(c => c.item is null))
                return;
            if (screen.Node.Find("Overlay/Box") is not { ActiveInHierarchy: true } box)
                return;
            var waiting = part.Inventory.Items.Count;
            Game.TapNode(box);
            Game.Host.Step(30);
            if (part.Inventory.Items.Count >= waiting)
                return;
        }
    }

    // Two equal items of a chain that can still grow.
    private static ((int x, int y) from, (int x, int y) to)? Twins(M2E board)
    {
        var seen = new Dictionary<uint, (int x, int y)>();
        foreach (var (cell, item) in Cells(board.FieldItem))
        {
            if (item is null || board.MergeRule.GetSequence(item.id) is not { } chain || chain.Last == item.id)
                continue;
            if (seen.TryGetValue(item.id, out var other))
                return (other, cell);
            seen[item.id] = cell;
        }
        return null;
    }

    private static IEnumerable<((int x, int y) cell, ProtoM2Item? item)> Cells(M2FieldItem field)
    {
        for (var y = 0; y < field.Height; y++)
        for (var x = 0; x < field.Width; x++)
            yield return (
                (x, y),
                field.At(EnumM2FieldLayer.Items, new M2Pos(x, y)) is { IsEmpty: false, Proto: { } p } ? p : null
            );
    }

    private static string Layout(M2FieldItem field) =>
        string.Join(",", Cells(field).Select(c => c.item?.id.ToString() ?? "."));

    private Vector2 ScreenOf(UIM2EventMainScreen screen, (int x, int y) cell) =>
        Game.Host.World.Camera.WorldToScreen(screen.FieldView!.TileGrid.GridPosToUIPos(new M2Pos(cell.x, cell.y)));
}
