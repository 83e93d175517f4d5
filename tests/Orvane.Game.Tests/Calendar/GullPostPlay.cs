using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.Activities.SuperDrop;
using Orvane.M2;
using Orvane.Schema;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Tests.Calendar;

/// <summary>
/// The gull post as a player who was told the gull flies for an hour plays it: a post flying at the end of a sitting
/// keeps the player at the harbour's board a while longer, until its last parcel has come, its hour is out or the
/// energy is spent. Once the stamps reach a
/// mark, the post's window runs its bar to the mark and the parcel comes; the player watches it fall, dressed as its
/// stage's, and its finds land on the board, until the screen goes by itself. Each drop is kept with what it showed
/// and what it put on the board.
/// </summary>
public sealed class GullPostPlay(CalendarPlayer player) : IEventPlay
{
    /// <summary>One parcel seen falling: its stage, counted from one, the picture it wore and the one its stage has, and the finds it paid.</summary>
    public sealed record Drop(int Stage, string Picture, string Expected, int Finds);

    public List<Drop> Drops { get; } = [];

    public string Figures =>
        Drops.Count == 0
            ? "the gull post: no parcel seen falling"
            : $"the gull post: the player stayed for {Stays} hours, {AllParcels} of them to the last parcel, and tapped its icon {IconTaps} times for a mark reached; "
                + string.Join(", ", Drops.GroupBy(d => d.Stage).OrderBy(g => g.Key).Select(Describe))
                + " seen falling; stamps at the stays' ends "
                + string.Join(" ", Stamps)
                + "; ended by "
                + string.Join(", ", Ends.OrderBy(e => e.Key).Select(e => $"{e.Key} {e.Value}"));

    private static string Describe(IGrouping<int, Drop> stage) =>
        $"{stage.Count()} parcels of stage {stage.Key} ({stage.Sum(d => d.Finds)} finds)";

    public bool Wants(IActivity activity) => false;

    public bool Play(IActivity activity) => false;

    /// <summary>
    /// The gestures the player gives the gull's hour at most, beyond the sitting's own: enough for its grand parcel
    /// when the board's orders go well.
    /// </summary>
    public int MovesPerHour { get; set; } = 150;

    /// <summary>The hours the player stayed at the board for, and those that ended with every parcel come.</summary>
    public int Stays { get; private set; }

    public int AllParcels { get; private set; }

    /// <summary>The stamps each hour the player stayed for ended with, and what ended the stays.</summary>
    public List<int> Stamps { get; } = [];

    public Dictionary<string, int> Ends { get; } = [];

    private bool _staying;

    public void AfterSession()
    {
        if (_staying || Flying() is not { } post)
            return;
        _staying = true;
        try
        {
            Stays++;
            var end = post.SessionFinishStamp.Value;
            if (player.Game.Board is null)
                player.Player.GoToTheBoard();
            // The player plays on for the gull, while the energy lasts: the hour is not waited out for energy to come.
            // Every find past a chain's first step is worth stamps, so for the gull's hour the player taps any
            // generator, not only those an order asks of, and sells what the board has no room for.
            var spares = player.Player.SparesEnergy;
            player.Player.SparesEnergy = false;
            var why = "its moves";
            try
            {
                for (var move = 0; move < MovesPerHour && Flying() == post && player.Now <= end; move++)
                {
                    var before = player.Player.PlayTime;
                    player.Player.Step();
                    player.Ledger.Played(player.Player.PlayTime - before);
                    player.Ledger.Look();
                    TakeParcels(post);
                    if (player.Player.OutOfEnergy || player.Player.Idle || player.Game.Board is null)
                    {
                        why = player.Player.OutOfEnergy ? "energy" : "idle";
                        break;
                    }
                }
            }
            finally
            {
                player.Player.SparesEnergy = spares;
            }
            if (Flying() != post)
                why = post.CurrentStageIndexValue >= (post.GetStagesConf()?.stages.Count ?? 0) ? "parcels" : "hour";
            Ends[why] = Ends.GetValueOrDefault(why) + 1;
            Stamps.Add(post.TotalPoints);
            if (post.GetStagesConf() is { } stages && post.CurrentStageIndexValue >= stages.stages.Count)
                AllParcels++;
            player.Settle();
            player.Ledger.Look();
        }
        finally
        {
            _staying = false;
        }
    }

    /// <summary>The times the player tapped the gull's icon for a mark its stamps had reached.</summary>
    public int IconTaps { get; private set; }

    // A mark the stamps reached while the player was busy on the board: the gull's icon shows it, and the player taps
    // the icon to watch the bar run to the mark, which drops the parcel. One look a parcel; the next waits for the
    // next look.
    private void TakeParcels(ActivitySuperDrop post)
    {
        if (!post.HasPendingStage() || Flying() != post || player.Game.Board is not { } board)
            return;
        var icon = board
            .Node.GetComponentsInChildren<Orvane.Game.Activities.Icons.UIM2ActivityIconManager>()
            .SelectMany(m => m.Icons)
            .FirstOrDefault(i => i.Activity == post.Activity && i.Icon?.Find("Pivot") is { ActiveInHierarchy: true })
            ?.Icon!.Find("Pivot");
        if (icon is null)
            return;
        var stage = post.CurrentStageIndexValue;
        player.Settle();
        if (post.CurrentStageIndexValue == stage)
        {
            IconTaps++;
            player.Player.TapNode(icon);
            Await(post, stage);
        }
        player.Settle();
    }

