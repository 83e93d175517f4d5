/*
 * Pins down the developer menu: the order, options, tags and tooltips of its entries, and how its
 * window lists, moves, colours and scrolls the rows. The catalogue tests compare the tables with
 * the static tweak interface, which each test resets before making its game. The window tests go
 * through OpenMenu and TapRow, which sibling test classes use as well. TapRow waits for moving
 * rows to land, finds the row's model by title and its node by that model, then scrolls to it and
 * taps.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Lobby;
using Orvane.Game.Tweaks;

namespace Orvane.Game.Tests.Tweaks;

public sealed class TweakCatalogueTests
{
    /// <summary>
    /// Short names that keep the tables narrow. D lists an entry on the device, and DR also marks
    /// it as repeating, which leaves the menu open after a tap.
    /// </summary>
    private const TweakOpts N = TweakOpts.None;
    private const TweakOpts D = TweakOpts.ShowOnDevice;
    private const TweakOpts DR = TweakOpts.ShowOnDevice | TweakOpts.Repetitive;
    private const string T = "TECH";
    private const string I = "ITEMS";

    // The fixed entries: name, children (-1 for a single button), options, tag and tooltip.
    private static readonly (string Name, int Children, TweakOpts Opts, string Tag, string Tooltip)[] Entries =
    [
        ("Money", 6, DR, T, "Начисление монет"),
        ("Energy", 5, DR, T, "Начисление энергии"),
        ("Crystal", 4, DR, I, "Начисление кристалов"),
        ("CrystalPaid", 2, N, I, "Начисление кристалов"),
        ("Sea glass", 4, DR, I, "Grants sea glass"),
        ("xp", 1, DR, I, "Начисление опыта"),
        ("xp level", 2, DR, I, "Начисление уровня опыта"),
        ("M2", 3, D, I, ""),
        ("Orders", 1, D, I, "заказы"),
        ("Generator mode", 4, D, T, ""),
        ("Time", 3, N, I, "Скорость течения времени в игре"),
        ("+Time", 8, D, T, "Добавляет время в игре"),
        ("Support", 4, D, T, "Maнипуляции с поддержкой"),
        ("zaruvize event", 3, N, T, ""),
        ("fast derby event", 1, D, I, ""),
        ("Main event", 3, N, T, ""),
        ("Story Quest", 2, N, I, ""),
        ("Season pass", 3, DR, T, ""),
        ("Season pass", 3, D, T, ""),
        ("Special order chest", 1, N, T, ""),
        ("CrC", 2, D, T, ""),
        ("Store Goals:", 4, N, T, ""),
        ("Store Goals:", 2, D, T, ""),
        ("Super Drop:", 3, D, T, ""),
        ("LuckyClick", 5, DR, T, ""),
        ("Toggle Music", -1, N, T, ""),
        ("Sys From Scratch", -1, DR, T, "Перезапуск со сбросом прогресса"),
        ("RESET GAME", -1, N, T, ""),
        ("QuestsWindow", -1, D, I, ""),
        ("List check", -1, D, T, ""),
        ("Last Chapter Quest", -1, N, T, ""),
        ("Test Quests Price", -1, N, T, ""),
        ("Test AB Override", -1, N, T, ""),
        ("Test Spin Tween", -1, N, T, ""),
        ("Reset Min Max Stats", -1, D, T, ""),
        ("Soft Update", -1, N, T, ""),
        ("Hard Update", -1, N, T, ""),
        ("Up Force", -1, N, T, ""),
        ("Save Conflict", -1, N, T, ""),
        ("Toggle Internet", -1, N, T, ""),
        ("No Internet", -1, N, T, ""),
        ("Pause", -1, N, T, ""),
        ("Clear payments", -1, N, T, "Clean payment history"),
        ("New Device ID", -1, N, T, ""),
        ("CLEAR EDITOR PREFS", -1, N, T, ""),
        ("TUTORIAL SKIP", -1, N, T, ""),
        ("Save", 2, N, T, ""),
        ("Hint", 2, N, T, ""),
        ("AutoBubblePopping", 2, N, T, ""),
        ("Error", 2, TweakOpts.Repetitive, T, "Вызвать ошибку"),
        ("Pendings", 1, N, T, ""),
        ("Advertising", 5, D, T, ""),
        ("Ad Demo Units", 21, D, T, ""),
        ("Test Change Nickname", 3, D, T, ""),
        ("Test", 2, D, T, ""),
        ("Auth", 2, N, I, ""),
        ("Window", 5, N, T, ""),
        ("Energy Analytic Debug", -1, D, T, ""),
        ("Player Filter Debug", -1, D, T, ""),
        ("List edits check", -1, D, T, ""),
        ("Notch", 2, D, T, ""),
    ];

    // The children of the time, event, hint, advertising, nickname, test and window groups: entry number (from one),
    // then each child as name, options, tag and tooltip.
    private static readonly (
        int Entry,
        (string Name, TweakOpts Opts, string Tag, string Tooltip)[] Children
    )[] Families =
    [
        (11, [("x0.2", N, I, "Замедлить в 5 раз"), ("x1", N, I, "Норма"), ("x5", N, I, "Ускорить в 5 раз")]),
        (
            12,
            [
                ("+5s", N, T, "Добавить 5 секунд"),
                ("+30s", N, T, "Добавить 30 секунд"),
                ("+5m", N, T, "Добавить 5 минут"),
                ("+30m", N, T, "Добавить 30 минут"),
                ("+1h", N, T, "Добавить 1 час"),
                ("+5h", N, T, "Добавить 5 часов"),
                ("+1d", N, T, "Добавить 1 день"),
                ("+5d", N, T, "Добавить 5 дней"),
            ]
        ),
        (14, [("Add progress", N, T, ""), ("Reset progress", N, I, ""), ("Show start", N, I, "")]),
        (15, [("Reset progress", N, I, "")]),
        (16, [("Add progress", N, T, ""), ("Reset progress", N, I, ""), ("Show start", N, I, "")]),
        (17, [("Reset progress", N, I, ""), ("Add rewards", N, I, "")]),
        (18, [("Add 10 progress", N, T, ""), ("Add 1 progress", N, T, ""), ("Reset progress", N, I, "")]),
        (19, [("Show bank", N, I, ""), ("Show rewards", N, I, ""), ("Open stages", N, I, "")]),
        (20, [("Reset limits", N, T, "")]),
        (21, [("Reset Cooldown", N, T, ""), ("Reset Progress", N, T, "")]),
        (
            22,
            [
                ("Show final chest", D, I, ""),
                ("Show weekly chest", D, I, ""),
                ("Show lost star", D, I, ""),
                ("Show widget", D, I, ""),
            ]
        ),
        (23, [("Complete All", N, I, ""), ("Restart", N, I, "")]),
        (24, [("Force Activate", N, I, ""), ("Add 10", N, I, ""), ("Add 100", N, I, "")]),
        (48, [("ON", N, T, ""), ("OFF", N, T, "")]),
        (
            52,
            [
                ("сброс дня", D, T, ""),
                ("Show Energy", D, I, ""),
                ("Show Bubble", D, I, ""),
                ("Show Chest", D, I, ""),
                ("Yandex Debug", D, T, ""),
            ]
        ),
        (54, [("1", D, I, ""), ("2", D, I, ""), ("3", D, I, "")]),
        (55, [("Profanity", D, I, ""), ("RewardsWindow", N, I, "")]),
        (56, [("GoogleSignIn", N, I, ""), ("GoogleSignOut", N, I, "")]),
        (
            57,
            [
                ("Comix", N, I, ""),
                ("SplashScreen", N, T, ""),
                ("Rewards", N, I, ""),
                ("DevLocation", N, T, ""),
                ("Request Email", N, T, ""),
            ]
        ),
    ];

    /// <summary>
    /// Read afresh from the static interface on each use, so it is only meaningful once the test's
    /// game has been made.
    /// </summary>
    private static IReadOnlyList<TweakButtonBase> Menu => Orvane.Game.Tweaks.Tweaks.CurrentInterface!.Buttons;

    /// <summary>
    /// Doubles as a check: a button with no tag or with two fails here, before any table is
    /// compared.
    /// </summary>
    private static string Tag(TweakButtonBase button) => Assert.Single(button.Tags);

    /// <summary>
    /// Rebuilds the flags from the button's two booleans so they can be compared with the tables:
    /// both false give N, both true give DR.
    /// </summary>
    private static TweakOpts Opts(TweakButtonBase button) =>
        (button.ShowOnDevice ? TweakOpts.ShowOnDevice : N) | (button.Repetitive ? TweakOpts.Repetitive : N);

    [Fact]
    public void The_fixed_entries_come_first_in_order_and_every_live_event_group_follows_them_on_the_device()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        var buttons = Menu;
        // The sequences are compared element by element, so a moved entry fails as surely as a
        // changed one. A single button is given -1 rather than 0, which keeps it apart from a
        // group that has no children.
        Assert.Equal(
            Entries,
            buttons
                .Take(Entries.Length)
                .Select(b => (b.Name, b is TweakToolbarButtons ? b.Buttons.Count : -1, Opts(b), Tag(b), b.Tooltip))
        );
        Assert.All(buttons, b => Assert.Null(b.ContentIcon));
        // Whatever follows the fixed table has to be a live event group. A new fixed entry left
        // out of Entries would therefore turn up here and break both the count and the prefix
        // check.
        var live = buttons.Skip(Entries.Length).ToList();
        Assert.Equal(22, live.Count);
        Assert.All(live, b =>
            Assert.Equal(
                (true, D, true, true),
                (
                    b.Name.StartsWith(EventTweaks.GroupPrefix),
                    Opts(b),
                    b.Buttons[0].Name == "Start",
                    b.Buttons[^1].Name is "End" or "End week"
                )
            )
        );
        // Every group starts and ends its event; the fixed groups' unlisted buttons are there for the device too.
        Assert.Equal(
            ["Start", "Add progress", "Add 10 smiles", "Reset progress", "Show start", "End"],
            live.Single(b => b.Name == EventTweaks.GroupPrefix + "Main event").Buttons.Select(b => b.Name)
        );
    }

    [Fact]
    public void The_time_event_advertising_and_test_groups_hold_their_children_in_order()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        // Entry numbers count from one, so 11 reads Menu[10], the "Time" group. A fixed entry
        // inserted in the middle shifts the numbers of all later families, and the index 52 used
        // below with them.
        foreach (var (entry, children) in Families)
            Assert.Equal(children, Menu[entry - 1].Buttons.Select(b => (b.Name, Opts(b), Tag(b), b.Tooltip)));

        // The second Prepend lands in front of the first, so the expected order is "Skip Seg ON",
        // "Skip Seg OFF", the demo units by name, then the three R-M entries.
        Assert.Equal(
            Orvane
                .Game.Tweaks.Tweaks.DemoAdUnits.Select(u => u.Name)
                .Prepend("Skip Seg OFF")
                .Prepend("Skip Seg ON")
                .Concat(["R-M-3", "R-M-2", "R-M-1"]),
            Menu[52].Buttons.Select(b => b.Name)
        );
        Assert.All(Menu[52].Buttons, b => Assert.Equal((D, T), (Opts(b), Tag(b))));
    }

    /// <summary>
    /// A row's title is the group's name, a space and the child's name, and the group's options
    /// decide whether it is listed. "Store Goals: Show final chest" is marked for the device but
    /// its group is not, so it stays hidden; "Test RewardsWindow" is unmarked in a marked group, so
    /// it is shown.
    /// </summary>
    [Fact]
    public void On_the_device_the_window_lists_only_the_marked_groups_and_a_repeating_group_stays_open()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        var window = OpenMenu(game);
        var rows = window.Screen!.Buttons.Select(b => b.TextTitle.Value).ToList();
        // The prefixes end in a space so that they match a whole group name: "Time " leaves "+Time
        // +5d" alone, and "Main event " does not catch the live event's rows. Two groups are
        // called "Store Goals:", only the second of them listed, so that prefix reaches into the
        // children's names.
        foreach (
            var hidden in new[]
            {
                "Time ",
                "zaruvize event ",
                "Main event ",
                "Story Quest ",
                "Special order chest ",
                "Hint ",
                "AutoBubblePopping ",
                "Auth ",
                "Window ",
                "Store Goals: Show",
            }
        )
            Assert.DoesNotContain(rows, r => r.StartsWith(hidden));
        foreach (
            var shown in new[]
            {
                "+Time +5d",
                "fast derby event Reset progress",
                "Season pass Add 10 progress",
                "Season pass Open stages",
                "CrC Reset Cooldown",
                "Store Goals: Complete All",
                "Super Drop: Add 100",
                "Advertising Yandex Debug",
                "Ad Demo Units R-M-1",
                "Test Profanity",
                "Test RewardsWindow",
                "Live event: Main event Show start",
                "Live event: Harbour league Start",
            }
        )
            Assert.Contains(shown, rows);
        // Two switches, sixteen demo units and three R-M entries make the 21 children given in the
        // table.
        Assert.Equal(2 + 16 + 3, rows.Count(r => r.StartsWith("Ad Demo Units ")));

        // The first season group keeps the menu open, its tapped row marked green and, as its tweak repeats, left in
        // its place so the next tap lands on it again, the rows around it keeping their order; the second closes it
        // before its action.
        var rowsRoot = window.Screen.Node.Find("Sheet/List/Rows")!;
        var childCount = rowsRoot.ChildCount;
        // The nodes are looked up before the tap, so the later checks follow the same three rows
        // even if the list was rearranged around them.
        var tapped = RowNode(window, "Season pass Add 1 progress");
        var before = RowNode(window, "Season pass Add 10 progress");
        var next = RowNode(window, "Season pass Reset progress");
        // Each pair says that one row stands directly after the other: "Add 10", "Add 1", "Reset".
        // The same check after the tap shows that the tapped row has not left its neighbours.
        Assert.Equal((before.SiblingIndex + 1, tapped.SiblingIndex + 1), (tapped.SiblingIndex, next.SiblingIndex));
        TapRow(game, window, "Season pass Add 1 progress");
        game.Host.Step(60);
        Assert.NotNull(game.Window<UIDebugTweakerWindow>());
        Assert.Equal(tapped.GetComponent<ButtonColorOnClick>()!._clickedColor, tapped.GetComponent<Image>()!.Color);
        Assert.Equal(childCount, rowsRoot.ChildCount);
        Assert.Equal((before.SiblingIndex + 1, tapped.SiblingIndex + 1), (tapped.SiblingIndex, next.SiblingIndex));
        // Two untapped rows share a colour, and the tapped one differs from them, so the green
        // belongs to that row alone and is not a repaint of the list.
        Assert.Equal(
            RowNode(window, "Season pass Add 10 progress").GetComponent<Image>()!.Color,
            RowNode(window, "Season pass Open stages").GetComponent<Image>()!.Color
        );
        Assert.NotEqual(
            tapped.GetComponent<Image>()!.Color,
            RowNode(window, "Season pass Open stages").GetComponent<Image>()!.Color
        );
        // Clicks the row's model directly, with no scrolling or screen position involved, since
        // only the closing of the window matters here.
        Row(window, "Season pass Open stages").Click();
        game.Host.Step(60);
        Assert.Null(game.Window<UIDebugTweakerWindow>());
        Assert.Empty(game.Errors);
    }

    // The rows run fly to the foot when the menu opens next, one after the other, each to the head of the rows already
    // there, and stay green there; nothing moves while the menu stands, and a row at the foot keeps its place counted
    // from the list's end as others join, so a developer scrolled to the end taps it again where it was.
    [Fact]
    public void The_rows_run_go_to_the_foot_when_the_menu_opens_next_and_those_there_stay_put()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        var window = OpenMenu(game);
        var rows = window.Screen!.Node.Find("Sheet/List/Rows")!;
        // Lists the titles from top to bottom, falling back to the node's name for a child that is
        // no button row, so those are held to their places too. It reads the variable rows, not a
        // copy, which is why rows is reassigned whenever the menu is opened again.
        string[] Order() =>
            rows
                .Children.Select(r =>
                    r.GetComponent<UIDebugTweakerButtonModelViewHolder>()?.ViewModel is UIDebugTweakerButtonModelView m
                        ? m.TextTitle.Value
                        : r.Name
                )
                .ToArray();
        var before = Order();
        // Tapped twice on purpose: a row run more than once must still appear only once at the
        // foot.
        TapRow(game, window, "Season pass Add 1 progress");
        TapRow(game, window, "Season pass Add 1 progress");
        game.Host.Step(120);
        Assert.Equal(before, Order());
        TapRow(game, window, "Season pass Open stages");
        game.Host.RunUntil(() => game.Window<UIDebugTweakerWindow>() is null, 300);
        game.CloseWindows();

        window = OpenMenu(game);
        rows = window.Screen!.Node.Find("Sheet/List/Rows")!;
        // Gives the flying rows time to land; an order read in mid-flight would not be the final
        // one.
        game.Host.StepSeconds(3);
        // The latest run comes first, because each arriving row goes to the head of those already
        // at the foot. "Open stages" was tapped last and so stands above "Add 1 progress".
        var ran = new[] { "Season pass Open stages", "Season pass Add 1 progress" };
        // The rows that were not run keep their old order, and the ones that were follow them.
        Assert.Equal(before.Where(t => !ran.Contains(t)).Concat(ran), Order());
        // Counted from the end, the last row gives 1: with 200 rows its index is 199, and 200 -
        // 199 = 1. The same number is expected after another row has joined the foot.
        var fromTheEnd = Order().Length - Array.IndexOf(Order(), "Season pass Add 1 progress");
        var green = rows.Children.Last().GetComponent<ButtonColorOnClick>()!._clickedColor;
        Assert.All(rows.Children.TakeLast(2), r => Assert.Equal(green, r.GetComponent<Image>()!.Color));
        Assert.NotEqual(green, rows.Children.First().GetComponent<Image>()!.Color);

        // A row run again keeps its place at the foot; one run for the first time joins it there at the next showing.
        TapRow(game, window, "Season pass Add 1 progress");
        TapRow(game, window, "Season pass Add 10 progress");
        // Both rows just tapped repeat and leave the menu open. Without closing it, OpenMenu would
        // hand back the same window and no new showing would move the rows.
        game.CloseWindows();
        window = OpenMenu(game);
        rows = window.Screen!.Node.Find("Sheet/List/Rows")!;
        game.Host.StepSeconds(3);
        // The newcomer goes in front, giving "Add 10 progress", "Open stages", "Add 1 progress";
        // the second tap on the last of these does not move it.
        ran = ["Season pass Add 10 progress", .. ran];
        Assert.Equal(before.Where(t => !ran.Contains(t)).Concat(ran), Order());
        Assert.Equal(fromTheEnd, Order().Length - Array.IndexOf(Order(), "Season pass Add 1 progress"));
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Returns the menu with its screen present, so callers may use Screen without a null check. A
    /// menu already open is handed back as it stands, including its scroll position and tapped
    /// rows.
    /// </summary>
    internal static UIDebugTweakerWindow OpenMenu(TestGame game)
    {
        // A tweak that repeats leaves the menu open, and a tap beside it would close it.
        if (game.Window<UIDebugTweakerWindow>() is { Screen: not null } open)
            return open;
        // The Dev button exists only in the lobby; anywhere else the window is opened from code.
        // That call is not awaited, because it is the stepping below that lets the game carry it
        // through.
        if (game.Lobby is not null)
            game.TapNode(game.Lobby.Node, "Ui/Dev");
        else
            UIDebugTweakerWindow.OpenAsync(game.Factory).Forget();
        // A bare timeout would not say what stood in the way, so it is thrown again with the
        // windows then visible. A generic window is named by its first type argument, any other by
        // its own type.
        try
        {
            game.Host.RunUntil(() => game.Window<UIDebugTweakerWindow>() is { Screen: not null }, 120);
        }
        catch (TimeoutException)
        {
            throw new TimeoutException(
                "open: "
                    + string.Join(
                        ", ",
                        game.Factory.Get<Orvane.UIKit.Windows.UI>()
                            .Windows.Select(w => w.Wnd)
                            .Where(w => w.HasVisuals())
                            .Select(w => w.GetType().GetGenericArguments().FirstOrDefault()?.Name ?? w.GetType().Name)
                    )
            );
        }
        return game.Window<UIDebugTweakerWindow>()!;
    }

    /// <summary>Scrolls the row into the list's view and taps it, as a developer does.</summary>
    // The menu is scrolled by the wheel or a drag: each wheel click moves its list the same distance, and clicks that
    // come within one frame add up rather than count as one.
    [Fact]
    public void Every_wheel_click_over_the_menu_moves_its_list_the_same_distance()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        var window = OpenMenu(game);
        // Rows still in flight could disturb the measurement, so the wheel is turned only once the
        // list stands still.
        game.Host.RunUntil(() => window.Screen!.RowsLanded.IsCompleted, 1200);
        var list = window.Screen!.Node.Find("Sheet/List")!;
        var scroll = list.GetComponent<ScrollView>()!;
        var content = scroll.Content!;
        var at = game.ScreenOfRect(list);
        // Wheel turns given one after another: -3 stands for three clicks arriving together, and
        // the final 2 turns the other way to check the opposite direction.
        float[] lines = [-1, -1, -3, -1, 2];
        var moved = new List<float>();
        foreach (var turn in lines)
        {
            var before = content.AnchoredPosition.Y;
            game.Host.Scroll(at, turn);
            moved.Add(content.AnchoredPosition.Y - before);
        }
        // A negative turn moves the content by a positive amount. With a sensitivity of 10 the
        // expected moves are 10, 10, 30, 10 and -20.
        Assert.Equal(lines.Select(l => -l * scroll.ScrollSensitivity), moved);
    }

    /// <summary>
    /// The menu must be open with its screen present, and the title must belong to exactly one row.
    /// The tap goes through the row's node, so the row has to be in view first.
    /// </summary>
    internal static void TapRow(TestGame game, UIDebugTweakerWindow window, string title)
    {
        var screen = window.Screen!;
        // Rows run before the menu opened fly to its foot as it opens: a tap waits until the list stands still.
        game.Host.RunUntil(() => screen.RowsLanded.IsCompleted, 1200);
        var list = screen.Node.Find("Sheet/List")!;
        var rows = screen.Node.Find("Sheet/List/Rows")!;
        // How far the list can scroll: the height of all the rows less the height of the view. It
        // is zero or negative when everything fits.
        var room = rows.GetComponent<RectTransform>()!.Rect.Size.Y - list.GetComponent<RectTransform>()!.Rect.Size.Y;
        var scroll = list.GetComponent<ScrollView>()!;
        // Movement left over from an earlier scroll could carry the row away from where the tap
        // lands.
        scroll.StopMovement();
        // A row once tapped has moved to the foot of the list: it is looked for where it stands now.
        var row = RowNode(window, title);
        // The row's offset follows from its place among its siblings, which relies on the rows
        // being equally tall. Taking off 400 leaves the row that far below the top of the view: at
        // a height of 88, index 9 gives 9 * 100 - 400 = 500.
        var top = row.SiblingIndex * (row.GetComponent<RectTransform>()!.Rect.Size.Y + 12) - 400;
        // Position 1 is the top of the list and 0 its end, hence the subtraction: 500 out of a
        // room of 2000 gives 0.75. Clamping holds the first rows at the top, where the offset is
        // negative, and the last ones at the end. With no room the list stays at the top and
        // nothing is divided by zero.
        scroll.VerticalNormalizedPosition = room <= 0 ? 1 : 1 - Math.Clamp(top / room, 0, 1);
        // Lets the new scroll position reach the layout before the row is tapped.
        game.Host.Step(2);
        game.TapNode(row);
    }

    /// <summary>
    /// Finds the node by the model it shows, not by index, because rows change places between
    /// showings. Children without a holder are passed over, and a model with no node fails with the
    /// title in the message.
    /// </summary>
    private static Node RowNode(UIDebugTweakerWindow window, string title)
    {
        var rows = window.Screen!.Node.Find("Sheet/List/Rows")!;
        var model = Row(window, title);
        var row = rows.Children.FirstOrDefault(r =>
            r.GetComponent<UIDebugTweakerButtonModelViewHolder>()?.ViewModel == model
        );
        return row ?? throw new Xunit.Sdk.XunitException("no row " + title);
    }

    /// <summary>
    /// Single makes a missing or doubled title fail at once. The two "Season pass" groups can share
    /// a name because their children differ, which keeps the full titles unique. Rows scrolled out
    /// of view are found too, since the models are searched and not the screen.
    /// </summary>
    internal static UIDebugTweakerButtonModelView Row(UIDebugTweakerWindow window, string title) =>
        window.Screen!.Buttons.Single(b => b.TextTitle.Value == title);
}
