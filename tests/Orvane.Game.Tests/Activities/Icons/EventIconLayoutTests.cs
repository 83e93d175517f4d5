using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Lobby;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Activities.Icons;

public sealed class EventIconLayoutTests
{
    // Every event of the game runs at once, the most icons the lobby and the board can be asked to hold.
    internal static int StartEveryEvent(TestGame game)
    {
        var manager = game.Factory.Get<IActivityManager>();
        var now = game.Factory.Get<ITimeProvider>().CurrentTimeStamp;
        var started = 0;
        foreach (var proto in game.Factory.Get<IConfigs>().FindAll<ProtoActivity>(null).ToList())
        {
            if (manager.Activities.Any(a => a.Proto.id == proto.id && a.IsRunning()))
                continue;
            if (proto.type != EnumActivityType.NONE && manager.FindRunningActivityByType(proto.type) is not null)
                continue;
            if (manager.DebugStartActivity(proto, now, now + 3 * 86_400, true, (ulong)now, false))
                started++;
        }
        return started;
    }

    private static Rect RectOf(Node node) => node.GetComponent<RectTransform>()!.WorldRect;

    // A shown icon is one whose picture is up; a hidden one keeps out of its column.
    private static List<(string Name, Rect Rect)> ShownIcons(Node holder) =>
        holder
            .Children.Where(c => c.ActiveInHierarchy && c.Find("Pivot") is { ActiveInHierarchy: true })
            .Select(c => (c.Name, RectOf(c)))
            .ToList();

    private static bool Overlap(Rect a, Rect b) =>
        Math.Min(a.XMax, b.XMax) - Math.Max(a.X, b.X) > 1e-3f && Math.Min(a.YMax, b.YMax) - Math.Max(a.Y, b.Y) > 1e-3f;

    private static void AssertApart(
        Rect screen,
        List<(string Name, Rect Rect)> icons,
        IEnumerable<(string Name, Rect Rect)> fixedPieces
    )
    {
        var pieces = fixedPieces.ToList();
        for (var i = 0; i < icons.Count; i++)
        {
            var (name, rect) = icons[i];
            Assert.True(
                rect.X >= screen.X - 1e-3f
                    && rect.XMax <= screen.XMax + 1e-3f
                    && rect.Y >= screen.Y - 1e-3f
                    && rect.YMax <= screen.YMax + 1e-3f,
                $"{name} {rect} leaves the screen {screen}"
            );
            for (var j = i + 1; j < icons.Count; j++)
                Assert.False(Overlap(rect, icons[j].Rect), $"{name} covers {icons[j].Name}");
            foreach (var piece in pieces)
                Assert.False(Overlap(rect, piece.Rect), $"{name} covers {piece.Name}");
        }
    }

    private static Rect Screen(TestGame game, Node canvas) => RectOf(canvas);

    // The room, in an icon's own units, that two icons' labels keep between them so that neither is read as the
    // other's: half as much again as the columns keep between icons.
    private const float LabelClearance = 24;

    // What an icon writes on itself: each shown text, with the pill it stands on, where its letters are drawn.
    private static List<(string Name, Rect Rect)> LabelsOf(string icon, Node node) =>
        node.GetComponentsInChildren<Text>()
            .Where(t => t.Node.ActiveInHierarchy && t.Alpha > 0 && !string.IsNullOrWhiteSpace(t.PlainText))
            .Select(t =>
            {
                var rect = UIComponents.TextFit.DrawnInWorld(t) ?? RectOf(t.Node);
                if (t.Node.Parent is { } pill && pill != node && pill.GetComponent<Image>() is { Enabled: true })
                    rect = Rect.FromMinMax(
                        System.Numerics.Vector2.Min(rect.Min, RectOf(pill).Min),
                        System.Numerics.Vector2.Max(rect.Max, RectOf(pill).Max)
                    );
                return ($"{icon}'s \"{t.PlainText}\"", rect);
            })
            .ToList();

