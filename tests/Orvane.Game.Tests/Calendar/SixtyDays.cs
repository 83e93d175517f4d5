using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Calendar;

/// <summary>
/// A long play of the calendar and what it must show: the player, the virtual clock and the game it is given (offline,
/// or made after a server's settings were loaded) play a number of days; the verdict then holds the play to every event
/// met and finished, every reward paid once, the story done, and no dead end.
/// </summary>
public static class SixtyDays
{
    /// <summary>
    /// Plays <paramref name="days"/> days of <paramref name="game"/>, which must have been made after
    /// <see cref="CalendarPlayer.BindClock"/> bound <paramref name="clock"/>. The per-event table and the play's figures
    /// go to <paramref name="write"/>, whether the play ends well or not.
    /// </summary>
    public static CalendarPlayer Play(
        TestGame game,
        AutoPlayer.VirtualClock clock,
        int days,
        Action<string> write,
        Action<string>? progress = null,
        Action<CalendarPlayer>? configure = null,
        bool server = false
    )
    {
        clock.FollowFrames(game.Host.World);
        var player = new CalendarPlayer(game, clock) { Progress = progress };
        configure?.Invoke(player);
        try
        {
            player.PlayDays(days);
        }
        finally
        {
            write(player.Ledger.Table(clock.Start));
            write($"level {game.Amount("@item/progress/level")}; {player.Player.Figures()}");
            write(
                $"the run took {player.Asleep.Elapsed.TotalSeconds:0}s asleep, {player.Playing.Elapsed.TotalSeconds:0}s at the board "
                    + $"and {player.InWindows.Elapsed.TotalSeconds:0}s in the events' windows"
            );
            var configs = game.Factory.Get<IConfigs>();
            write(
                "generators paid: "
                    + string.Join(
                        ", ",
                        player
                            .Ledger.Payments.Where(p =>
                                p.Amount > 0 && configs.Find<ProtoM2Item>(p.ProtoId) is ProtoM2ItemGenerator
                            )
                            .GroupBy(p => $"{player.Ledger.Name(p.ProtoId)} by {p.Context}")
                            .Select(g => $"{g.Key} {g.Sum(p => p.Amount)}")
                    )
            );
            foreach (var figures in player.Plays.Select(p => p.Figures).Where(f => f.Length > 0))
                write(figures);
            foreach (var line in SeasonStages(game.Factory.Get<IConfigs>(), player.Ledger))
                write(line);
            foreach (var proto in Expected(game.Factory, server).Where(p => !player.Ledger.Events.ContainsKey(p.strid)))
                write(
                    $"{proto.strid} never ran; its opening "
                        + (game.Factory.Get<IActivityManager>().IsStartConditionPass(proto) ? "holds" : "does not hold")
                );
        }
        return player;
    }

    /// <summary>
    /// The events a player of this game meets. Without a server: every event of the content but the server's copies of
    /// the events it schedules (the records its runs use). With one: those copies in place of the device's own records
    /// of the same types, which then never run.
    /// </summary>
    public static IReadOnlyList<ProtoActivity> Expected(IFactory factory, bool server = false)
    {
        var configs = factory.Get<IConfigs>();
        var remote = configs.FindAll<ProtoActivityRemoteSchedule>(null).SelectMany(s => s.remote_schedules).ToList();
        var copies = remote.Select(r => r.default_config).ToHashSet();
        var served = remote.Select(r => r.activity_type).ToHashSet();
        return configs
            .FindAll<ProtoActivity>(null)
            .Where(p => server ? copies.Contains(p.id) || !served.Contains(p.type) : !copies.Contains(p.id))
            .ToList();
    }

