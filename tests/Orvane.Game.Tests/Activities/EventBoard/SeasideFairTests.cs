using System.Numerics;
using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.EventBoard;
using Orvane.Game.Activities.Windows;
using Orvane.Game.Windows;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Tests.Activities.EventBoard;

/// <summary>The seaside fair played as a player plays it: from its icon, on its own board, by taps and drags.</summary>
public sealed class SeasideFairTests
{
    private const string Coin = "@item/stocks/coin";
    private const string Gem = "@item/stocks/gem";
    private const string Energy = "@item/stocks/energy";
    private const string Pinwheel = "@liveops/event_board/items/kite_1";
    private static readonly (int x, int y) Stall = (2, 0);

    private static IActivity? Fair(TestGame game) =>
        game.Factory.Get<IActivityManager>().FindRunningActivityByType(EnumActivityType.M2_EVENT);

    private static ActivityM2Sequences Chains(TestGame game) => Fair(game)!.FindImplementation<ActivityM2Sequences>()!;

    private static ActivityM2Part BoardPart(TestGame game) => Fair(game)!.FindImplementation<ActivityM2Part>()!;

    private static UIM2EventMainScreen? BoardWindow(TestGame game) =>
        game.Window<UIFromConfWindow<UIM2EventMainScreen>>()?.Visuals?.GetComponent<UIM2EventMainScreen>();

    private static UIM2EventSequencesScreen? PrizesWindow(TestGame game) =>
        game.Live<UIM2EventSequencesScreen>().FirstOrDefault(s => s.Node.ActiveInHierarchy);

    private static uint Id(string strid) => ConfigHash.NumericId(strid);

    private static TestGame PlayerWithTheFair()
    {
        var game = TestGame.New();
        EventBoardTweaks.Start(new Orvane.Game.Tweaks.TweaksContext(game.Factory));
        game.Give(Energy, 300);
        game.Host.Step(30);
        return game;
    }

    // The fair's icon stands in the harbour's event column; a tap opens its board.
    private static UIM2EventMainScreen OpenTheFair(TestGame game)
    {
        game.CloseWindows();
        var icon = Assert.Single(game.Live<ActivityM2EventHolder>(), h => h.Node.ActiveInHierarchy);
        game.TapNode(icon.Node, "Pivot");
        game.Host.RunUntil(() => BoardWindow(game) is { M2E: not null }, 300);
        game.Host.Step(30);
        return BoardWindow(game) ?? throw new InvalidOperationException("the fair's board did not open");
    }

    private static Vector2 ScreenOf(TestGame game, UIM2EventMainScreen screen, (int x, int y) cell) =>
        game.Host.World.Camera.WorldToScreen(screen.FieldView!.TileGrid.GridPosToUIPos(new M2Pos(cell.x, cell.y)));

    private static void Tap(TestGame game, UIM2EventMainScreen screen, (int x, int y) cell)
    {
        game.Host.Tap(ScreenOf(game, screen, cell));
        game.Host.Step(30);
    }

    private static void Drag(TestGame game, UIM2EventMainScreen screen, (int x, int y) from, (int x, int y) to)
    {
        game.Host.Drag(ScreenOf(game, screen, from), ScreenOf(game, screen, to), steps: 8);
        game.Host.Step(30);
    }

    private static string Rows(M2FieldItem field) =>
        string.Join(
            " | ",
            Enumerable
                .Range(0, field.Height)
                .Select(y =>
                    string.Join(
                        " ",
                        Enumerable
                            .Range(0, field.Width)
                            .Select(x =>
                                field.At(EnumM2FieldLayer.Items, new M2Pos(x, y)) is { IsEmpty: false, Proto: { } p }
                                    ? p.strid[(p.strid.LastIndexOf('/') + 1)..]
                                    : "."
                            )
                    )
                )
        );

    private static string MainBoard(TestGame game) => Rows(game.Factory.Get<M2FieldItemPersistent>().Field);

    private static List<uint> MainBox(TestGame game) => [.. game.Factory.Get<IM2ItemInventoryBox>().Items];