    // Each icon's labels lie on the screen, cover no other icon, building or control, and keep clear of every other
    // icon's labels.
    private static void AssertLabelsApart(
        Rect screen,
        List<(string Name, Rect Rect, Node Node)> icons,
        IEnumerable<(string Name, Rect Rect)> fixedPieces
    )
    {
        var pieces = fixedPieces.ToList();
        var labels = icons
            .Select(i =>
            {
                var rect = i.Node.GetComponent<RectTransform>()!;
                return (i.Name, i.Rect, Labels: LabelsOf(i.Name, i.Node), Unit: rect.WorldRect.Width / rect.Rect.Width);
            })
            .ToList();
        foreach (var (name, _, own, unit) in labels)
        foreach (var (label, rect) in own)
        {
            Assert.True(
                rect.X >= screen.X - 1e-3f
                    && rect.XMax <= screen.XMax + 1e-3f
                    && rect.Y >= screen.Y - 1e-3f
                    && rect.YMax <= screen.YMax + 1e-3f,
                $"{label} {rect} leaves the screen {screen}"
            );
            foreach (var piece in pieces)
                Assert.False(Overlap(rect, piece.Rect), $"{label} covers {piece.Name}");
            foreach (var (other, otherRect, theirs, otherUnit) in labels)
            {
                if (other == name)
                    continue;
                Assert.False(Overlap(rect, otherRect), $"{label} covers the icon {other}");
                var room = LabelClearance * Math.Min(unit, otherUnit);
                foreach (var (theirLabel, theirRect) in theirs)
                {
                    var across = Math.Max(0, Math.Max(theirRect.X - rect.XMax, rect.X - theirRect.XMax));
                    var down = Math.Max(0, Math.Max(theirRect.Y - rect.YMax, rect.Y - theirRect.YMax));
                    Assert.True(
                        MathF.Sqrt(across * across + down * down) >= room - 1e-3f,
                        $"{label} {rect} touches {theirLabel} {theirRect}"
                    );
                }
            }
        }
    }

    // The events' clocks and counters speak the game's language: a run of days reads "2d 23h".
    private static void AssertTextsInEnglish(Node root)
    {
        foreach (var text in root.GetComponentsInChildren<Text>())
            Assert.False(
                text.Value.Any(c => c is >= '\u0400' and <= '\u04FF'),
                $"{text.Node.Parent?.Name}/{text.Node.Name} reads \"{text.Value}\""
            );
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 640)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void With_every_event_running_no_icon_covers_another_the_screen_s_own_controls_or_a_building(
        int width,
        int height
    )
    {
        using var game = TestGame.New(width, height);
        Assert.True(StartEveryEvent(game) >= 10);
        game.Host.Step(60);
        game.CloseWindows();
        game.Play();
        game.CloseWindows();
        game.Host.Step(60);

        var hud = game.Board!.Node.Find("BoardHud")!;
        var boardIcons = ShownIcons(hud.Find("Events")!);
        Assert.True(boardIcons.Count >= 8, string.Join(", ", boardIcons.Select(i => i.Name)));
        var widgets = new[] { "MainEvent", "FastDerby", "Zaruvize" }
            .Select(name => hud.Find(name)!)
            .Where(w => w.ActiveInHierarchy)
            .Select(w => (w.Name, RectOf(w)))
            .ToList();
        AssertApart(
            Screen(game, hud),
            [.. boardIcons, .. widgets],
            [
                ("Home", RectOf(hud.Find("Home")!)),
                ("the orders", RectOf(game.Board.Orders!.Node.Find("Row")!)),
                ("the cupboard", RectOf(hud.Find("Cupboard")!)),
                ("the box", RectOf(hud.Find("InventoryBox")!)),
                ("the counters", RectOf(hud.Find("Counters")!)),
            ]
        );
        AssertTextsInEnglish(hud);

        game.CloseWindows();
        game.Home();
        game.CloseWindows();
        // The town smiles' stage banner, opened over the board, reads out its time and goes by itself.
        game.Host.RunUntil(() => game.Window<Orvane.Game.Activities.MainEvent.MainEventRewardWindow>() is null, 600);
        game.Host.Step(60);
        var ui = game.Lobby!.Node.Find("Ui")!;
        var events = ui.Find("Events")!;
        var columns = events.GetComponent<EventIconColumns>()!;
        var keepOut = events.GetComponent<TownKeepOut>()!;
        var buildings = keepOut.Buildings().Select(b => ("a building", b)).ToList();
        Assert.True(buildings.Count >= 8);
        var bubbles = keepOut.Bubbles().Select(b => ("a building's bubble", b)).ToList();
        Assert.NotEmpty(bubbles);
        var controls = new[] { "Play", "Quest", "Counters", "Title", "Avatar", "Settings" }
            .Select(name => (name, RectOf(ui.Find(name)!)))
            .ToList();
        // The home-screen column's icons (the thunder round's) keep off the buildings too.
        var homeColumn = ShownIcons(ui.Find("Icons/Left")!);
        Assert.NotEmpty(homeColumn);
        // Every icon is met on one page or another, and no page puts one on a building or a control.
        var met = new HashSet<string>();
        for (var page = 0; page < columns.PageCount; page++)
        {
            var shown = ShownIcons(events).Concat(homeColumn).ToList();
            if (columns.PageCount > 1)
                shown.Add(("More", RectOf(events.Find("More")!)));
            AssertApart(Screen(game, ui), shown, [.. controls, .. buildings, .. bubbles]);
            AssertLabelsApart(
                Screen(game, ui),
                [.. shown.Select(i => (i.Name, i.Rect, events.Find(i.Name) ?? ui.Find("Icons/Left/" + i.Name)!))],
                [.. controls, .. buildings, .. bubbles]
            );
            met.UnionWith(shown.Select(i => i.Name));
            if (columns.PageCount > 1)
                game.TapNode(events, "More");
            // An event waiting to be seen greets the player once its icon comes up.
            game.CloseWindows();
        }
        Assert.True(met.Count >= 10, string.Join(", ", met));
        AssertTextsInEnglish(ui);
        Assert.DoesNotContain(game.Errors, e => !e.StartsWith("warning: "));
    }

