/*
 * Checks the developer tweak menu, from the button lists it keeps to the effect its buttons have
 * on a running game. Two tests build a menu by hand; the others clear the static one, start a
 * developer game, which fills it, and then look at balances, flags, windows or log lines. Buttons
 * are run either straight from the menu's list, through Click and Single, or by way of the menu
 * window's rows. Taps that open windows or restart the layer finish only as the host is stepped,
 * so those tests step it or wait on a condition before they look. Some switches are static and
 * outlive the game, so tests that turn them on turn them off again.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Tests.Orders;
using Orvane.Game.Tweaks;
using Orvane.Schema;

namespace Orvane.Game.Tests.Tweaks;

/// <summary>
/// xUnit runs the tests of one class one after another but promises no order among them, so a test
/// that needs the static menu clears it first instead of relying on what ran before.
/// </summary>
public sealed class TweaksTests
{
    /// <summary>
    /// The smallest concrete menu: ResolveIcon has to be overridden, and giving a fixed answer lets
    /// buttons be made without any config records.
    /// </summary>
    private sealed class Menu() : TweakerInterface
    {
        public override string ResolveIcon(uint protoID, string? explicitIconStr) => "";
    }

    [Fact]
    public void Buttons_keep_their_options_order_and_children()
    {
        var menu = new Menu();
        // Each pass of the Select has its own i, so a button's action adds its own index; running
        // only the last one must leave exactly 20 here.
        var clicks = new List<int>();
        var children = Enumerable
            .Range(0, 21)
            .Select(i =>
                (TweakButtonBase)
                    menu.GetButton(new TweakDescription($"unit {i}", ["TECH"], TweakOpts.None, null), () =>
                        clicks.Add(i)
                    )
            )
            .ToList();
        menu.AddToolbarButtons(new TweakDescription("Ads", ["TECH"], TweakOpts.ShowOnDevice, null), children);
        // Same name as the row before, with another option and no children: both must stay as
        // separate rows, neither merged nor dropped for being empty.
        menu.AddToolbarButtons(new TweakDescription("Ads", ["TECH"], TweakOpts.Repetitive, null), []);
        // The value 3 carries both flags, which is why this row is expected as (true, true) where
        // the two above have one each. Its null action must be kept as null, not replaced with an
        // empty one.
        menu.AddButton(new TweakDescription("Pause", "Stops", ["ITEMS"], (TweakOpts)3, null), null);

        Assert.Equal(["Ads", "Ads", "Pause"], menu.Buttons.Select(b => b.Name));
        Assert.Equal(
            [(true, false, ""), (false, true, ""), (true, true, "Stops")],
            menu.Buttons.Select(b => (b.ShowOnDevice, b.Repetitive, b.Tooltip))
        );
        var group = menu.Buttons[0].Buttons;
        Assert.Equal(21, group.Count);
        ((TweakButtonSimple)group[20]).ApplyAction!();
        Assert.Equal([20], clicks);
        // Clearing the list the row handed out must leave the row's own children alone, so the
        // next read has to count 21 again.
        group.Clear();
        Assert.Equal(21, menu.Buttons[0].Buttons.Count);
        Assert.Null(((TweakButtonSimple)menu.Buttons[2]).ApplyAction);
    }

    [Fact]
    public void An_item_icon_comes_from_its_record_and_a_missing_one_fails_loudly()
    {
        var configs = new MemoryConfigs();
        // The record exists but gives no usable icon, so the failure comes from resolving the icon
        // and the message has to carry both the id and the explicit string. ThrowsAny accepts any
        // exception type, which leaves the text as the contract.
        configs.Add(new ConfStockMap { id = 5 });
        var menu = new GameTweakerInterface(configs);
        var failure = Assert.ThrowsAny<Exception>(() => menu.ResolveIcon(5, "gem"));
        Assert.Contains(
            "Can't retrieve a Tweaker button icon from proto id '5', explicit icon str 'gem'",
            failure.Message
        );
    }

    /// <summary>
    /// Runs a child's action directly, without the menu window. Single throws unless exactly one
    /// row and one child match, so a group name used twice, such as "Season pass", can't be reached
    /// this way. The menu is read at each call, so a tap after a restart goes to the current one.
    /// The name is spelled out in full because plain Tweaks would mean this test's namespace here.
    /// </summary>
    private static void Click(string group, string child) =>
        (
            (TweakButtonSimple)
                Orvane
                    .Game.Tweaks.Tweaks.CurrentInterface!.Buttons.Single(b => b.Name == group)
                    .Buttons.Single(b => b.Name == child)
        ).ApplyAction!();

    [Fact]
    public void The_menu_is_built_once_per_layer_and_its_buttons_change_the_current_balances()
    {
        // Must come before the game starts: the menu is held statically, and one left by an
        // earlier test would spoil the count below.
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        // Compared before and after a restart of the layer: if the rows were added a second time,
        // the count would grow.
        var count = Orvane.Game.Tweaks.Tweaks.CurrentInterface!.Buttons.Count;
        game.RestartLayer();
        Assert.Equal(count, Orvane.Game.Tweaks.Tweaks.CurrentInterface!.Buttons.Count);

        game.Give("@item/stocks/coin", 300);
        // Takes what is there and stops at zero: with 300 coins the result is 0, not -700. That
        // also gives the next tap a known start, so +1000000 must end at exactly 1,000,000.
        Click("Money", "-1000");
        Assert.Equal(0, game.Amount("@item/stocks/coin"));
        Click("Money", "+1000000");
        Assert.Equal(1_000_000, game.Amount("@item/stocks/coin"));
        // Row 0 is "Money"; its children keep the order gains first, then losses, each from small
        // to large.
        Assert.Equal(
            ["+100", "+1000", "+1000000", "-100", "-1000", "-1000000"],
            Orvane.Game.Tweaks.Tweaks.CurrentInterface.Buttons[0].Buttons.Select(b => b.Name)
        );
        // The sea glass rows grant and take glass alone, and the gems' rows gems alone, never more than is held.
        game.Give("@item/stocks/gem", 150 - game.Amount("@item/stocks/gem"));
        // The gems were just brought to exactly 150 by giving the difference, whereas the glass is
        // taken as found and the checks below are relative to it.
        var glass = game.Amount("@item/stocks/sea_glass");
        Click("Sea glass", "+100");
        Assert.Equal((150, glass + 100), (game.Amount("@item/stocks/gem"), game.Amount("@item/stocks/sea_glass")));
        Click("Sea glass", "-10");
        Assert.Equal((150, glass + 90), (game.Amount("@item/stocks/gem"), game.Amount("@item/stocks/sea_glass")));
        // Of 150 gems the first tap leaves 50, and the second wants 100 but can take only those
        // 50, ending at 0.
        Click("Crystal", "-100");
        Click("Crystal", "-100");
        Assert.Equal((0, glass + 90), (game.Amount("@item/stocks/gem"), game.Amount("@item/stocks/sea_glass")));
        // Glass stands at its starting amount plus 90, so one tap of 100 reaches 0 only while a
        // new game starts with 10 or less. A larger starting amount would need another tap here.
        Click("Sea glass", "-100");
        Assert.Equal((0, 0), (game.Amount("@item/stocks/gem"), game.Amount("@item/stocks/sea_glass")));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Ad_and_override_tweaks_log_what_they_find_and_the_segment_switch_outlives_a_restart()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        Click("Ad Demo Units", "admob");
        Assert.Contains("[Advertising] Ad unit not ready: demo-rewarded-admob", game.Lines);
        Click("Advertising", "Show Chest");
        // The label is in Cyrillic and must match the row's name letter for letter. Nothing is
        // checked right after this tap; it counts towards the check for errors at the end.
        Click("Advertising", "сброс дня");

        Single("Test AB Override").ApplyAction!();
        // The text is that of the player's group of the offline pouch price test, which every game without a server joins.
        var group = AbTests.OfflinePouchPriceTests.PouchPrice(game) == "$1.49" ? "A" : "B";
        // The expected group is worked out from the price this player sees, $1.49 for A and
        // anything else for B, so the test holds whichever group the player falls into.
        Assert.Contains($"--- The text of group {group} of the offline pouch price test ---", game.Lines);

        Click("Ad Demo Units", "Skip Seg ON");
        // The notices of the ad rows with nothing ready load their popup before the layer goes.
        game.Host.Step(30);
        game.RestartLayer();
        // The flag is static, not part of the layer, so the restart must leave it on. The "Skip
        // Seg OFF" tap that follows checks the way back and also leaves the flag off for later
        // tests.
        Assert.True(Orvane.Game.Ads.PlayerSegmentAdPicker.SkipSegmentCheck);
        Click("Ad Demo Units", "Skip Seg OFF");
        Assert.False(Orvane.Game.Ads.PlayerSegmentAdPicker.SkipSegmentCheck);
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_spin_tween_test_opens_its_window_and_the_rig_plays_its_clip_in_a_loop_while_it_turns()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        Single("Test Spin Tween").ApplyAction!();
        // The action only starts the opening; the window turns up as the host runs, so wait for it
        // before reading its nodes.
        game.Host.RunUntil(
            () => game.Window<Orvane.Game.Windows.UIFromConfWindow<Orvane.Engine.CutoutRig>>() is not null,
            120
        );
        var window = game.Window<Orvane.Game.Windows.UIFromConfWindow<Orvane.Engine.CutoutRig>>()!;
        var pip = window.Visuals!.Find("Sheet/Body/Pip")!;
        var rig = pip.GetComponent<Orvane.Engine.CutoutRig>()!;

        game.Host.Step(30);
        Assert.NotEqual(0f, pip.LocalEulerAngles.Z);
        // The rig is looked at only after a long run, so that the playing state belongs to a clip
        // that kept going and not to one that has just started.
        game.Host.Step(600);
        var track = rig.Track(0)!;
        Assert.Equal(("emotions/happy", true, true), (track.Animation, track.Player.Loop, track.Player.IsPlaying));
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// For a row that is itself a button; on a row with children the cast would be wrong, and Click
    /// is the one to use. It returns the button without running it, so the caller can choose
    /// between ApplyAction and ToggledAction.
    /// </summary>
    private static TweakButtonSimple Single(string name) =>
        (TweakButtonSimple)Orvane.Game.Tweaks.Tweaks.CurrentInterface!.Buttons.Single(b => b.Name == name);

    [Fact]
    public void A_player_build_has_no_menu_and_a_developer_one_lists_the_entries_in_order()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        // Comes right after the reset and is disposed before the developer game starts. The other
        // way round, a null menu would no longer show that a player build makes none.
        using (TestGame.New())
            Assert.Null(Orvane.Game.Tweaks.Tweaks.CurrentInterface);

        using var game = TestGame.NewDeveloper();
        // An exact list, order and repeated names included: adding, renaming or moving a row in
        // the menu means changing it here too.
        Assert.Equal(
            [
                "Money",
                "Energy",
                "Crystal",
                "CrystalPaid",
                "Sea glass",
                "xp",
                "xp level",
                "M2",
                "Orders",
                "Generator mode",
                "Time",
                "+Time",
                "Support",
                "zaruvize event",
                "fast derby event",
                "Main event",
                "Story Quest",
                "Season pass",
                "Season pass",
                "Special order chest",
                "CrC",
                "Store Goals:",
                "Store Goals:",
                "Super Drop:",
                "LuckyClick",
                "Toggle Music",
                "Sys From Scratch",
                "RESET GAME",
                "QuestsWindow",
                "List check",
                "Last Chapter Quest",
                "Test Quests Price",
                "Test AB Override",
                "Test Spin Tween",
                "Reset Min Max Stats",
                "Soft Update",
                "Hard Update",
                "Up Force",
                "Save Conflict",
                "Toggle Internet",
                "No Internet",
                "Pause",
                "Clear payments",
                "New Device ID",
                "CLEAR EDITOR PREFS",
                "TUTORIAL SKIP",
                "Save",
                "Hint",
                "AutoBubblePopping",
                "Error",
                "Pendings",
                "Advertising",
                "Ad Demo Units",
                "Test Change Nickname",
                "Test",
                "Auth",
                "Window",
                "Energy Analytic Debug",
                "Player Filter Debug",
                "List edits check",
                "Notch",
                "Live event: Every event",
                "Live event: Main event",
                "Live event: Season pass",
                "Live event: Full Steam",
                "Live event: Story Quest",
                "Live event: Fast derby",
                "Live event: Lucky river",
                "Live event: Crazy cauldrons",
                "Live event: Harbour errands",
                "Live event: Super drop",
                "Live event: Thunder",
                "Live event: Sprint orders",
                "Live event: Special order chest",
                "Live event: Harbour rush",
                "Live event: Seaside fair",
                "Live event: Harbour league",
                "Live event: Harbour festival",
                "Live event: Starter gifts",
                "Live event: Starter pack",
                "Live event: Harbour chain",
                "Live event: Harbour save",
                "Live event: Generator power",
            ],
            Orvane.Game.Tweaks.Tweaks.CurrentInterface!.Buttons.Select(b => b.Name)
        );
        // ToggledAction reports a state, compared here with the flag itself, so the check holds
        // whether the skip is set or not.
        Assert.Equal(
            Orvane.Game.Tutorial.TutorialManager.DebugSkipAll.IsSet(),
            Single("TUTORIAL SKIP").ToggledAction!()
        );
        // The starting value is read and not assumed; the tap has only to turn it round, and the
        // view model is asked for again afterwards.
        var music = game.Factory.Get<Orvane.Game.PlayerSettings.SettingsViewModel>().IsMusicOn;
        Single("Toggle Music").ApplyAction!();
        Assert.NotEqual(music, game.Factory.Get<Orvane.Game.PlayerSettings.SettingsViewModel>().IsMusicOn);
    }

    [Fact]
    public void One_save_on_undoes_any_number_of_offs_in_a_row()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        var saves = game.Factory.Get<Orvane.Game.Saves.CustomSaveController>().Controller;
        // An ON with no OFF before it must do no harm. Then come two OFFs and one ON: if the OFFs
        // were simply counted, that ON would bring 2 down to 1 and saving would still be blocked.
        Click("Save", "ON");
        Assert.True(saves.CanSave());
        Click("Save", "OFF");
        Click("Save", "OFF");
        Assert.False(saves.CanSave());
        Click("Save", "ON");
        Assert.True(saves.CanSave());
    }

    [Fact]
    public void The_menu_window_lists_the_device_rows_and_closes_unless_the_tweak_repeats()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        game.TapNode(game.Lobby!.Node, "Ui/Dev");
        game.Host.Step(30);
        var window = game.Window<UIDebugTweakerWindow>();
        // The window shows one flat list: a child's title is its group's name, a space and its own
        // name, as in "Money +100", while a row without children has its name alone.
        var rows = window!.Screen!.Buttons.Select(b => b.TextTitle.Value).ToList();
        Assert.Contains("Money +100", rows);
        Assert.Contains("Sys From Scratch", rows);
        // The menu itself holds these three rows, as the test of the full list shows, but the
        // window must leave them out.
        Assert.DoesNotContain(rows, r => r.StartsWith("Pendings") || r.StartsWith("Error") || r == "Pause");

        var coins = game.Amount("@item/stocks/coin");
        window.Screen.Buttons.First(b => b.TextTitle.Value == "Money +100").Click();
        game.Host.Step(30);
        Assert.Equal(coins + 100, game.Amount("@item/stocks/coin"));
        // A repeating tweak keeps the window open, so the next row can be clicked on the same
        // instance; "Generator mode x1" is the opposite case and closes it.
        Assert.NotNull(game.Window<UIDebugTweakerWindow>());

        window.Screen.Buttons.First(b => b.TextTitle.Value == "Generator mode x1").Click();
        game.Host.Step(60);
        Assert.Null(game.Window<UIDebugTweakerWindow>());
    }

    // A window opened over the menu, then the menu asked for again: the menu comes over it with its rows, and a tap
    // on a row reaches the row. Asked for once more while in front, it stays where it is.
    [Fact]
    public void The_menu_opened_again_comes_over_a_window_opened_since_and_shows_its_rows()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        var ui = game.Factory.Get<Orvane.UIKit.Windows.UI>();
        var menu = TweakCatalogueTests.OpenMenu(game);
        Orvane.Game.PlayerSettings.SettingsWindow.Open(game.Factory);
        // A window can be listed before its visuals exist, and the canvas comparison below needs
        // them.
        game.Host.RunUntil(
            () => game.Window<Orvane.Game.PlayerSettings.SettingsWindow>() is { Visuals: not null },
            300
        );
        game.Host.Step(30);
        // Checks the starting position: the last entry of Windows is the front one, and the menu
        // must really be covered before it is asked for again.
        Assert.IsType<Orvane.Game.PlayerSettings.SettingsWindow>(ui.Windows[^1].Wnd);

        UIDebugTweakerWindow.OpenAsync(game.Factory).Forget();
        game.Host.Step(30);
        // The open menu is brought forward and not opened a second time, so the instance must be
        // the one from the start.
        Assert.Same(menu, game.Window<UIDebugTweakerWindow>());
        Assert.Same(menu, ui.Windows[^1].Wnd);
        Assert.True(menu.Visuals!.ActiveInHierarchy);
        var settings = game.Window<Orvane.Game.PlayerSettings.SettingsWindow>()!;
        // Being in front has two sides that must agree: a higher sorting order, and a plane nearer
        // the camera, hence the smaller distance.
        Assert.True(menu.Canvas!.SortingOrder > settings.Canvas!.SortingOrder);
        Assert.True(menu.Canvas.PlaneDistance < settings.Canvas.PlaneDistance);
        var rows = menu.Screen!.Node.Find("Sheet/List/Rows")!;
        // Counts the rows that are really visible: one that is on but sits under a hidden parent
        // doesn't count. Comparing with the number of buttons catches both missing and surplus
        // rows.
        int Shown() => Enumerable.Range(0, rows.ChildCount).Count(i => rows.GetChild(i).ActiveInHierarchy);
        Assert.Equal(menu.Screen.Buttons.Count, Shown());

        var coins = game.Amount("@item/stocks/coin");
        TweakCatalogueTests.TapRow(game, menu, "Money +100");
        game.Host.Step(30);
        Assert.Equal(coins + 100, game.Amount("@item/stocks/coin"));

        // Asking for a menu that is already in front must change nothing, so its order may not
        // creep up with each request.
        var order = menu.Canvas.SortingOrder;
        UIDebugTweakerWindow.OpenAsync(game.Factory).Forget();
        game.Host.Step(30);
        Assert.Equal(order, menu.Canvas.SortingOrder);
        Assert.Same(menu, ui.Windows[^1].Wnd);
        // The row run flies to the foot as the menu opens again; once it has landed, every row shows once.
        game.Host.RunUntil(() => menu.Screen.RowsLanded.IsCompleted, 1200);
        Assert.Equal(menu.Screen.Buttons.Count, Shown());
    }

    // "xp level +1" opens the next level as play does: the level and its gift are paid at the tap, the experience
    // held stays, and the level's window waits for the menu to close rather than opening over it, also when the menu
    // is asked for again meanwhile.
    [Fact]
    public void A_level_reached_from_the_menu_pays_its_gift_at_once_and_shows_its_window_once_the_menu_is_closed()
    {
        const string row = "xp level +1";
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        var ui = game.Factory.Get<Orvane.UIKit.Windows.UI>();
        var levels = game.Factory.Get<Orvane.Game.Levels.XpLevel>();
        var level = levels.CurrentLevel;
        // The argument is the level about to be reached, not the current one.
        var gift = levels.GetRewardsForNextLevel(level + 1)!;
        // The gift's energy is the number to check: its board items go to the board's gift box, not a counter.
        var energy = gift.Where(r => r.proto_id == Orvane.Records.ConfigHash.NumericId("@item/stocks/energy"))
            .Sum(r => r.amount);
        // Without energy in the gift, the later check of held plus energy would pass even if
        // nothing had been paid.
        Assert.True(energy > 0);
        var held = game.Amount("@item/stocks/energy");
        var xp = game.Amount("@item/progress/xp");
        var menu = TweakCatalogueTests.OpenMenu(game);
        TweakCatalogueTests.TapRow(game, menu, row);
        game.Host.Step(60);

        Assert.Equal(level + 1, levels.CurrentLevel);
        Assert.Equal(held + energy, game.Amount("@item/stocks/energy"));
        Assert.Equal(xp, game.Amount("@item/progress/xp"));
        Assert.Null(game.Window<Orvane.Game.Levels.UINewLevelWindow>());
        Assert.Same(menu, ui.Windows[^1].Wnd);
        // Asking again while the menu is open must not count as closing it, so the level's window
        // has to go on waiting.
        UIDebugTweakerWindow.OpenAsync(game.Factory).Forget();
        game.Host.Step(60);
        Assert.Null(game.Window<Orvane.Game.Levels.UINewLevelWindow>());

        menu.Close();
        game.Host.RunUntil(() => game.Window<Orvane.Game.Levels.UINewLevelWindow>() is { Screen: not null }, 600);
        var shown = game.Window<Orvane.Game.Levels.UINewLevelWindow>()!;
        Assert.Same(shown, ui.Windows[^1].Wnd);
        Assert.Null(game.Window<UIDebugTweakerWindow>());
    }

    // "xp level -1" takes one level back and no more: the experience held is cut below that level's price, so the level
    // does not open again at once and pay its gift twice; at the first level it says there is none to take.
    [Fact]
    public void A_level_taken_back_from_the_menu_stays_taken_and_the_first_level_is_the_floor()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        var levels = game.Factory.Get<Orvane.Game.Levels.XpLevel>();
        // The start must be the first level, or the tap below would take a level back instead of
        // meeting the floor.
        Assert.Equal(1, levels.CurrentLevel);
        var menu = TweakCatalogueTests.OpenMenu(game);
        TweakCatalogueTests.TapRow(game, menu, "xp level -1");
        game.Host.Step(10);
        Assert.Equal(1, levels.CurrentLevel);
        var town = game.Window<Orvane.Game.Lobby.UIMainMenuWindow>()!.Visuals!.Find("Ui")!;
        Assert.Equal("Level 1 is the first level", Orvane.UIKit.Animators.UIStandaloneFText.At(town)?.Message);

        // Experience for level 3 with more than its price held over: taking level 3 back leaves level 2, not 3 again.
        var third = levels.Conf.items.Single(i => i.level == 3).opening_price_xp;
        game.Give(
            "@item/progress/xp",
            levels.Conf.items.Single(i => i.level == 2).opening_price_xp + third + third + 5
        );
        game.Host.Step(10);
        Assert.Equal(3, levels.CurrentLevel);
        // Read after the gifts of levels 2 and 3 were paid, so an equal amount later means that
        // the step back neither took energy nor paid it again.
        var energy = game.Amount("@item/stocks/energy");
        TweakCatalogueTests.TapRow(game, TweakCatalogueTests.OpenMenu(game), "xp level -1");
        game.Host.Step(10);
        Assert.Equal(2, levels.CurrentLevel);
        Assert.Equal(third - 1, game.Amount("@item/progress/xp"));
        Assert.Equal(energy, game.Amount("@item/stocks/energy"));
        // A developer's tool: the gifts are not taken back, and the menu says a level opened again pays them again.
        Assert.Equal(
            "Back to level 2: level 3's gifts stay, and +1 pays them again",
            Orvane.UIKit.Animators.UIStandaloneFText.At(town)?.Message
        );
        // One point brings the experience from one short to exactly the price, and that is enough:
        // a level opens when its price is met, not only when it is passed.
        game.Give("@item/progress/xp", 1);
        game.Host.Step(10);
        Assert.Equal(3, levels.CurrentLevel);
    }

    [Fact]
    public void Play_tweaks_drive_the_lucky_click_bubbles_speed_and_board_of_the_current_layer()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        var lucky = game.Factory.Get<Orvane.M2.M2LuckyClickPersistent>();
        // The row is a switch, so both taps are checked against the state found at the start, and
        // the second must bring it back.
        var disabled = lucky.ForceDisabledLuckyClick;
        Click("LuckyClick", "On/Off");
        Assert.Equal(!disabled, lucky.ForceDisabledLuckyClick);
        Click("LuckyClick", "On/Off");
        Assert.Equal(disabled, lucky.ForceDisabledLuckyClick);
        Click("LuckyClick", "Force");
        Assert.True(lucky.ForceLuckyClick);
        Click("LuckyClick", "ResetForce");
        Assert.False(lucky.ForceLuckyClick);

        // The bubble flag is static and the speed belongs to the current world, so both are put
        // back in the finally block even when a check fails; otherwise later tests could run with
        // them changed.
        try
        {
            Click("AutoBubblePopping", "OFF");
            // The sense is reversed: the row's OFF sets the Disable flag to true, and ON clears
            // it.
            Assert.True(Orvane.M2.M2BubbleGeneratorModule.DisableAutoBubblePopping);
            Click("Time", "x5");
            Assert.Equal(5f, Orvane.Engine.World.Current!.Time.TimeScale);
        }
        finally
        {
            Click("AutoBubblePopping", "ON");
            Click("Time", "x1");
        }
        Assert.False(Orvane.M2.M2BubbleGeneratorModule.DisableAutoBubblePopping);
        Assert.Equal(1f, Orvane.Engine.World.Current!.Time.TimeScale);

        // Without an open board the board tweaks do nothing; on the board "Clear items" keeps the generators.
        Click("M2", "Clear all");
        game.Play();
        Click("M2", "Clear items");
        game.Host.Step(10);
        var field = game.Field;
        // Walks each cell of the board's item layer. A cell without an item still gives an object,
        // marked IsEmpty, so those are filtered out before the types are checked.
        var left = (
            from x in Enumerable.Range(0, field.Width)
            from y in Enumerable.Range(0, field.Height)
            select field.At(EnumM2FieldLayer.Items, new Orvane.M2.M2Pos(x, y))!
        )
            .Where(i => !i.IsEmpty)
            .ToList();
        // Needed because Assert.All passes on an empty list: a board cleared of its generators as
        // well would otherwise go unnoticed.
        Assert.NotEmpty(left);
        Assert.All(left, i => Assert.IsType<ProtoM2ItemGenerator>(i.Proto));
    }

    [Fact]
    public void The_last_chapter_quest_jump_survives_the_restart_it_asks_for()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        // Kept so that the wait below can tell the new layer's factory from this one.
        var before = game.Factory;
        var chapter = game.Factory.Get<Orvane.Game.Quests.QuestsManager>().CurGroup!;

        Single("Last Chapter Quest").ApplyAction!();
        // Both conditions count: a lobby that is still alive may be the old layer's, and a new
        // factory may exist before its lobby does.
        game.Host.RunUntil(() => game.Lobby is { IsDestroyed: false } && NewLayer(game, before), 600);

        // Fetched again, since the earlier manager belongs to the layer that was replaced. For the
        // same reason chapters are compared by Id and not as objects.
        var quests = game.Factory.Get<Orvane.Game.Quests.QuestsManager>();
        Assert.Equal(chapter.Id, quests.CurGroup!.Id);
        // The jump must land on the chapter's last mission and leave it active, not already
        // finished.
        Assert.Equal(
            (quests.CurGroup.Missions[^1].Id, EnumQuestStatus.Active),
            (quests.CurMission!.Id, quests.CurMission.Status)
        );
    }

    /// <summary>
    /// Asked repeatedly while the host runs. Reading the factory between layers throws
    /// InvalidOperationException, which here means "not yet", so the wait goes on; any other
    /// exception still ends the test.
    /// </summary>
    private static bool NewLayer(TestGame game, IFactory before)
    {
        try
        {
            return !ReferenceEquals(game.Factory, before);
        }
        catch (InvalidOperationException)
        {
            // Between two layers there is none.
            return false;
        }
    }
}