    // Two equal items of a chain that can still grow; none when every chain item stands alone.
    private static ((int x, int y) from, (int x, int y) to)? Pair(UIM2EventMainScreen screen)
    {
        var board = screen.M2E!;
        var seen = new Dictionary<uint, (int x, int y)>();
        for (var y = 0; y < board.FieldItem.Height; y++)
        for (var x = 0; x < board.FieldItem.Width; x++)
        {
            if (board.FieldItem.At(EnumM2FieldLayer.Items, new M2Pos(x, y)) is not { IsEmpty: false, Proto: { } p })
                continue;
            if (board.MergeRule.GetSequence(p.id) is not { } chain || chain.Last == p.id)
                continue;
            if (seen.TryGetValue(p.id, out var other))
                return (other, (x, y));
            seen[p.id] = (x, y);
        }
        return null;
    }

    // Merges what can merge, else taps the stall for more, until the condition holds.
    private static void PlayUntil(TestGame game, UIM2EventMainScreen screen, Func<bool> done)
    {
        for (var move = 0; move < 300 && !done(); move++)
        {
            if (Pair(screen) is { } pair)
                Drag(game, screen, pair.from, pair.to);
            else
                Tap(game, screen, Stall);
        }
        Assert.True(done(), "the play did not get there: " + Rows(screen.M2E!.FieldItem));
    }

    private static UIM2EventSequencesScreen OpenThePrizes(TestGame game, UIM2EventMainScreen screen)
    {
        game.TapNode(screen.Node, "Overlay/Prizes");
        game.Host.RunUntil(() => PrizesWindow(game) is not null, 300);
        game.Host.Step(30);
        return PrizesWindow(game) ?? throw new InvalidOperationException("the prizes did not open");
    }

    private static Orvane.Engine.Node ItemRow(TestGame game, uint protoId) =>
        game.Live<UIM2EventSequenceItemViewModelHolder>().First(h => h.Model?.ProtoId == protoId).Node;

    private static Orvane.Engine.Node ChainRow(TestGame game, string strid) =>
        game.Live<UIM2EventSequenceViewModelHolder>().First(h => h.Model?.Sequence.SequenceId == Id(strid)).Node;

    private static void CloseThePrizes(TestGame game)
    {
        game.TapNode(PrizesWindow(game)!.Node, "Sheet/Close");
        game.Host.Step(60);
    }