    // Each chapter's town has its own buildings: with every event running, no page of icons, nor More, stands on one of
    // them or its bubble in any of the three towns, at a phone's sizes and a desktop's.
    [Theory]
    [InlineData(360, 640, 1)]
    [InlineData(540, 960, 1)]
    [InlineData(1080, 1920, 1)]
    [InlineData(1920, 1080, 1)]
    [InlineData(360, 640, 2)]
    [InlineData(540, 960, 2)]
    [InlineData(1080, 1920, 2)]
    [InlineData(1920, 1080, 2)]
    public void In_every_chapter_s_town_no_icon_stands_on_a_building(int width, int height, int chapter)
    {
        using var game = TestGame.New(width, height);
        var quests = game.Factory.Get<Orvane.Game.Quests.QuestsManager>();
        var group = quests.Groups[chapter];
        quests.DebugSetCurrentMission(group.Id, group.Missions[0]);
        game.Restart(toBoard: false);
        Assert.Equal(group.Title, game.Factory.Get<Orvane.Game.Quests.QuestsManager>().CurGroup!.Title);
        var (ui, events, columns) = EveryEventLobby(game);
        var keepOut = events.GetComponent<TownKeepOut>()!;
        var buildings = keepOut.Buildings().Select(b => ("a building", b)).ToList();
        Assert.NotEmpty(buildings);
        var bubbles = keepOut.Bubbles().Select(b => ("a building's bubble", b));
        var homeColumn = ShownIcons(ui.Find("Icons/Left")!);
        for (var page = 0; page < columns.PageCount; page++)
        {
            var shown = ShownIcons(events).Concat(homeColumn).ToList();
            if (columns.PageCount > 1)
                shown.Add(("More", RectOf(events.Find("More")!)));
            AssertApart(Screen(game, ui), shown, [.. buildings, .. bubbles]);
            if (columns.PageCount > 1)
                game.TapNode(events, "More");
            game.CloseWindows();
        }
        Assert.DoesNotContain(game.Errors, e => !e.StartsWith("warning: "));
    }

    // A lesson cut short on the beach calls the player back from the town in words across its middle: with every
    // event running, the icons flow around the words, and take their places again once the lesson is done with them.
    [Theory]
    [InlineData(360, 640)]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void The_lesson_s_words_in_the_town_cover_no_icon(int width, int height)
    {
        using var game = TestGame.New(width, height, lessons: true);
        game.ReadComic();
        game.Play();
        game.Host.Step(120);
        game.Home();
        StartEveryEvent(game);
        game.Restart(toBoard: false);
        static bool Lesson(Orvane.UIKit.Windows.UIWindowBase w) =>
            w.Visuals?.GetComponent<Orvane.Game.Tutorial.Overlay.UITutorial>() is not null;
        game.Host.Step(60);
        game.CloseWindows(keep: Lesson);
        game.Host.Step(60);
        game.CloseWindows(keep: Lesson);
        var ui = game.Lobby!.Node.Find("Ui")!;
        var events = ui.Find("Events")!;
        var columns = events.GetComponent<EventIconColumns>()!;
        game.Host.RunUntil(
            () =>
                game.Live<Orvane.Game.Tutorial.Overlay.UITutorial>()
                    .Any(t => t.TextBubble is { ActiveInHierarchy: true }),
            600
        );
        game.Host.Step(10);
        var words = RectOf(game.Live<Orvane.Game.Tutorial.Overlay.UITutorial>().First().TextBubble!);
        var homeColumn = ShownIcons(ui.Find("Icons/Left")!);
        for (var page = 0; page < columns.PageCount; page++)
        {
            var shown = ShownIcons(events).Concat(homeColumn).ToList();
            if (columns.PageCount > 1)
                shown.Add(("More", RectOf(events.Find("More")!)));
            AssertApart(Screen(game, ui), shown, [("the lesson's words", words)]);
            if (columns.PageCount > 1)
                game.TapNode(events, "More");
            game.Host.Step(2);
        }
        Assert.DoesNotContain(game.Errors, e => !e.StartsWith("warning: "));
    }