    /// <summary>
    /// Holds the play to what it must show. <paramref name="unmet"/> names, by record, the events this kind of game
    /// cannot run at all, and <paramref name="unfinished"/> those the player meets but cannot carry to their end; each
    /// with the reason. An event said to be unmet that the play did meet fails the verdict too, so that list stays
    /// true.
    /// </summary>
    public static void Verdict(
        TestGame game,
        CalendarPlayer player,
        IReadOnlyDictionary<string, string>? unmet = null,
        IReadOnlyDictionary<string, string>? unfinished = null,
        bool server = false
    )
    {
        unmet ??= new Dictionary<string, string>();
        unfinished ??= new Dictionary<string, string>();
        Assert.Empty(player.DeadEnds);
        Assert.Empty(player.Ledger.Faults);
        NoIdleStretch(player.Days);
        Assert.True(player.Player.AllChaptersDone, player.Player.State());
        var expected = Expected(game.Factory, server).Select(p => p.strid).ToList();
        var stories = player.Ledger.Events;
        var met = expected.Where(stories.ContainsKey).ToList();
        var finished = met.Where(id => stories[id].CompletedAt is not null).ToList();
        Assert.Equal(expected.Where(id => !unmet.ContainsKey(id)).Order(), met.Order());
        // Every event not said to be out of reach is finished; one said to be out of reach may yet be finished by a
        // luckier play, which the table shows.
        Assert.Empty(expected.Where(id => !unmet.ContainsKey(id) && !unfinished.ContainsKey(id)).Except(finished));
        // Each event met was played and paid; only the board's own modes pay nothing of their own.
        var reachable = met.Where(id => !unfinished.ContainsKey(id)).ToList();
        var unplayed = reachable.Where(id => stories[id].Runs.Sum(r => r.Played) <= 0).ToList();
        Assert.True(unplayed.Count == 0, "never played: " + string.Join(", ", unplayed));
        var unpaid = reachable
            .Where(id => !PayNothing.ContainsKey(id) && !stories[id].Runs.Any(r => r.Paid.Count > 0))
            .ToList();
        Assert.True(unpaid.Count == 0, "never paid a prize: " + string.Join(", ", unpaid));
        TopRewardsReached(game.Factory.Get<IConfigs>(), player.Ledger, met.Select(id => stories[id].Proto));
        ParcelsSeenFalling(game.Factory.Get<IConfigs>(), player, met.Select(id => stories[id].Proto));
        FairPlayedFromItsGreeting(player, met.Select(id => stories[id].Proto));
        SeasonWalkedToItsEnd(game.Factory.Get<IConfigs>(), player.Ledger, lastWeek: !server);
    }

    /// <summary>
    /// No stretch of <see cref="IdleDays"/> days in a row ends each day with orders open and energy held, yet delivers
    /// no order: a player who comes back to a board that can do nothing for days has met a dead end, whatever else
    /// the play shows.
    /// </summary>
    public static void NoIdleStretch(IReadOnlyList<CalendarPlayer.Day> days)
    {
        var run = 0;
        foreach (var day in days)
        {
            run = day.Delivered == 0 && day.Open > 0 && day.Energy > 0 ? run + 1 : 0;
            Assert.True(
                run < IdleDays,
                $"days {day.Number - run + 1} to {day.Number} delivered no order, with {day.Open} orders open and "
                    + $"{day.Energy} energy at the end of the last"
            );
        }
    }

    // The days in a row without an order delivered, orders open and energy held, that make a dead end.
    public const int IdleDays = 3;

    /// <summary>
    /// The gull post, where it ran, paid its first parcel's finds and was seen dropping it, and every parcel seen falling
    /// while the player watched was dressed as its own stage's parcel.
    /// </summary>
    private static void ParcelsSeenFalling(IConfigs configs, CalendarPlayer player, IEnumerable<ProtoActivity> met)
    {
        if (!met.Any(p => p.type == EnumActivityType.SUPER_DROP))
            return;
        var drops = player.Plays.OfType<GullPostPlay>().Single().Drops;
        var stages = configs.FindAll<ConfSuperDropStagesVariant>(null).SelectMany(v => v.stages).ToList();
        Assert.All(drops, d =>
            Assert.True(
                d.Picture.Length > 0 && d.Expected.EndsWith(d.Picture.Split('/').Last()),
                $"the parcel of stage {d.Stage} fell as {d.Picture}, not as {d.Expected}"
            )
        );
        var paid = player
            .Ledger.Payments.Where(p => p.Context == EnumContext.SuperDropStageReward && p.Amount > 0)
            .Select(p => (int)p.Subcontext)
            .ToHashSet();
        var first = stages.Min(s => s.stage_id);
        Assert.True(paid.Contains(first), "the gull post's first parcel paid no finds");
        Assert.True(drops.Any(d => d.Stage == first), "no parcel of the gull post's first stage was seen falling");
    }