    private static void AssertNoErrors(TestGame game) =>
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));

    [Fact]
    public void The_fair_is_played_by_drag_and_tap_to_its_big_prize_on_its_own_board()
    {
        using var game = PlayerWithTheFair();
        var mainBoard = MainBoard(game);
        var mainBox = MainBox(game);
        var screen = OpenTheFair(game);
        // What the fair's ground starts with is found at once.
        Assert.Equal(2u, Chains(game).UnlockedItemsCount.Value);

        // The sweets come first: what is merged stays on the fair's board, and every merged item is found.
        var sweets = Chains(game).All.First(s => s.Name == "Sweets");
        PlayUntil(game, screen, () => sweets.AllItemsUnlocked);
        Assert.Contains("sweet_4", Rows(screen.M2E!.FieldItem));
        Assert.DoesNotContain("sweet", MainBoard(game));
        Assert.Equal(EnumActivityRewardState.UNLOCK, sweets.SequenceState);

        // The prizes of a find are paid once, from its row's button.
        var reported = new Reported();
        game.Factory.Get<Orvane.Game.Analytics.Analytic>().AddReporter(reported);
        var prizes = OpenThePrizes(game, screen);
        var coins = game.Amount(Coin);
        var lollipop = Id("@liveops/event_board/items/sweet_2");
        game.TapNode(ItemRow(game, lollipop), "Collect");
        Assert.Equal(coins + 5, game.Amount(Coin));
        Assert.False(ItemRow(game, lollipop).Find("Collect")!.ActiveSelf);
        ItemRow(game, lollipop).GetComponent<UIM2EventSequenceItemViewModelHolder>()!.Model!.OnClaimClick();
        Assert.Equal(coins + 5, game.Amount(Coin));

        // The sweets' chain pays its gems to the player and its two pinwheels into the fair's box, not the main one.
        var gems = game.Amount(Gem);
        var box = BoardPart(game).Inventory.Items.Count;
        game.TapNode(ChainRow(game, "@liveops/event_board/sweets"), "Prize/Claim");
        Assert.Equal(gems + 2, game.Amount(Gem));
        Assert.Equal(box + 2, BoardPart(game).Inventory.Items.Count);
        Assert.Equal(0, game.Amount(Pinwheel));
        Assert.Equal(mainBox, MainBox(game));
        Assert.False(Chains(game).TryClaimSequenceReward(Id("@liveops/event_board/sweets")));
        Assert.Equal(gems + 2, game.Amount(Gem));
        // Each pay-out is one economics event of its kind, naming what paid and the fair's run.
        var run = Fair(game)!.FindImplementation<IActivityServerId>()!.ServerId;
        Assert.Equal(
            [
                (EnumContext.M2EventItemReward, lollipop, run),
                (EnumContext.M2EventSequenceReward, Id("@liveops/event_board/sweets"), run),
            ],
            reported.Paid()
        );
        CloseThePrizes(game);
        Assert.Null(PrizesWindow(game));

        // The box's button puts its newest item on the fair's board.
        var pinwheels = Rows(screen.M2E!.FieldItem).Split(' ').Count(n => n == "kite_1");
        game.TapNode(screen.Node, "Overlay/Box");
        game.Host.Step(60);
        Assert.Equal(box + 1, BoardPart(game).Inventory.Items.Count);
        Assert.Equal(pinwheels + 1, Rows(screen.M2E!.FieldItem).Split(' ').Count(n => n == "kite_1"));

        // The board, its box and the chains' progress come back after a restart, the counters with them.
        var rows = Rows(screen.M2E!.FieldItem);
        var waiting = BoardPart(game).Inventory.Items.ToList();
        var found = Chains(game).UnlockedItemsCount.Value;
        game.Restart(toBoard: false);
        Assert.Equal(found, Chains(game).UnlockedItemsCount.Value);
        Assert.Equal(found, Chains(game).ProgressParams.Value!.CurrentScores);
        Assert.Equal(EnumActivityRewardState.CLAIMED, Chains(game).All.First(s => s.Name == "Sweets").SequenceState);
        screen = OpenTheFair(game);
        Assert.Equal(rows, Rows(screen.M2E!.FieldItem));
        Assert.Equal(waiting, BoardPart(game).Inventory.Items);
        Assert.Equal((int)found, screen.FoundCount.Value);

        // On to every chain found whole: the bar stops a step short of its end until the big prize is taken.
        PlayUntil(game, screen, () => Chains(game).AllItemsUnlocked);
        var total = Chains(game).TotalItemsCount.Value;
        Assert.Equal(total - 1, Chains(game).ProgressParams.Value!.CurrentScores);
        reported = new Reported();
        game.Factory.Get<Orvane.Game.Analytics.Analytic>().AddReporter(reported);
        OpenThePrizes(game, screen);
        (coins, gems) = (game.Amount(Coin), game.Amount(Gem));
        game.TapNode(PrizesWindow(game)!.Node, "Sheet/Body/Main/Claim");
        Assert.Equal(coins + 150, game.Amount(Coin));
        Assert.Equal(gems + 10, game.Amount(Gem));
        Assert.True(PrizesWindow(game)!.IsMainRewardClaimed.Value);
        PrizesWindow(game)!.OnClaimMainRewardClick();
        Assert.Equal(gems + 10, game.Amount(Gem));
        Assert.Equal(total, Chains(game).ProgressParams.Value!.CurrentScores);
        Assert.Equal([(EnumContext.M2EventMainReward, 0u, run)], reported.Paid());

        // Taken is taken, also after a restart; and the main board never saw any of it.
        game.Restart(toBoard: false);
        Assert.True(Chains(game).IsMainRewardClaimed);
        Assert.False(Chains(game).TryClaimMainReward());
        Assert.False(Chains(game).TryClaimItemReward(lollipop));
        Assert.Equal(gems + 10, game.Amount(Gem));
        Assert.Equal(mainBoard, MainBoard(game));
        Assert.Equal(mainBox, MainBox(game));
        AssertNoErrors(game);
    }

    // Each reward a find's cell shows, as the player reads it: the icon's sprite and the count beside it.
    private static List<(string? sprite, string amount)> ShownPay(TestGame game, uint protoId) =>
        [
            .. ItemRow(game, protoId)
                .Find("Cell/Pays")!
                .Children.Where(c => c.ActiveSelf)
                .Select(r =>
                    (
                        r.Find("Widget/Icon")!.GetComponent<Orvane.Engine.Image>()!.Sprite?.Path,
                        r.Find("Widget/Amount")!.GetComponent<Orvane.Engine.Text>()!.Value
                    )
                ),
        ];

    // An item the game no longer has can never be placed: the box lets it go, so the items under it still come out.
    [Fact]
    public void The_fairs_box_lets_go_of_an_item_the_game_no_longer_has()
    {
        using var game = PlayerWithTheFair();
        var screen = OpenTheFair(game);
        var box = BoardPart(game).Inventory;
        while (box.Items.Count > 0)
            box.Dequeue();
        box.Enqueue(Id(Pinwheel));
        box.Enqueue(4_000_000_017);
        var pinwheels = Rows(screen.M2E!.FieldItem).Split(' ').Count(n => n == "kite_1");

        game.TapNode(screen.Node, "Overlay/Box");
        game.Host.Step(60);

        Assert.Empty(box.Items);
        Assert.Equal(pinwheels + 1, Rows(screen.M2E!.FieldItem).Split(' ').Count(n => n == "kite_1"));
    }

    [Fact]
    public void Every_find_in_the_prizes_says_what_it_pays_and_collecting_pays_just_that()
    {
        using var game = PlayerWithTheFair();
        var screen = OpenTheFair(game);
        var sweets = Chains(game).All.First(s => s.Name == "Sweets");
        PlayUntil(game, screen, () => sweets.AllItemsUnlocked);
        OpenThePrizes(game, screen);

        // Found or not, every find's cell names its pay before it is collected.
        foreach (var holder in game.Live<UIM2EventSequenceItemViewModelHolder>().Where(h => h.Node.ActiveInHierarchy))
        {
            var pay = ShownPay(game, holder.Model!.ProtoId);
            var (sprite, amount) = Assert.Single(pay);
            Assert.Equal("x5", amount);
            Assert.Contains("coin", sprite ?? "");
        }

        var lollipop = Id("@liveops/event_board/items/sweet_2");
        var coins = game.Amount(Coin);
        game.TapNode(ItemRow(game, lollipop), "Collect");
        Assert.Equal(coins + 5, game.Amount(Coin));
        Assert.Equal("x5", ShownPay(game, lollipop).Single().amount);
        // The fair shows no coins of its own: the pay flies to the counters that come down over it, and they count
        // the five coins as they land.
        Assert.Equal(coins + 5, ShownOverTheFair<Orvane.Game.UIComponents.Counters.MoneyItemAmountWidget>(game));

        // A chain's prize flies the same way once its last find is collected: its gems to the counters, its
        // pinwheels into the fair's box and nowhere else.
        foreach (var item in sweets.ItemIds.Where(id => sweets.GetItemState(id) == EnumActivityRewardState.UNLOCK))
            game.TapNode(ItemRow(game, item), "Collect");
        game.Host.Step(120);
        var gems = game.Amount(Gem);
        game.TapNode(ChainRow(game, "@liveops/event_board/sweets"), "Prize/Claim");
        Assert.Equal(gems + 2, game.Amount(Gem));
        Assert.Equal(gems + 2, ShownOverTheFair<Orvane.Game.UIComponents.Counters.CrystalItemAmountWidget>(game));
        Assert.Equal(0, game.Amount(Pinwheel));
        AssertNoErrors(game);
    }

    // What a counter of the overlay shows once the flights to it have landed.
    private static long ShownOverTheFair<TCounter>(TestGame game)
        where TCounter : Orvane.Game.UIComponents.Counters.ItemAmountWidget
    {
        game.Host.RunUntil(() => game.Live<Orvane.Game.Lobby.UILobbyCountersOverlayScreen>().Any(o => o.IsShown), 120);
        var overlay = Assert.Single(game.Live<Orvane.Game.Lobby.UILobbyCountersOverlayScreen>(), o =>
            o.IsShown && !o.IsClosed
        );
        // Only the top panel comes down: the way to the board would stand over the fair's big-prize panel.
        Assert.False(overlay.Node.Find("Ui/Bottom/Content/Play")!.ActiveInHierarchy);
        var counter = overlay.Node.GetComponentsInChildren<TCounter>().Single();
        game.Host.RunUntil(() => overlay.Holders == 0, 600);
        return counter.Model!.Amount.Value;
    }

    [Fact]
    public void A_kill_keeps_the_fair_as_its_last_local_save_left_it()
    {
        using var game = PlayerWithTheFair();
        var screen = OpenTheFair(game);
        for (var tap = 0; tap < 6; tap++)
            Tap(game, screen, Stall);
        while (Pair(screen) is { } pair)
            Drag(game, screen, pair.from, pair.to);
        // The board saves once the player has paused on it for a few seconds; the save gathers the state over a few
        // frames and writes it beside the game.
        var saves = game.Lines.Count(l => l.Contains("Performing autosave"));
        game.Host.RunUntil(() => game.Lines.Count(l => l.Contains("Performing autosave")) > saves, 60 * 20);
        game.Host.Step(120);
        var rows = Rows(screen.M2E!.FieldItem);
        var found = Chains(game).UnlockedItemsCount.Value;
        // The process dies here: what is on disk now is all that the next start finds.
        var killed = Path.Combine(Path.GetTempPath(), "tirra-killed-" + Guid.NewGuid().ToString("N"));
        Copy(game.DataFolder, killed);
        Tap(game, screen, Stall);
        Assert.NotEqual(rows, Rows(screen.M2E!.FieldItem));
        game.Quit();
        Directory.Delete(game.DataFolder, recursive: true);
        Copy(killed, game.DataFolder);
        Directory.Delete(killed, recursive: true);

        game.Start();
        Assert.Equal(found, Chains(game).UnlockedItemsCount.Value);
        screen = OpenTheFair(game);
        Assert.Equal(rows, Rows(screen.M2E!.FieldItem));
        Assert.Equal((int)found, screen.FoundCount.Value);
    }

    private static void Copy(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        // The running game's lock on its folder is not part of what it saved.
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            if (Path.GetFileName(file) != ".lock")
                File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    // The fair has the weekend, from Saturday to Monday, UTC.
    [Theory]
    [InlineData(DayOfWeek.Saturday, 0, true)]
    [InlineData(DayOfWeek.Sunday, 23, true)]
    [InlineData(DayOfWeek.Friday, 23, false)]
    [InlineData(DayOfWeek.Monday, 0, false)]
    public void The_fair_opens_from_level_eleven_on_its_weekend_with_a_run_id(DayOfWeek day, int hour, bool open)
    {
        using var game = TestGame.New(lessons: false, TestClock.Next(day, hour, 30));
        game.Give("@item/progress/level", 9);
        game.Restart(toBoard: false);
        Assert.Null(Fair(game));

        game.Give("@item/progress/level", 1);
        game.Restart(toBoard: false);
        Assert.Equal(open, Fair(game) is not null);
        if (Fair(game) is { } fair)
        {
            Assert.NotEqual(0ul, fair.FindImplementation<IActivityServerId>()!.ServerId);
            Assert.False(fair.FindImplementation<ActivityM2Event>()!.IsInactive);
        }
    }

    [Fact]
    public void A_fair_without_a_run_id_stays_shut_and_says_why()
    {
        using var game = TestGame.New();
        var proto = game.Factory.Get<IConfigs>().Find<ProtoActivity>(EventBoardTweaks.EventPath)!;
        var now = game.Factory.Get<ITimeProvider>().CurrentTimeStamp;
        game.Factory.Get<IActivityManager>().DebugStartActivity(proto, now, now + 3600, false, 0, false);
        Assert.Contains(game.Errors, e =>
            e.Contains("ActivityM2Sequences: depricated because some part is missing // _serverId [False]")
        );
        Assert.False(Chains(game).NotifyItemDiscovered(Id(Pinwheel)));
        Assert.False(Chains(game).TryClaimMainReward());
        // The entry needs only its own parts: it opens the board, where nothing is found.
        Assert.False(Fair(game)!.FindImplementation<ActivityM2Event>()!.IsInactive);
    }

    [Fact]
    public void The_developer_menu_starts_fills_and_ends_the_fair()
    {
        using var game = TestGame.New();
        var ctx = new Orvane.Game.Tweaks.TweaksContext(game.Factory);
        EventBoardTweaks.Start(ctx);
        Assert.NotNull(Fair(game));
        Assert.NotEqual(0ul, Fair(game)!.FindImplementation<IActivityServerId>()!.ServerId);
        Chains(game).DebugUnlockAllItems();
        Assert.True(Chains(game).IsMainRewardAvailable);
        Fair(game)!.FindImplementation<ActivityM2Event>()!.DebugShowSequencesScreen();
        game.Host.RunUntil(() => PrizesWindow(game) is not null, 300);
        game.Host.Step(30);
        Assert.True(PrizesWindow(game)!.IsMainRewardUnlock.Value);
        game.CloseWindows();

        EventBoardTweaks.Finish(ctx);
        game.Host.Step(10);
        Assert.Null(Fair(game));
    }

    // The greeting says the fair has a board of its own: its "Let's go" takes the player there, from the main board by
    // way of the town, and the greeting, told once in a player's game, is spent.
    [Fact]
    public void The_fair_greeting_lets_go_to_the_fair_board()
    {
        using var game = PlayerWithTheFair();
        static bool IsGreeting(UIWindowBase w) => w.Meta.Prefab == "liveops/event_board/start";
        ActivityStartWindow? Greeting() =>
            game
                .Factory.Get<UI>()
                .Windows.Select(w => w.Wnd)
                .OfType<ActivityStartWindow>()
                .FirstOrDefault(w => w.HasVisuals() && IsGreeting(w));
        Assert.True(game.EnterUntil(() => Greeting() is not null, keep: IsGreeting));
        var coins = game.Amount(Coin);

        game.TapNode(Greeting()!.Visuals!, "Sheet/Body/Continue");
        game.Host.RunUntil(() => BoardWindow(game) is { M2E: not null }, 600);
        Assert.Null(Greeting());
        Assert.Null(game.Board);
        Assert.NotNull(BoardWindow(game));
        Assert.Equal(coins, game.Amount(Coin));
        Assert.True(Fair(game)!.FindImplementation<ActivityOneTimeWelcomeScreenPart>()!.IsDone());
        AssertNoErrors(game);
    }

    [Fact]
    public void From_the_main_board_the_fair_icon_goes_home_first_and_then_opens_the_fair()
    {
        using var game = PlayerWithTheFair();
        // The fair's greeting of a player's first fair is pressed away in the town.
        game.CloseWindows();
        game.Play();
        game.CloseWindows();
        var icon = Assert.Single(game.Live<ActivityM2EventHolder>(), h => h.Node.ActiveInHierarchy);
        game.TapNode(icon.Node, "Pivot");
        game.Host.RunUntil(() => BoardWindow(game) is { M2E: not null }, 600);
        Assert.Null(game.Board);
        Assert.NotNull(game.Lobby);
        Assert.NotNull(BoardWindow(game));
        AssertNoErrors(game);
    }

    // The board greets once per entry: a fair started after the entry's greeting waits for the next one. A player who
    // taps its icon first has met it, and its greeting does not come up over the board the fair's close leads back to.
    [Fact]
    public void A_fair_opened_from_its_icon_before_its_greeting_does_not_greet_on_the_way_back()
    {
        using var game = TestGame.New();
        game.Play();
        game.CloseWindows();
        var ctx = new Orvane.Game.Tweaks.TweaksContext(game.Factory);
        Orvane.Game.Tweaks.EventTweaks.Start(
            ctx,
            Orvane.Game.Activities.CrazyCauldrons.CrazyCauldronsTweaks.EventPath,
            43200
        );
        game.Host.RunUntil(() => game.Window<ActivityStartWindow>() is { } w && w.HasVisuals(), 600);
        game.CloseWindows();
        EventBoardTweaks.Start(ctx);
        ActivityM2EventHolder? Icon() =>
            game.Live<ActivityM2EventHolder>().FirstOrDefault(h => h.Node.ActiveInHierarchy);
        game.Host.RunUntil(() => Icon() is not null, 300);
        game.Host.Step(300);
        var welcome = Fair(game)!.FindImplementation<ActivityOneTimeWelcomeScreenPart>()!;
        Assert.False(welcome.IsDone());
        Assert.Null(game.Window<ActivityStartWindow>());
        game.TapNode(Icon()!.Node, "Pivot");
        game.Host.RunUntil(() => BoardWindow(game) is { M2E: not null }, 600);

        game.TapNode(game.Window<UIFromConfWindow<UIM2EventMainScreen>>()!.Visuals!, "Close");
        game.Host.RunUntil(() => game.Board is not null && BoardWindow(game) is null, 600);
        game.Host.Step(600);
        Assert.DoesNotContain(game.Factory.Get<UI>().Windows.Select(w => w.Wnd), w =>
            w.HasVisuals() && w.Meta.Prefab == "liveops/event_board/start"
        );
        Assert.True(welcome.IsDone());
        AssertNoErrors(game);
    }

    [Fact]
    public void A_fair_without_its_chains_opens_nothing_and_says_so_once()
    {
        using var game = TestGame.New();
        var configs = game.Factory.Get<IConfigs>();
        var proto = configs.Find<ProtoActivity>(EventBoardTweaks.EventPath)!;
        var broken = new ProtoActivity
        {
            id = proto.id,
            strid = proto.strid,
            name = proto.name,
            type = proto.type,
            parts = [.. proto.parts.Where(p => configs.Find<ConfBase>(p) is not ProtoActivityM2Sequences)],
        };
        var now = game.Factory.Get<ITimeProvider>().CurrentTimeStamp;
        game.Factory.Get<IActivityManager>().DebugStartActivity(broken, now, now + 3600, true, 1, false);
        Assert.Single(game.Errors, e => e.Contains("ActivityM2Event: depricated because some part is missing"));
        Assert.Contains(game.Errors, e => e.Contains("_sequencesPart [False]"));
        var entry = Fair(game)!.FindImplementation<ActivityM2Event>()!;
        Assert.True(entry.IsInactive);
        game.CloseWindows();
        entry.OnMainIconClick();
        entry.OnSequencesButtonClick();
        game.Host.Step(120);
        Assert.Null(BoardWindow(game));
        Assert.Null(PrizesWindow(game));
    }

    private sealed class Reported : Orvane.Game.Analytics.IAnalyticsReporter
    {
        private readonly List<Orvane.Game.Analytics.AnalyticsEvent> _events = [];

        public void Initialize() { }

        public void HandleEvent(Orvane.Game.Analytics.AnalyticsEvent e) => _events.Add(e);

        public List<(EnumContext, uint, ulong)> Paid() =>
            [
                .. _events
                    .OfType<Orvane.Game.Analytics.Catalogue.EventCustomContextReward>()
                    .Select(e => (e.economics_context, e.subcontext, e.event_proto_id)),
            ];
    }
}