    // With few events the icons stand from the top of their column one under another, with no room kept for an icon
    // that is hidden (the gift, the offer to keep the harbour safe) and no gap but where a building or its bubble
    // stands, at a phone's sizes and a desktop's alike.
    [Theory]
    [InlineData(360, 640, 0)]
    [InlineData(540, 960, 0)]
    [InlineData(540, 960, 3)]
    [InlineData(1080, 1920, 3)]
    [InlineData(1920, 1080, 0)]
    [InlineData(1920, 1080, 3)]
    public void With_few_events_the_icons_stand_packed_from_the_top_and_off_the_buildings(
        int width,
        int height,
        int more
    )
    {
        using var game = TestGame.New(width, height);
        var manager = game.Factory.Get<IActivityManager>();
        var configs = game.Factory.Get<IConfigs>();
        var now = game.Factory.Get<ITimeProvider>().CurrentTimeStamp;
        // The gift and the offer to keep the harbour safe run with their icons hidden, among those shown.
        foreach (
            var id in new[]
            {
                "@liveops/starter_bonus/event",
                "@liveops/save_progress/event",
                "@liveops/fast_derby/event",
                "@liveops/royal_league/event",
                "@liveops/lucky_river/event",
            }.Take(2 + more)
        )
            manager.DebugStartActivity(configs.Find<ProtoActivity>(id)!, now, now + 86_400, true, (ulong)now, false);
        game.Host.Step(60);
        game.CloseWindows();
        game.Host.Step(60);

        var ui = game.Lobby!.Node.Find("Ui")!;
        var events = ui.Find("Events")!;
        var columns = events.GetComponent<EventIconColumns>()!;
        var keepOut = events.GetComponent<TownKeepOut>()!;
        var shown = ShownIcons(events);
        Assert.Equal(1, columns.PageCount);
        Assert.Contains(shown, i => i.Name == "FestivalIcon");
        Assert.Equal(1 + more, shown.Count);
        var hidden = events.Children.Where(c => c.ActiveSelf && c.Find("Pivot") is { ActiveSelf: false }).ToList();
        Assert.NotEmpty(hidden);
        var areas = keepOut.Buildings().Concat(keepOut.Bubbles()).ToList();
        AssertApart(
            Screen(game, ui),
            shown,
            [.. areas.Select(a => ("a building", a)), ("Play", RectOf(ui.Find("Play")!))]
        );

        // Down each column from the holder's top: each icon a spacing below the one above it, unless a building or a
        // bubble stands in between.
        var holder = events.GetComponent<RectTransform>()!;
        var unit = holder.WorldRect.Width / holder.Rect.Size.X;
        var spacing = columns.Spacing.Y * columns.Scale * unit;
        foreach (var column in shown.GroupBy(i => MathF.Round(i.Rect.Center.X, 2)))
        {
            var top = holder.WorldRect.YMax;
            foreach (var (name, rect) in column.OrderByDescending(i => i.Rect.YMax))
            {
                var gap = new Rect(rect.X, rect.YMax, rect.Width, Math.Max(0, top - rect.YMax));
                Assert.True(
                    gap.Height <= 1e-3f || areas.Any(a => Overlap(a, gap)),
                    $"{name} stands {gap.Height:0.00} below its place with nothing in between; shown: "
                        + string.Join(", ", shown.Select(i => $"{i.Name} {i.Rect}"))
                );
                top = rect.Y - spacing;
            }
        }
    }

