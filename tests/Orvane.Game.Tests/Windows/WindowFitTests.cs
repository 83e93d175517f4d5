using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Activities.RoyalLeague;
using Orvane.Game.Activities.SeasonPass;
using Orvane.Game.Lobby;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Tests.Windows;

/// <summary>
/// Every window a player opens, at a phone's two sizes, a tablet's, a laptop's and a desktop's landscape: what it
/// draws lies on the screen, and the back key (Escape) closes it.
/// </summary>
public sealed class WindowFitTests
{
    public static TheoryData<int, int> Sizes =>
        new()
        {
            { 360, 640 },
            { 540, 960 },
            { 1080, 1920 },
            { 1280, 800 },
            { 1920, 1080 },
        };

    private static Rect RectOf(Node node) => node.GetComponent<RectTransform>()!.WorldRect;

    private static IEnumerable<UIWindowBase> Open(TestGame game) =>
        game
            .Factory.Get<UI>()
            .Windows.Select(w => w.Wnd)
            .Where(w => w.HasVisuals() && w is not UIMainMenuWindow and not Orvane.Game.Board.Screen.UIM2Window);

    // What a window draws, leaving out what a mask or a scrolled list clips to its own box.
    private static IEnumerable<Node> Drawn(Node node)
    {
        if (!node.ActiveInHierarchy)
            yield break;
        if (
            node.GetComponent<Graphic>() is { } g
            && g.IsActiveAndEnabled
            && node.GetComponent<RectTransform>() is not null
        )
            yield return node;
        if (node.GetComponent<Mask>() is not null || node.GetComponent<ScrollView>() is not null)
            yield break;
        foreach (var child in node.Children)
        foreach (var drawn in Drawn(child))
            yield return drawn;
    }