    /// <summary>The fair's greeting, where it ran, took the player to the fair's board by its "Let's go" at least once.</summary>
    private static void FairPlayedFromItsGreeting(CalendarPlayer player, IEnumerable<ProtoActivity> met)
    {
        if (!met.Any(p => p.type == EnumActivityType.M2_EVENT))
            return;
        var fair = player.Plays.OfType<FairPlay>().Single();
        Assert.True(fair.FromGreeting > 0, fair.Figures);
    }

    /// <summary>The events that pay no prize of their own, with why.</summary>
    public static readonly Dictionary<string, string> PayNothing = new()
    {
        ["@liveops/generator_multiplier/event"] = "it only switches the generators' modes; the finds are the board's",
        ["@liveops/zaruvize/event"] = "full steam makes the generators work a level higher; the finds are the board's",
        // Its pots are paid, but under the smiles' reason and with a run number of the day that the smiles share: the
        // ledger puts them to the smiles. That it paid shows as its ruby cauldron, which the verdict holds it to.
        ["@liveops/crazy_cauldrons/event"] = "its pots are told as the smiles' prizes",
        ["@liveops/crazy_cauldrons/server_event"] = "its pots are told as the smiles' prizes",
    };

    /// <summary>
    /// The top rewards of the tracks that take longest, each reached at least once: the errands' chest of the week and
    /// the streak chest after three weeks of chests; where they ran, the gull's grand parcel, its last stage's, and the
    /// fair's big prize for all its chains found whole. The season's last stage is held to its season's end below.
    /// </summary>
    private static void TopRewardsReached(IConfigs configs, EventLedger ledger, IEnumerable<ProtoActivity> met)
    {
        var contexts = ledger.Payments.Where(p => p.Amount > 0).Select(p => p.Context).ToHashSet();
        Assert.Contains(EnumContext.StoreGoalsFinalReward, contexts);
        Assert.Contains(EnumContext.StoreGoalsWinStreakReward, contexts);
        var types = met.Select(p => p.type).ToHashSet();
        if (types.Contains(EnumActivityType.SUPER_DROP))
        {
            var last = configs.FindAll<ConfSuperDropStagesVariant>(null).Min(v => v.stages.Max(s => s.stage_id));
            Assert.True(
                ledger.Payments.Any(p =>
                    p.Context == EnumContext.SuperDropStageReward && p.Subcontext == last && p.Amount > 0
                ),
                $"the gull post never paid its grand parcel, of stage {last}"
            );
        }
        if (types.Contains(EnumActivityType.M2_EVENT))
            Assert.True(contexts.Contains(EnumContext.M2EventMainReward), "the fair never paid its big prize");
    }

    /// <summary>
    /// The season's track is walked over the season: every run pays its first stage's gift for everyone in its first
    /// days and none its last stage's in its first week, a buyer of the super pass, whose star boost adds a star an
    /// order, included; and every season the player met whole, from its first day to its end, pays its last stage, in
    /// its own last week where <paramref name="lastWeek"/> says so. A player who buys the harbour chain's steps every
    /// week is given the finds and the energy of several days' play, and walks the track sooner than one who does not.
    /// </summary>
    private static void SeasonWalkedToItsEnd(IConfigs configs, EventLedger ledger, bool lastWeek)
    {
        var (stages, _) = SeasonTrack(configs);
        var paid = SeasonPayments(configs, ledger);
        FirstStagesEarly(paid);
        var early = paid.Where(p => p.Stage == stages && p.Day < FirstDays).ToList();
        Assert.True(
            early.Count == 0,
            $"the last stage came on day {early.FirstOrDefault().Day:0.0} of a season, where an engaged player should meet it later"
        );
        var whole = WholeSeasons(configs, ledger);
        Assert.True(whole.Count > 0, "no season ran whole within the play");
        foreach (var run in whole)
        {
            var last = paid.Where(p => p.Run == run && p.Stage == stages).ToList();
            var on = CoreTimeExtensions.ToDateTimeUTC(run.Start).ToString("MM-dd");
            Assert.True(last.Count > 0, $"the season from {on} ended without its last stage");
            Assert.True(
                !lastWeek || last[0].Left <= LastDays,
                $"the season from {on} paid its last stage {last[0].Left:0.0} days before its end, where an engaged "
                    + "player should meet it in the season's last week"
            );
        }
    }