    // Two columns of six at most hold the events the lobby shows at once; every event together is more than that
    // at a phone's sizes, so the rest wait behind More, and an icon met on a later page opens its event.
    [Theory]
    [InlineData(360, 640)]
    [InlineData(540, 960)]
    public void With_every_event_running_the_rest_wait_behind_More_and_open_from_there(int width, int height)
    {
        using var game = TestGame.New(width, height);
        var (events, columns) = PagedLobby(game);
        Assert.InRange(columns.ColumnCount, 1, 2);
        Assert.True(columns.Scale >= columns.MinScale - 1e-3f, $"icons shrunk to {columns.Scale}");
        var first = ShownIcons(events).Select(i => i.Name).ToHashSet();
        foreach (var column in ShownIcons(events).GroupBy(i => Math.Round(i.Rect.Center.X)))
            Assert.InRange(column.Count(), 1, 6);

        game.TapNode(events, "More");
        var next = ShownIcons(events).Where(i => !first.Contains(i.Name)).ToList();
        Assert.NotEmpty(next);
        Assert.Equal(1, columns.Page);

        var before = OpenWindows(game);
        var icon = events.Children.First(c => c.Name == next[0].Name).Find("Pivot")!;
        game.TapNode(icon);
        game.Host.Step(60);
        Assert.True(OpenWindows(game) > before, next[0].Name + " opened nothing");
    }

