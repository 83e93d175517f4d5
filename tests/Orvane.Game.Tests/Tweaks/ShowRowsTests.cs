using Orvane.Core;
using Orvane.Game.Lobby;
using Orvane.Game.Tweaks;

namespace Orvane.Game.Tests.Tweaks;

public sealed class ShowRowsTests
{
    // An event's row that says it shows something opens a window, in the town or on the board where the event's own
    // windows live, within a few seconds of the tap: after the event's start, its greeting closed.
    public static TheoryData<string, string, bool> Rows =>
        new()
        {
            { "Main event", "Show start", true },
            { "Full Steam", "Show start", true },
            { "Harbour errands", "Show final chest", false },
            { "Harbour errands", "Show weekly chest", false },
            { "Harbour errands", "Show lost star", false },
            { "Seaside fair", "Show board", false },
            { "Seaside fair", "Show prizes", false },
            { "Harbour league", "Show standings", false },
            { "Starter gifts", "Show gifts", false },
            { "Starter pack", "Show offer", false },
            { "Harbour chain", "Show chain", false },
            { "Harbour save", "Show offer", false },
        };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_show_row_opens_its_window(string eventName, string row, bool onBoard)
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        var group = EventTweaks.GroupPrefix + eventName;
        Tap(game, group + " Start");
        Settle(game);
        if (onBoard)
        {
            game.Play();
            Settle(game);
        }
        // The main event's own stage window plays its flights and goes by itself.
        game.Host.RunUntil(
            () =>
            {
                game.CloseWindows();
                return Others(game).Count == 0;
            },
            1200
        );
        if (onBoard)
            TweakCatalogueTests.TapRow(game, MenuFromTheBoard(game), group + " " + row);
        else
            Tap(game, group + " " + row);
        game.Host.RunUntil(() => Others(game).Count > 0, 600);
    }

    // A row that needs the board says so in the town, where it did nothing.
    [Fact]
    public void The_main_events_stage_window_asked_for_in_the_town_says_to_open_the_board()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        const string Group = EventTweaks.GroupPrefix + "Main event";
        Tap(game, Group + " Start");
        Settle(game);
        Tap(game, Group + " Show start");
        game.Host.Step(10);
        var town = game.Window<UIMainMenuWindow>()!.Visuals!.Find("Ui")!;
        Assert.Equal("Open the board first", Orvane.UIKit.Animators.UIStandaloneFText.At(town)?.Message);
        Assert.Empty(Others(game));
    }

    // The board's own developer tab opens the whole menu, as the town's Dev button does.
    private static UIDebugTweakerWindow MenuFromTheBoard(TestGame game)
    {
        var panel = game.Board!.Node.GetComponentInChildren<Orvane.Game.Board.Debug.UIM2DebugPanel>()!.Node;
        game.TapNode(panel, "Toggle");
        game.TapNode(panel, "List/Menu");
        game.Host.RunUntil(() => game.Window<UIDebugTweakerWindow>() is { Screen: not null }, 120);
        return game.Window<UIDebugTweakerWindow>()!;
    }

    private static List<Orvane.UIKit.Windows.UIWindowBase> Others(TestGame game) =>
        game
            .Factory.Get<Orvane.UIKit.Windows.UI>()
            .Windows.Select(w => w.Wnd)
            .Where(w =>
                w.HasVisuals()
                && w is not UIMainMenuWindow and not Orvane.Game.Board.Screen.UIM2Window and not UIDebugTweakerWindow
            )
            .ToList();

    private static void Tap(TestGame game, string title) =>
        TweakCatalogueTests.TapRow(game, TweakCatalogueTests.OpenMenu(game), title);

    private static void Settle(TestGame game)
    {
        for (var look = 0; look < 3; look++)
        {
            game.Host.Step(60);
            game.CloseWindows();
        }
    }
}