    /// <summary>The season runs the play saw from their first day to their end.</summary>
    public static List<EventLedger.Run> WholeSeasons(IConfigs configs, EventLedger ledger)
    {
        var (_, lifetime) = SeasonTrack(configs);
        return ledger
            .Events.Values.Where(s => s.Proto.type == EnumActivityType.SEASON_PASS)
            .SelectMany(s => s.Runs)
            .Where(r => r.End is { } end && end - r.Start >= lifetime - 86400)
            .ToList();
    }

    /// <summary>Each stage's gift for everyone that a season paid, with its run, the day of its run and the days left in it.</summary>
    public static List<(uint Stage, double Day, double Left, EventLedger.Run Run)> SeasonPayments(
        IConfigs configs,
        EventLedger ledger
    )
    {
        var (_, lifetime) = SeasonTrack(configs);
        return ledger
            .Payments.Where(p => p.Context == EnumContext.SeasonPassFreeRewards && p.Run is not null)
            .Select(p =>
                (
                    Stage: p.Subcontext,
                    Day: (p.At - p.Run!.Start) / 86400.0,
                    Left: ((p.Run.End ?? p.Run.Start + lifetime) - p.At) / 86400.0,
                    Run: p.Run
                )
            )
            .ToList();
    }

    /// <summary>Every season run paid its first stage in its first days, as it must for anyone who plays a little a day.</summary>
    public static void FirstStagesEarly(List<(uint Stage, double Day, double Left, EventLedger.Run Run)> paid)
    {
        var first = paid.Where(p => p.Stage == 1).ToList();
        Assert.True(first.Count > 0, "no season paid its first stage");
        Assert.True(
            first.Max(p => p.Day) <= FirstStageDays,
            $"the first stage came on day {first.Max(p => p.Day):0.0} of a season, where a player should meet it in its first days"
        );
    }

    /// <summary>Per season run: the day of the run on which each stage's gift for everyone was paid.</summary>
    private static IEnumerable<string> SeasonStages(IConfigs configs, EventLedger ledger)
    {
        var (stages, lifetime) = SeasonTrack(configs);
        foreach (
            var run in ledger
                .Payments.Where(p => p.Context == EnumContext.SeasonPassFreeRewards && p.Run is not null)
                .GroupBy(p => p.Run!)
        )
            yield return $"season from {CoreTimeExtensions.ToDateTimeUTC(run.Key.Start):MM-dd} "
                + $"({((run.Key.End ?? run.Key.Start + lifetime) - run.Key.Start) / 86400.0:0.0} of its {lifetime / 86400} days, {stages} stages): "
                + string.Join(
                    ", ",
                    run.DistinctBy(p => p.Subcontext)
                        .Select(p => $"stage {p.Subcontext} on day {(p.At - run.Key.Start) / 86400.0:0.0}")
                );
    }

    // The days in which every season pays its first stage; those at its start in which none pays its last, and those
    // at its end in which one does.
    private const int FirstStageDays = 3;

    private const int FirstDays = 7;

    private const int LastDays = 7;

    public static (uint Stages, long Lifetime) SeasonTrack(IConfigs configs)
    {
        var season = configs.FindAll<ProtoActivitySeasonPass>(null).Single();
        var lifetime = configs
            .FindAll<ProtoActivity>(null)
            .Where(a => a.type == EnumActivityType.SEASON_PASS)
            .SelectMany(a => a.parts)
            .Select(id => configs.Find<ConfBase>(id))
            .OfType<ProtoActivityLifetime>()
            .Single()
            .lifetime;
        return ((uint)season.rewards.Count, lifetime);
    }
}
