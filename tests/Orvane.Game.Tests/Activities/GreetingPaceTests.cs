using Orvane.Core;
using Orvane.Game.Activities.EventBoard;
using Orvane.Game.Activities.MainEvent;
using Orvane.Game.Board.Screen;
using Orvane.Game.Lobby;
using Orvane.UIKit.Popups;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Tests.Activities;

public sealed class GreetingPaceTests
{
    private const string FairGreeting = "liveops/event_board/start";

    // What opens by itself over the screen: the screens themselves and the main event's flight of smiles, which plays
    // and goes without a tap, are no window a player sends away.
    private static bool SentAway(UIWindowBase window) =>
        window is not (UIMainMenuWindow or UIM2Window or MainEventRewardWindow);

    private sealed record Opened(int Entry, string Prefab, string[] Over);

    // A returning player with every event running goes back and forth between the town and the board, sending away
    // with the back key whatever opens: each entry greets once at most, nothing opens over another window, every
    // event's greeting comes on one entry or another, lies on the screen and goes by the key, and an event that ended
    // meanwhile greets no more.
    [Theory]
    [MemberData(nameof(Windows.WindowFitTests.Sizes), MemberType = typeof(Windows.WindowFitTests))]
    public void With_every_event_running_each_entry_greets_once_and_the_rest_wait_for_later_entries(
        int width,
        int height
    )
    {
        using var game = TestGame.New(width, height);
        var ui = game.Factory.Get<UI>();
        var context = game.Factory.Get<UIScheduler>().Context;
        var entry = 1;
        var opened = new List<Opened>();
        var pressed = new List<string>();
        var stuck = new List<string>();
        var pressing = false;
        ui.OnShowWindow += w =>
        {
            if (!SentAway(w))
                return;
            if (pressing)
            {
                pressed.Add(w.Meta.Prefab ?? "");
                return;
            }
            var over = ui.Windows.Select(a => a.Wnd).Where(o => o != w && o.HasVisuals() && SentAway(o));
            opened.Add(new Opened(entry, w.Meta.Prefab ?? "", [.. over.Select(o => o.Meta.Prefab ?? "")]));
        };
        Assert.True(Icons.EventIconLayoutTests.StartEveryEvent(game) >= 10);

        for (; entry <= 30; entry++)
        {
            if (entry > 1)
            {
                if (game.Board is null)
                    game.Play();
                else
                    game.Home();
            }
            SendAwayForTenSeconds(game, ui, stuck);
            // The fair ends while its greeting still waits: it is dropped, not shown on a later entry. An icon opens
            // its event at once, and once the player closes that window nothing follows it by itself.
            if (entry == 1)
            {
                var icon = game.Lobby!.Node.Find("Ui/Events")!
                    .Children.First(c => c.Name != "More" && c.Find("Pivot") is { ActiveInHierarchy: true });
                pressing = true;
                game.TapNode(icon.Find("Pivot")!);
                game.Host.Step(60);
                pressing = false;
                Assert.NotEmpty(pressed);
                SendAwayForTenSeconds(game, ui, stuck);
                Assert.DoesNotContain(opened, o => o.Prefab == FairGreeting);
                EventBoardTweaks.Finish(new Orvane.Game.Tweaks.TweaksContext(game.Factory));
            }
            if (entry > 2 && !context.Items.Any(i => i.Greeting))
                break;
        }

        var report = string.Join("\n", opened.Select(o => $"{o.Entry}: {o.Prefab} over [{string.Join(", ", o.Over)}]"));
        Assert.DoesNotContain(opened, o => o.Over.Length > 0);
        Assert.Empty(stuck);
        foreach (var byEntry in opened.GroupBy(o => o.Entry))
            Assert.True(byEntry.Count() <= 1, report);
        Assert.True(opened.Count >= 10, report);
        Assert.DoesNotContain(opened, o => o.Prefab == FairGreeting);
        Assert.DoesNotContain(context.Items, i => i.Greeting);
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    // Every greeting wears the dialogs' round close button, and a tap on it sends the greeting away, as the back key
    // does; a greeting that closes by its tint and the key alone leaves a player who taps without a way out.
    [Fact]
    public void Every_greeting_closes_by_its_round_close_button()
    {
        using var game = TestGame.New(540, 960);
        var ui = game.Factory.Get<UI>();
        var closed = new List<string>();
        var faults = new List<string>();
        Assert.True(Icons.EventIconLayoutTests.StartEveryEvent(game) >= 10);
        for (var entry = 1; entry <= 30; entry++)
        {
            if (entry > 1)
            {
                if (game.Board is null)
                    game.Play();
                else
                    game.Home();
            }
            for (var look = 0; look < 20; look++)
            {
                game.Host.Step(30);
                var top = ui.Windows.Select(a => a.Wnd).LastOrDefault(w => w.HasVisuals());
                if (top is null || !SentAway(top))
                    continue;
                var prefab = top.Meta.Prefab ?? top.GetType().Name;
                var close = top.Visuals!.GetComponentsInChildren<Orvane.Game.Windows.UICloseButton>()
                    .FirstOrDefault(c => c.Node.Name == "Close" && c.Node.ActiveInHierarchy);
                if (close is null)
                {
                    faults.Add(prefab + " has no close button");
                    top.Close();
                    continue;
                }
                game.TapNode(close.Node);
                game.Host.Step(30);
                if (top.HasVisuals())
                {
                    faults.Add(prefab + " stays open after its close button");
                    top.Close();
                }
                else
                    closed.Add(prefab);
            }
            if (entry > 2 && !game.Factory.Get<UIScheduler>().Context.Items.Any(i => i.Greeting))
                break;
        }
        Assert.Empty(faults);
        Assert.Contains("liveops/season_pass/start", closed);
        Assert.True(closed.Count >= 10, string.Join(", ", closed));
    }

    // Ten seconds on the screen, with a press of the back key on whatever window stands on top; a window that leaves
    // the screen or that the key does not close is a fault, and the latter is closed as its own button would.
    private static void SendAwayForTenSeconds(TestGame game, UI ui, List<string> stuck)
    {
        for (var look = 0; look < 20; look++)
        {
            game.Host.Step(30);
            var top = ui.Windows.Select(a => a.Wnd).LastOrDefault(w => w.HasVisuals());
            if (top is null || !SentAway(top))
                continue;
            stuck.AddRange(Windows.WindowFitTests.OffScreen(top, game.Host.World.Camera.ViewRect));
            game.Host.Press(Orvane.Engine.Key.Escape);
            game.Host.Step(30);
            if (!top.HasVisuals())
                continue;
            stuck.Add(top.Meta.Prefab + " stays open after Escape");
            top.Close();
        }
    }
}