    // The bar runs to the mark and the claim closes the post's window; a few seconds are enough for it.
    private void Await(ActivitySuperDrop post, int stage)
    {
        for (var frame = 0; frame < 150 && post.CurrentStageIndexValue == stage; frame += 5)
            player.Game.Host.Step(5);
    }

    // The post whose gull flies now, with parcels still to come.
    private ActivitySuperDrop? Flying() =>
        player
            .Game.Factory.Get<IActivityManager>()
            .FindRunningActivityByType(EnumActivityType.SUPER_DROP)
            ?.FindImplementation<ActivitySuperDrop>()
            is { IsInactive: false } post
        && post.Activity.State == EnumActivityState.ACTIVE
        && post.SessionFinishStamp.Value > player.Now
        && post.GetStagesConf() is { } stages
        && post.CurrentStageIndexValue < stages.stages.Count
            ? post
            : null;

    // The parcel's own window ("Special delivery!") is tapped open as the player would; the parcel then falls on the
    // board, and the player watches its screen until it goes by itself.
    public bool Meet(UIWindowBase window)
    {
        if (window.Visuals is not { } visuals)
            return false;
        // The post's window with a mark reached: the player watches the bar run to it rather than send it away.
        if (
            visuals.GetComponentInChildren<UISuperDropMainScreen>() is not null
            && Post() is { } reached
            && reached.HasPendingStage()
        )
        {
            var stage = reached.CurrentStageIndexValue;
            Await(reached, stage);
            // Taken when the parcel came, or when the window went while the player watched it.
            return reached.CurrentStageIndexValue != stage || !window.HasVisuals();
        }
        if (visuals.GetComponentInChildren<UISuperDropRewardScreen>() is { } falling)
        {
            Watch(window, falling);
            return true;
        }
        if (
            window is not Orvane.Game.Rewards.RewardsWindow
            || Post() is not { } post
            || !Says(visuals, post.Proto.reward_title)
        )
            return false;
        var game = player.Game;
        game.Host.Step(10);
        if (visuals.FindDeep("Tap") is { ActiveInHierarchy: true } tap && tap.GetComponent<RectTransform>() is not null)
            game.TapNode(tap);
        else
            game.Host.TapWhenReady(new System.Numerics.Vector2(20, 20), what: "beside the gull's parcel");
        for (var frame = 0; frame < 200 && Falling() is null; frame += 2)
            game.Host.Step(2);
        if (Falling() is { } drop)
            Watch(drop.Window, drop.Screen);
        return true;
    }

    private void Watch(UIWindowBase window, UISuperDropRewardScreen screen)
    {
        var game = player.Game;
        var stage = screen.StageIndex.Value;
        var shown = Post()?.Proto.tooltip_sprite_ship is { Count: > 0 } pictures
            ? pictures[Math.Clamp(stage, 0, pictures.Count - 1)]
            : "";
        // The parcel drops in and swings before its finds fall out; its picture is read as it hangs there.
        game.Host.Step(3);
        var picture = screen.Node.Find("Parcel/Box")?.GetComponent<Image>()?.Sprite?.Name ?? "";
        var finds = player
            .Ledger.Payments.Skip(_paymentsSeen)
            .Where(p => p.Context == EnumContext.SuperDropStageReward && p.Subcontext == stage + 1)
            .Sum(p => p.Amount);
        _paymentsSeen = player.Ledger.Payments.Count;
        // The screen goes by itself once the finds have fallen.
        game.Host.RunUntil(() => !window.HasVisuals(), 200);
        Drops.Add(new Drop(stage + 1, picture, shown, (int)finds));
    }

    private int _paymentsSeen;

    private static bool Says(Node root, string text) =>
        text.Length > 0 && root.GetComponentsInChildren<Text>().Any(t => t.Node.ActiveInHierarchy && t.Value == text);

    private (UIWindowBase Window, UISuperDropRewardScreen Screen)? Falling()
    {
        foreach (var entry in player.Game.Factory.Get<UI>().Windows)
            if (
                entry.Wnd.HasVisuals()
                && entry.Wnd.Visuals!.GetComponentInChildren<UISuperDropRewardScreen>() is { } screen
            )
                return (entry.Wnd, screen);
        return null;
    }

    private ActivitySuperDrop? Post() =>
        player
            .Game.Factory.Get<IActivityManager>()
            .FindRunningActivityByType(EnumActivityType.SUPER_DROP)
            ?.FindImplementation<ActivitySuperDrop>();

    private static int Items(TestGame game)
    {
        if (game.Board?.M2E?.FieldItem is not { } field)
            return 0;
        var count = 0;
        for (var y = 0; y < field.Height; y++)
        for (var x = 0; x < field.Width; x++)
            if (field.At(EnumM2FieldLayer.Items, new M2Pos(x, y)) is { IsEmpty: false })
                count++;
        return count;
    }
}