    private static string PathOf(Node node, Node root)
    {
        var names = new List<string>();
        for (var n = node; n is not null && n != root; n = n.Parent)
            names.Add(n.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    internal static IEnumerable<string> OffScreen(UIWindowBase window, Rect screen)
    {
        const float slack = 2;
        foreach (var node in Drawn(window.Visuals!))
        {
            var r = RectOf(node);
            if (r.Width <= 0 || r.Height <= 0)
                continue;
            if (
                r.X < screen.X - slack
                || r.XMax > screen.XMax + slack
                || r.Y < screen.Y - slack
                || r.YMax > screen.YMax + slack
            )
                yield return $"{window.Meta.Prefab}: {PathOf(node, window.Visuals!)} {r} leaves {screen}";
        }
    }

    // The window on top once a tap has had time to open one.
    private static UIWindowBase? Top(TestGame game)
    {
        game.Host.Step(60);
        return Open(game).LastOrDefault();
    }

    // A dialog's sheet with its ribbon and close button stays below the top bar, whose counters it leaves in sight.
    private static IEnumerable<string> OverTheTopBar(UIWindowBase window, Node counters)
    {
        if (window.Visuals!.Find("Sheet") is not { ActiveInHierarchy: true } sheet)
            yield break;
        var bar = RectOf(counters);
        foreach (
            var node in sheet
                .Children.Prepend(sheet)
                .Where(n => n.ActiveInHierarchy && n.GetComponent<RectTransform>() is not null)
        )
            if (RectOf(node) is { Width: > 0 } r && r.YMax > bar.Y + 1e-3f && r.X < bar.XMax && r.XMax > bar.X)
                yield return $"{window.Meta.Prefab}: {PathOf(node, window.Visuals!)} covers the top bar";
    }

    // The screen's own buttons the window opened over: the town's or the board's, whichever is on top.
    private static Node? ControlsUnder(TestGame game) =>
        game.Board?.Node.Find("BoardHud") ?? game.Lobby?.Node.Find("Ui");

    // The town's controls beside the top bar, which stay where they are while a dialog hangs below them.
    private static readonly string[] TopControls = ["Avatar", "DevQuests", "Settings", "Dev"];

    // A dialog's close button lies on none of the buttons of the screen under it, and none of its buttons lies on
    // the town's controls beside the top bar: a tap on the one would touch the other.
    private static IEnumerable<string> OverTheControls(TestGame game, UIWindowBase window)
    {
        if (ControlsUnder(game) is not { } under)
            yield break;
        foreach (var fault in CloseOverTheTown(window, under))
            yield return fault;
        var screen = game.Host.World.Camera.ViewRect;
        if (game.Board is not null || HidesTheScreen(window, screen))
            yield break;
        // A field that takes a tap anywhere on the window is no button a player aims at.
        var buttons = Drawn(window.Visuals!)
            .Where(n => n.GetComponent<Button>() is { IsActiveAndEnabled: true })
            .Select(n => (Node: n, Rect: RectOf(n)))
            .Where(b => b.Rect.Width * b.Rect.Height < screen.Width * screen.Height / 4)
            .ToList();
        foreach (var name in TopControls)
            if (under.Find(name) is { ActiveInHierarchy: true } control)
                foreach (var (node, rect) in buttons)
                    if (rect.Intersect(RectOf(control)) is { Width: > 0, Height: > 0 })
                        yield return $"{window.Meta.Prefab}: its {PathOf(node, window.Visuals!)} lies on the town's {name}";
    }

    // A window with a picture of its own over the whole screen, such as the fair's beach, hides the town's controls.
    private static bool HidesTheScreen(UIWindowBase window, Rect screen) =>
        Drawn(window.Visuals!)
            .Any(n =>
                n.GetComponent<Image>() is { Color.A: >= 1f } image
                && image.Sprite is not null
                && RectOf(n) is var r
                && r.X <= screen.X + 2
                && r.Y <= screen.Y + 2
                && r.XMax >= screen.XMax - 2
                && r.YMax >= screen.YMax - 2
            );

    // Opens a window by a tap and checks it; a window opened from the board closes back onto the board. Opened
    // again, it closes by its own close button too, where it has one.
    private static void Check(TestGame game, string what, Node tapped, Func<Node?> counters, List<string> faults)
    {
        var onBoard = game.Board is not null;
        game.TapNode(tapped);
        CheckTop(game, what, counters()!, faults);
        if (onBoard && !game.RunReal(() => game.Board is not null && game.Lobby is null, 20))
            faults.Add($"{what}: closing its window did not go back to the board");
        game.CloseWindows();
        if (tapped is { IsDestroyed: false, ActiveInHierarchy: true })
            CheckCloseButton(game, what, tapped, faults);
    }

    [ThreadStatic]
    private static int ClosedByButton;

    private static void CheckCloseButton(TestGame game, string what, Node tapped, List<string> faults)
    {
        game.TapNode(tapped);
        if (Top(game) is not { } top)
            return;
        var close = Drawn(top.Visuals!)
            .FirstOrDefault(n => n.GetComponent<Orvane.Game.Windows.UICloseButton>() is not null);
        if (close is not null)
        {
            ClosedByButton++;
            game.TapNode(close);
            game.Host.Step(80);
            if (top.HasVisuals())
                faults.Add($"{what}: {top.Meta.Prefab} stays open after a tap on its close button");
        }
        game.CloseWindows();
    }

    private static void CheckTop(TestGame game, string what, Node counters, List<string> faults)
    {
        if (Top(game) is not { } top)
        {
            faults.Add($"{what}: opened no window");
            return;
        }
        var screen = game.Host.World.Camera.ViewRect;
        faults.AddRange(
            OffScreen(top, screen)
                .Concat(OverTheTopBar(top, counters))
                .Concat(OverTheControls(game, top))
                .Select(f => what + ": " + f)
        );
        game.Host.Press(Orvane.Engine.Key.Escape);
        game.Host.Step(80);
        if (top.HasVisuals())
            faults.Add($"{what}: {top.Meta.Prefab} stays open after Escape");
        game.CloseWindows();
    }

    // Every icon of the column, a page at a time through "More" when they do not all fit; the column is looked up
    // afresh after each window, since a window may take the player to the other screen and back.
    private static void CheckIcons(TestGame game, Func<Node?> column, Func<Node?> counters, List<string> faults)
    {
        var pages = column()?.GetComponent<EventIconColumns>()?.PageCount ?? 1;
        for (var page = 0; page < pages; page++)
        {
            var names = column()!
                .Children.Where(c => c.ActiveInHierarchy && c.Find("Pivot") is { ActiveInHierarchy: true })
                .Select(c => c.Name)
                .ToList();
            foreach (var name in names)
            {
                if (column()?.Find(name) is not { ActiveInHierarchy: true, IsDestroyed: false } icon)
                {
                    faults.Add(
                        $"icon {name}: gone after the windows before it (board {game.Board is not null}, town {game.Lobby is not null})"
                    );
                    continue;
                }
                Check(game, "icon " + name, icon, counters, faults);
            }
            if (pages > 1)
                game.TapNode(column()!, "More");
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_window_lies_on_the_screen_below_the_top_bar_and_closes_by_escape(int width, int height)
    {
        using var game = TestGame.New(width, height, developer: true);
        Assert.True(Activities.Icons.EventIconLayoutTests.StartEveryEvent(game) >= 10);
        game.Host.Step(60);
        game.CloseWindows();
        game.Host.Step(60);
        ClosedByButton = 0;
        var faults = new List<string>();
        var ui = game.Lobby!.Node.Find("Ui")!;
        foreach (var control in new[] { "Settings", "Avatar", "Quest", "Dev", "Counters/Coins/Plus" })
            Check(game, control, ui.Find(control)!, () => ui.Find("Counters"), faults);
        CheckIcons(game, () => game.Lobby?.Node.Find("Ui/Events"), () => game.Lobby?.Node.Find("Ui/Counters"), faults);

        game.Play();
        game.CloseWindows();
        var hud = game.Board!.Node.Find("BoardHud")!;
        foreach (var control in new[] { "Cupboard", "Counters/Energy/Plus", "Counters/Gems/Plus" })
            Check(game, control, hud.Find(control)!, () => hud.Find("Counters"), faults);
        CheckIcons(
            game,
            () => game.Board?.Node.Find("BoardHud/Events"),
            () => game.Board?.Node.Find("BoardHud/Counters"),
            faults
        );
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.True(ClosedByButton >= 15, $"only {ClosedByButton} windows were closed by their close buttons");
    }

    // A dialog's close button lies on none of the events' icons down the town's right edge.
    private static IEnumerable<string> CloseOverTheTown(UIWindowBase window, Node town)
    {
        var close = Drawn(window.Visuals!)
            .FirstOrDefault(n => n.GetComponent<Orvane.Game.Windows.UICloseButton>() is not null);
        if (close is null || window.Visuals!.Find("Sheet") is not { ActiveInHierarchy: true })
            yield break;
        var r = RectOf(close);
        // The bubbles over the buildings go with the town as it scrolls, as the buildings do, and lie under a
        // window anywhere.
        foreach (
            var control in Drawn(town)
                .Where(n => n.GetComponent<Button>() is { IsActiveAndEnabled: true } && n.Parent?.Name != "Markers")
        )
            if (RectOf(control).Intersect(r) is { Width: > 0, Height: > 0 })
                yield return $"{window.Meta.Prefab}: its close button lies on the town's {PathOf(control, town)}";
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_dialogs_close_button_lies_on_none_of_the_towns_event_icons(int width, int height)
    {
        using var game = TestGame.New(width, height, developer: true);
        Assert.True(Activities.Icons.EventIconLayoutTests.StartEveryEvent(game) >= 10);
        game.Host.Step(60);
        game.CloseWindows();
        game.Host.Step(60);
        var ui = game.Lobby!.Node.Find("Ui")!;
        var faults = new List<string>();
        void Tap(Node tapped)
        {
            game.TapNode(tapped);
            if (Top(game) is { } top)
                faults.AddRange(CloseOverTheTown(top, ui.Find("Events")!));
            game.CloseWindows();
        }
        Tap(ui.Find("Quest")!);
        var column = ui.Find("Events")!;
        foreach (
            var name in column
                .Children.Where(c => c.ActiveInHierarchy && c.Find("Pivot") is { ActiveInHierarchy: true })
                .Select(c => c.Name)
                .ToList()
        )
            if (
                game.Lobby?.Node.Find("Ui/Events/" + name) is { ActiveInHierarchy: true, IsDestroyed: false } icon
                && game.Board is null
            )
                Tap(icon);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // A window is drawn as it fits from the first frame it shows in: its sheet is still clear or already on the screen
    // below the top bar, never once at its template's full size and opaque before its opening clip has run. Each is
    // opened as the frame finishes, after the updates, as a window whose assets finish loading late in a frame is. The
    // errands' sheet, taller than the screen until it is fitted, is where such a frame showed.
    [Theory]
    [InlineData(360, 640)]
    [InlineData(1920, 1080)]
    public void A_window_opened_late_in_a_frame_is_drawn_on_the_screen_below_the_top_bar_from_its_first_frame(
        int width,
        int height
    )
    {
        using var game = TestGame.New(width, height, developer: true);
        Assert.True(Activities.Icons.EventIconLayoutTests.StartEveryEvent(game) >= 10);
        game.Host.Step(60);
        game.CloseWindows();
        game.Host.Step(60);
        var counters = game.Lobby!.Node.Find("Ui/Counters")!;
        var screen = game.Host.World.Camera.ViewRect;
        var errands = game
            .Factory.Get<Orvane.Game.Activities.IActivityManager>()
            .FindRunningActivityByType(Orvane.Schema.EnumActivityType.STORE_GOALS)!
            .FindImplementation<Orvane.Game.Activities.StoreGoals.ActivityStoreGoals>()!;
        var faults = new List<string>();
        void OpenAndWatch(string what, Action open)
        {
            var world = game.Host.World;
            void Once()
            {
                world.FrameFinishing -= Once;
                open();
            }
            world.FrameFinishing += Once;
            var frame = 0;
            Node? sheet = null;
            for (; frame < 40 && sheet is null; frame++)
            {
                game.Host.Step();
                sheet = Open(game).LastOrDefault()?.Visuals!.Find("Sheet") is { ActiveInHierarchy: true } shown
                    ? shown
                    : null;
            }
            Assert.True(sheet is not null, what + " never showed");
            var r = RectOf(sheet!);
            if (
                CanvasGroup.AlphaOf(sheet!) >= 0.01f
                && (
                    r.X < screen.X - 1e-3f
                    || r.XMax > screen.XMax + 1e-3f
                    || r.Y < screen.Y - 1e-3f
                    || OverTheTopBar(Open(game).Last(), counters).Any()
                )
            )
                faults.Add(
                    $"{what}: its first frame {frame} draws its sheet at {r}, off the screen {screen} or on its top bar"
                );
            game.CloseWindows();
            game.Host.Step(30);
        }
        OpenAndWatch("the shop", () =>
            Orvane.Game.Payments.Shop.UIBilling.TryShowAsync(game.Factory, true, null).Forget()
        );
        OpenAndWatch("the developer menu", () =>
            Orvane.Game.Tweaks.UIDebugTweakerWindow.OpenAsync(game.Factory).Forget()
        );
        OpenAndWatch("the errands", errands.ShowMainScreen);
        Assert.True(faults.Count == 0, string.Join("\n", faults.Take(20)));
    }

    // The league's standings, opened from its icon, hang below the gear too: their close lies on no button of the
    // town's, the gear and the developer's button among them.
    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_standings_close_button_lies_on_none_of_the_towns_buttons(int width, int height)
    {
        using var game = TestGame.New(width, height, developer: true);
        Assert.True(Activities.Icons.EventIconLayoutTests.StartEveryEvent(game) >= 10);
        game.Host.Step(60);
        game.CloseWindows();
        game.Host.Step(60);
        var ui = game.Lobby!.Node.Find("Ui")!;
        var icon = ui.Find("Events")!.FindDeep("LeagueIcon");
        Assert.True(icon is { ActiveInHierarchy: true }, "no league icon in the town");
        game.TapNode(icon!);
        game.Host.RunUntil(() => game.Live<RoyalLeagueLeaderboardScreen>().Any(), 1200);
        var top = Top(game);
        Assert.True(
            top?.Visuals?.GetComponent<RoyalLeagueLeaderboardScreen>() is not null,
            $"{top?.Meta.Prefab} on top"
        );
        var faults = CloseOverTheTown(top!, ui).ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // What a returning player's purchases and parcels open over the town: the reward window of a shop buy, the test
    // store's sheet, the window that says a purchase was called off, and the gull post's look into a parcel.
    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_windows_of_a_purchase_and_of_a_parcel_lie_on_the_screen_and_close_by_escape(int width, int height)
    {
        using var game = TestGame.New(width, height, developer: true);
        Assert.True(Activities.Icons.EventIconLayoutTests.StartEveryEvent(game) >= 10);
        game.Host.Step(60);
        game.CloseWindows();
        var counters = game.Lobby!.Node.Find("Ui/Counters")!;
        var faults = new List<string>();
        Orvane.Game.Payments.Shop.UIBilling Shop()
        {
            game.TapNode(game.Lobby!.Node, "Ui/Counters/Gems/Plus");
            return game.Live<Orvane.Game.Payments.Shop.UIBilling>().Single();
        }

        Shop();
        game.TapNode(game.Live<Orvane.Game.Payments.Shop.UIBillingOfferM2ItemModelHolder>().First().Node, "Buy");
        CheckTop(game, "a free special's rewards", counters, faults);

        game.TapNode(Shop().Node, "Sheet/Gems/Offers/Row/Pouch/Buy");
        game.Host.Step(60);
        Assert.NotEmpty(game.Live<Orvane.Game.Payments.TestForms.UITestPaymentSheet>());
        CheckTop(game, "the test store's sheet", counters, faults);
        game.TapNode(Shop().Node, "Sheet/Gems/Offers/Row/Pouch/Buy");
        Assert.True(game.AnswerTestStore("Cancel"));
        CheckTop(game, "a purchase called off", counters, faults);

        var gull = game
            .Factory.Get<Orvane.Game.Activities.IActivityManager>()
            .FindRunningActivityByType(Orvane.Schema.EnumActivityType.SUPER_DROP)!
            .FindImplementation<Orvane.Game.Activities.SuperDrop.ActivitySuperDrop>()!;
        gull.DebugActivation();
        game.Host.Step(120);
        game.CloseWindows();
        _ = gull.ShowAsync(0);
        CheckTop(game, "a parcel's finds", counters, faults);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    // The season's and the league's announcements and finishes, each with one button that closes it: Escape does the
    // same, and what they pay follows in a rewards window of its own.
    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_season_s_and_league_s_one_button_windows_lie_on_the_screen_and_close_by_escape(
        int width,
        int height
    )
    {
        using var game = TestGame.New(width, height, developer: true);
        Assert.True(Activities.Icons.EventIconLayoutTests.StartEveryEvent(game) >= 10);
        game.Host.Step(60);
        game.CloseWindows();
        var league = new RoyalLeagueManagerMock(game.Factory, RoyalLeagueManagerMock.ClimbingGroup());
        Task League<T>(string id)
            where T : class =>
            Orvane.Game.Windows.UIFromConfWindow<T>.OpenAsync(
                game.Factory,
                Orvane.Records.ConfigHash.NumericId(id),
                league.WindowDependencies
            );
        var windows = new (string What, Func<Task> Open)[]
        {
            ("season start", () => SeasonPassStartWindow.OpenAsync(game.Factory)),
            ("season end", () => SeasonPassEndWindow.OpenAsync(game.Factory)),
            ("season pass bought", () => SeasonPassTicketRewardWindow.OpenAsync(game.Factory, true)),
            ("league end", () => League<RoyalLeagueEndScreen>(RoyalLeagueEndScreen.WindowPath)),
            ("league winners", () => League<RoyalLeagueWinnersScreen>(RoyalLeagueWinnersScreen.WindowPath)),
        };
        var faults = new List<string>();
        var counters = game.Lobby!.Node.Find("Ui/Counters")!;
        foreach (var (what, open) in windows)
        {
            _ = open();
            CheckTop(game, what, counters, faults);
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