    // A returning player's town builds every event's icon at once at the start. An icon that is not to be seen (the
    // gift, the offer to keep the harbour safe) keeps no place in the columns even when the columns put it away on a
    // later page before its first frame, so More is shown only where a page beyond has an icon to show.
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(540, 960)]
    public void A_returning_player_s_columns_keep_no_place_for_an_icon_never_to_be_seen(int width, int height)
    {
        using var game = TestGame.New(width, height);
        StartEveryEvent(game);
        game.Host.Step(60);
        game.Restart(toBoard: false);
        game.Host.Step(60);
        game.CloseWindows();
        game.Host.Step(60);
        var events = game.Lobby!.Node.Find("Ui/Events")!;
        var columns = events.GetComponent<EventIconColumns>()!;
        foreach (var icon in events.Children.Where(c => c.Name != "More"))
            if (icon.GetComponent<LayoutElement>() is not { IgnoreLayout: true })
                Assert.True(
                    icon.GetComponent<UIActivityLobbyIconVisibility>()?.IsVisible() != false,
                    icon.Name + " keeps a place in the columns though it is hidden"
                );
        var seen = ShownIcons(events).Select(i => i.Name).ToHashSet();
        for (var page = 1; page < columns.PageCount; page++)
        {
            game.TapNode(events, "More");
            game.CloseWindows();
            Assert.Contains(ShownIcons(events), i => seen.Add(i.Name));
        }
    }

    // Zoomed in on the town, its buildings fill the screen behind the columns: every icon met before the zoom is still
    // met on one page or another, on the screen, and none is lost for want of a free place.
    [Theory]
    [InlineData(360, 640)]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void Zoomed_in_on_the_town_every_icon_stays_on_the_screen(int width, int height)
    {
        using var game = TestGame.New(width, height);
        var (ui, events, columns) = EveryEventLobby(game);
        var before = new HashSet<string>();
        for (var page = 0; page < columns.PageCount; page++)
        {
            before.UnionWith(ShownIcons(events).Select(i => i.Name));
            if (columns.PageCount > 1)
                game.TapNode(events, "More");
            game.CloseWindows();
        }

        game.Host.Scroll(new System.Numerics.Vector2(width * 0.5f, height * 0.55f), 60);
        game.Host.Step(120);
        var focus = game
            .Factory.Get<Orvane.Game.Story.Location.LocationManager>()
            .CurrentLocationPrefab!.GetComponentInChildren<Orvane.Game.Story.Location.LocationFocus>()!;
        var zoom = focus.Node.GetComponent<Orvane.Game.Story.Location.ZoomController>()!;
        Assert.Equal(zoom.MinZoom, focus.Node.LocalScale.X, 2);
        var screen = Screen(game, ui);
        var controls = new[] { "Play", "Quest", "Counters", "Title", "Avatar", "Settings" }
            .Select(name => (name, RectOf(ui.Find(name)!)))
            .ToList();
        var met = new HashSet<string>();
        for (var page = 0; page < Math.Max(1, columns.PageCount); page++)
        {
            var shown = ShownIcons(events);
            AssertApart(screen, shown, controls);
            met.UnionWith(shown.Select(i => i.Name));
            if (columns.PageCount > 1)
                game.TapNode(events, "More");
            game.CloseWindows();
        }
        Assert.Empty(before.Except(met));
    }

    // The lobby with every event running and its greetings closed: its interface, its icon columns' node and their layout.
    private static (Node Ui, Node Events, EventIconColumns Columns) EveryEventLobby(TestGame game)
    {
        StartEveryEvent(game);
        game.Host.Step(60);
        game.CloseWindows();
        game.Host.Step(60);
        var ui = game.Lobby!.Node.Find("Ui")!;
        var events = ui.Find("Events")!;
        return (ui, events, events.GetComponent<EventIconColumns>()!);
    }

    // The lobby with every event running, its greetings closed, and more icons than one page of its column holds.
    private static (Node Events, EventIconColumns Columns) PagedLobby(TestGame game)
    {
        var (_, events, columns) = EveryEventLobby(game);
        Assert.True(columns.PageCount > 1, $"{ShownIcons(events).Count} icons on one page");
        return (events, columns);
    }

    // A tap on More opens the rest beyond the icons already shown: every one of those, and More itself, stays where
    // the pointer found it on every page, so the next tap lands on the icon aimed at.
    [Theory]
    [InlineData(360, 640)]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void More_opens_the_rest_without_moving_the_icons_already_shown(int width, int height)
    {
        using var game = TestGame.New(width, height);
        var (events, columns) = PagedLobby(game);
        var before = ShownIcons(events).Append(("More", RectOf(events.Find("More")!))).ToList();
        for (var page = 1; page < columns.PageCount; page++)
        {
            game.TapNode(events, "More");
            game.CloseWindows();
            Assert.Equal(page, columns.Page);
            var shown = ShownIcons(events).Append(("More", RectOf(events.Find("More")!))).ToList();
            foreach (var (name, rect) in before)
                Assert.True(shown.Contains((name, rect)), $"{name} moved from {rect} on page {page}");
            var opened = shown.Where(i => !before.Contains(i)).ToList();
            Assert.NotEmpty(opened);
        }
    }

    // With every event running, a press anywhere on an icon, on More or on Play reaches that control and no other:
    // a point of Play's edge nearest the columns starts play, and a point of an icon's edge opens that icon, on each
    // page the columns show.
    [Theory]
    [InlineData(360, 640)]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void Every_icon_and_Play_take_the_presses_over_their_own_area(int width, int height)
    {
        using var game = TestGame.New(width, height);
        var (ui, events, columns) = EveryEventLobby(game);
        var play = ui.Find("Play")!;
        var renderer = game.Host.World.Renderer;
        for (var page = 0; page < columns.PageCount; page++)
        {
            var controls = ShownIcons(events)
                .Concat(ShownIcons(ui.Find("Icons/Left")!))
                .Select(i => (i.Name, Node: events.Find(i.Name) ?? ui.Find("Icons/Left/" + i.Name)!))
                .Append(("Play", play))
                .ToList();
            if (columns.PageCount > 1)
                controls.Add(("More", events.Find("More")!));
            renderer.Refresh();
            foreach (var (name, node) in controls)
            foreach (var point in Grid(RectOf(node)))
            {
                var hit = renderer.HitTest(point);
                Assert.True(
                    hit is not null && hit.IsChildOf(node),
                    $"a press at {point} on {name} on page {page} reaches {hit?.Path ?? "nothing"}"
                );
            }
            if (columns.PageCount > 1)
                game.TapNode(events, "More");
            game.CloseWindows();
        }

        // Play's top left corner, the one nearest the columns and under the main event's gifts, starts play.
        var corner = RectOf(play);
        var inset = corner.Width * 0.04f;
        game.Host.TapWhenReady(
            game.Host.World.Camera.WorldToScreen(new System.Numerics.Vector3(corner.X + inset, corner.YMax - inset, 0)),
            play
        );
        game.Host.RunUntil(() => game.Board is not null, 600);
        Assert.NotNull(game.Board);
    }

    // Points over a rectangle, its edges a little inside: five across and five down.
    private static IEnumerable<System.Numerics.Vector2> Grid(Rect rect)
    {
        var inset = new System.Numerics.Vector2(rect.Width, rect.Height) * 0.04f;
        for (var i = 0; i < 5; i++)
        for (var j = 0; j < 5; j++)
            yield return new System.Numerics.Vector2(
                rect.X + inset.X + (rect.Width - 2 * inset.X) * i / 4f,
                rect.Y + inset.Y + (rect.Height - 2 * inset.Y) * j / 4f
            );
    }

    private static int OpenWindows(TestGame game) =>
        game.Factory.Get<Orvane.UIKit.Windows.UI>().Windows.Count(w => w.Wnd.HasVisuals());
}
