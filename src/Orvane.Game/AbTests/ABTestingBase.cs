/*
 * Decides which group of an A/B test the player is in and keeps that verdict in a storage saved
 * with the game. GetGroupIndex tries a forced group, then checks the player and the test's time
 * window, then keeps the stored group or asks the environment for one. Verdicts are written
 * through StorageRemember, which fires ABTestEvent for a new entry or a changed playing group, so
 * a refusal can reach listeners too. Load should run before groups are asked for, since it
 * replaces the storage. Subclasses supply the clock, the script machine and the condition
 * arguments.
 */
using Orvane.Core;
using Orvane.Game.Payments;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;
using Orvane.Script;

namespace Orvane.Game.AbTests;

/// <summary>
/// Puts the player into a group of each A/B test: forced by configuration, kept from earlier, or computed from a
/// distribution dice; remembers why a player does not take part, and announces every group that becomes known.
/// </summary>
public abstract partial class ABTestingBase : IPersistent<DataGame>
{
    protected static readonly TaggedLogger _log = new("ABTestingBase", true);

    private readonly IABTestUser _user;
    private readonly IConfigs _configs;
    private IEnvironment _env;
    private readonly DataAbTestStorage _storage = new();

    protected ABTestingBase(IConfigs configs, IEnvironment env, IABTestUser user)
    {
        _configs = configs;
        _env = env;
        _user = user;
    }

    /// <summary>Raised when the player joins a computed group.</summary>
    public event Action<ABTest, int>? OnJoinEvent;

    /// <summary>Receives the loaded rows of a developer run, so that the groups a save holds can be looked at.</summary>
    public Action<IReadOnlyList<DataABTest>>? OnLoadedInDebug;

    /// <summary>Whether this run is a developer's; only then does <see cref="OnLoadedInDebug"/> hear of a load.</summary>
    protected virtual bool IsDebugRun => false;

    public DataAbTestStorage Storage => _storage;

    public void SetEnvironment(IEnvironment env) => _env = env;

    protected abstract VM? GetVM();

    protected abstract long GetTimeStamp();

    protected abstract List<Val> GetConditionArgs();

    public ABTest GetABTestFromConf(uint id)
    {
        var conf = _configs.Find<ConfABTest>(id) ?? throw new InvalidOperationException("Invalid config: " + id);
        return GetABTestFromConf(conf);
    }

    public ABTest GetABTestFromConf(ConfABTest conf) => new(conf.strid, conf);

    public int GetGroupFromConf(uint id) => GetGroupIndex(GetABTestFromConf(id));

    /// <summary>The player's group of the test, or -1 when the player does not take part.</summary>
    public int GetGroupIndex(ABTest test)
    {
        // Has is asked first because Get creates a missing entry; one created here would look old
        // to StorageRemember, and its cohort label would not be resolved.
        var stored = _storage.Has(test.ID) ? _storage.Get(test.ID).GroupIndex : -1;
        var forced = test.Conf.force_group_index;
        // A forced group skips the checks of player, time window and start condition. With 3
        // groups, 0 to 2 are accepted; another value counts as not forced.
        if (forced >= 0 && forced < test.GroupsCount)
        {
            // The player's own group is stored beside the forced status, not the forced one, so it
            // is still there when forcing ends.
            StorageRemember(test, stored, EnumABTestClientStatus.GroupForced);
            return forced;
        }
        if (!IsAvailable(test))
        {
            _log.Debug("A/B test " + test.StrID + " not available");
            return -1;
        }
        // A stored group is kept only if it still fits and no remote variable decides the test.
        // With 2 groups, a stored 1 stays and a stored 2 is computed again; with a remote variable
        // the group is computed at each call that gets this far, and start_condition is not asked
        // here.
        var noRemote = string.IsNullOrEmpty(test.Conf.remote_switch_group_var);
        if (!(stored >= 0 && stored < test.GroupsCount && noRemote))
        {
            if (noRemote && !CanBeStarted(test))
            {
                _log.Debug("A/B test " + test.StrID + " can't be started");
                StorageRemember(test, -1, EnumABTestClientStatus.StartConditionNotMet);
                return -1;
            }
            var computed = CalcABTestGroup(test);
            if (computed == -1)
            {
                _log.Debug("Calculated A/B group for " + test.StrID + " is invalid, skipping participation");
                return -1;
            }
            if (computed == -2)
            {
                _log.Debug(
                    "Failed to calc A/B group for "
                        + test.StrID
                        + " (missing Remote Switch value?), fallback to saved value"
                );
                // Nothing is remembered for -2: the entry keeps its group and status, and the
                // answer may still be -1 if there was no group.
                return stored;
            }
            if (stored >= 0 && stored != computed)
                CommerceRemoteErrors.Send(
                    string.Format("A/B group somehow changed for test {0}: {1} -> {2}", test.StrID, stored, computed)
                );
            OnJoinEvent?.Invoke(test, computed);
            stored = computed;
        }
        StorageRemember(test, stored, EnumABTestClientStatus.Active);
        var group = _storage.Get(test.ID).GroupIndex;
        _log.Debug("A/B group for {0} is: {1}", test.StrID, group);
        return group;
    }

    public static int GetGroupIndexFromLetter(char letter)
    {
        if (letter is < 'A' or > 'Z')
            throw new ArgumentException(
                string.Format("Invalid A/B group letter '{0}', must be an uppercase latin letter A-Z", letter)
            );
        return letter - 'A';
    }

    // The script machine is asked for only by a test whose condition is set: most tests have none, and they join at
    // start-up, before anything else needs the machine.
    protected virtual bool CanBeStarted(ABTest test) =>
        ScriptsUtils.IsEmptyConf(test.Conf.start_condition) || test.CheckStartCondition(GetVM(), GetConditionArgs());

    public virtual void Load(DataGame dataGame)
    {
        for (var i = 0; i < _storage.Count; i++)
            _log.Warn(
                "A/B test: Calling Load when storage is not empty. Test " + _storage[i].StrId + " data will be lost!"
            );
        if (_env is IPersistent<DataGame> persistentEnv)
            persistentEnv.Load(dataGame);
        _storage.Clear();
        foreach (var row in dataGame.ab_tests)
        {
            var entry = _storage.Get(row.id);
            var forced = _configs.Find<ConfABTest>(row.id)?.force_group_index ?? -1;
            // A forced group is announced in place of the saved one: with 1 saved and 2 forced,
            // listeners get 2. A test whose configuration is gone counts as not forced, and its
            // saved group is announced.
            EventBus.Fire(new ABTestEvent(row.id, forced >= 0 ? forced : row.group_index));
            entry.FromData(row);
        }
        if (IsDebugRun)
            OnLoadedInDebug?.Invoke(dataGame.ab_tests);
    }

    public virtual void Save(DataGame dataGame)
    {
        // The state's own empty list, as a state being filled has, takes the rows; otherwise a new one does.
        var rows = dataGame.ab_tests is { Count: 0 } empty ? empty : [];
        for (var i = 0; i < _storage.Count; i++)
        {
            var row = _storage[i].ToData();
            // actual_group_index holds the group being played, while group_index from ToData holds
            // the player's own; FromData reads back the latter alone.
            row.actual_group_index = LastKnownGroup(_storage[i]);
            rows.Add(row);
        }
        dataGame.ab_tests = rows;
        if (_env is IPersistent<DataGame> persistentEnv)
            persistentEnv.Save(dataGame);
    }

    private int LastKnownGroup(StorageDataABTest entry)
    {
        if (entry.Status != EnumABTestClientStatus.GroupForced)
            return entry.GroupIndex >= 0 ? entry.GroupIndex : -1;
        // The entry holds no forced group, so it is read from the configuration; a lookup that
        // throws yields -1 instead of stopping the save.
        try
        {
            var forced = _configs.Find<ConfABTest>(entry.Id)?.force_group_index ?? -1;
            return forced >= 0 ? forced : -1;
        }
        catch (Exception)
        {
            return -1;
        }
    }

    /// <summary>
    /// The player is checked first, so when both would refuse, the remembered status names the
    /// player's reason and the window is not looked at.
    /// </summary>
    private bool IsAvailable(ABTest test) => PlayerSuits(test) && IsActive(test);

    private bool IsActive(ABTest test)
    {
        var conf = test.Conf;
        if (test.GroupsCount < 1)
            return Refuse(test, EnumABTestClientStatus.NoGroups, "No A/B groups specified for " + test.StrID);
        _log.Debug("There are {0} A/B groups specified for {1}", test.GroupsCount, test.StrID);
        // A negative stamp means unset and refuses the test; a start of 0 is accepted.
        if (conf.start_stamp < 0)
            return Refuse(test, EnumABTestClientStatus.NoStartStamp, "No A/B start stamp specified for " + test.StrID);
        _log.Debug("A/B test start stamp for {0} is set to {1}", test.StrID, Date(conf.start_stamp));
        if (conf.end_stamp < 0)
            return Refuse(test, EnumABTestClientStatus.NoEndStamp, "No A/B end stamp specified for " + test.StrID);
        _log.Debug("A/B test end stamp for {0} is set to {1}", test.StrID, Date(conf.end_stamp));
        var now = GetTimeStamp();
        if (now < conf.start_stamp)
            return Refuse(
                test,
                EnumABTestClientStatus.StartNotReached,
                string.Format("A/B start stamp not reached yet - current time: {0}", Date(now))
            );
        // The end is inclusive: with an end of 1000, a time of 1000 passes and 1001 is refused. An
        // end of 0 leaves the test open.
        if (conf.end_stamp == 0 || now <= conf.end_stamp)
            return true;
        return Refuse(
            test,
            EnumABTestClientStatus.EndReached,
            string.Format("A/B end stamp has passed already - current time: {0}", Date(now))
        );
    }

    private bool PlayerSuits(ABTest test)
    {
        var reg = (long)_user.RegTimeStamp;
        // 0 stands for a player the server has not registered. For an offline test the current
        // time takes its place, so the registration limits are measured against now.
        if (reg == 0 && test.CanWorkOffline)
        {
            reg = GetTimeStamp();
            _log.Debug(
                string.Format(
                    "Resort to local reg stamp {0} for test {1} as it can work offline (and server stamp unavailable)",
                    reg,
                    test.StrID
                )
            );
        }
        if (reg == 0)
        {
            // This status lasts: PassesEarlierVerdict refuses on it even after the player
            // registers. It is therefore written only when the environment is ready; before that
            // the test stays undecided.
            if (_env.IsReady())
                StorageRemember(test, -1, EnumABTestClientStatus.PlayerNotRegistered);
            _log.Debug("Player isn't registered on the server, so any a/b test is unavailable");
            return false;
        }
        if (!PassesEarlierVerdict(test, reg))
            return false;
        if (
            !ScriptsUtils.IsEmptyConf(test.Conf.expel_condition)
            && test.CheckExpelCondition(GetVM(), GetConditionArgs())
        )
            return Refuse(test, EnumABTestClientStatus.Expelled, "Player expelled from A/B test by expel_condition");
        // Without volatile_conditions the start condition matters at joining at most; with it, a
        // player already in a group is asked again and loses the group on failure.
        if (test.Conf.volatile_conditions && !CanBeStarted(test))
            return Refuse(
                test,
                EnumABTestClientStatus.StartConditionNotMet,
                "Player no longer meets start_condition in test where volatile_conditions set to True. Will no longer participate."
            );
        return true;
    }

    /// <summary>
    /// Decides by the status of an earlier call whether the registration limits still need
    /// checking. Active players skip them, so tightening the limits doesn't remove those already
    /// in. A refusal such as EndReached or RegStampTooOld isn't final: the limits are checked
    /// afresh.
    /// </summary>
    private bool PassesEarlierVerdict(ABTest test, long reg)
    {
        if (!_storage.Has(test.ID))
            return MeetsRegistrationRequirements(test, reg);
        var status = _storage.Get(test.ID).Status;
        if (status == EnumABTestClientStatus.PlayerNotRegistered)
        {
            _log.Debug(
                "Player previously banned from "
                    + test.StrID
                    + " A/B test - wasn't registered on the server when test started"
            );
            return false;
        }
        // Expelled holds while conditions aren't volatile; otherwise the player goes on and
        // expel_condition is asked again.
        if (status == EnumABTestClientStatus.Expelled && !test.Conf.volatile_conditions)
        {
            _log.Debug("Player previously expelled from " + test.StrID + " A/B test - met the expel_condition earlier");
            return false;
        }
        return status == EnumABTestClientStatus.Active || MeetsRegistrationRequirements(test, reg);
    }

    private bool MeetsRegistrationRequirements(ABTest test, long reg)
    {
        var conf = test.Conf;
        if (reg < conf.player_reg_stamp_min)
            return Refuse(
                test,
                EnumABTestClientStatus.RegStampTooOld,
                string.Format(
                    "Player is too old for {0} A/B test: reg. time {1} < {2}",
                    test.StrID,
                    reg,
                    conf.player_reg_stamp_min
                )
            );
        // Both limits are inclusive, and a maximum below 1 means none: with 100 and 200, a stamp
        // of 100 or 200 passes while 99 and 201 are refused.
        if (conf.player_reg_stamp_max >= 1 && reg > conf.player_reg_stamp_max)
            return Refuse(
                test,
                EnumABTestClientStatus.RegStampTooNew,
                string.Format(
                    "Player is too new for {0} A/B test: reg. time {1} > {2}",
                    test.StrID,
                    reg,
                    conf.player_reg_stamp_max
                )
            );
        // An unknown version counts as 1.0.0, so a minimum of 1.2.0 refuses it as too old.
        var version = string.IsNullOrEmpty(_user.RegVersion) ? "1.0.0" : _user.RegVersion;
        if (
            !string.IsNullOrEmpty(conf.player_reg_version_min)
            && VersionUtils.Compare(version, conf.player_reg_version_min) < 0
        )
            return Refuse(
                test,
                EnumABTestClientStatus.RegVersionTooOld,
                string.Format(
                    "Player is too old for {0} A/B test: reg. version {1} < {2}",
                    test.StrID,
                    version,
                    conf.player_reg_version_min
                )
            );
        if (
            !string.IsNullOrEmpty(conf.player_reg_version_max)
            && VersionUtils.Compare(version, conf.player_reg_version_max) > 0
        )
            return Refuse(
                test,
                EnumABTestClientStatus.RegVersionTooNew,
                string.Format(
                    "Player is too new for {0} A/B test: reg. version {1} > {2}",
                    test.StrID,
                    version,
                    conf.player_reg_version_max
                )
            );
        return true;
    }

    private int CalcABTestGroup(ABTest test)
    {
        _log.Debug("Player's ID: {0}", _user.PlayerId);
        _log.Debug(
            test.HasGroupingPattern()
                ? "Has grouping pattern: " + test.PatternSummary()
                : string.Format("No grouping pattern, groups count: {0}", test.GroupsCount)
        );
        var group = _env.CalcGroupIndex(test);
        _log.Debug("Selected group is: {0}", group);
        return group;
    }

    /// <summary>
    /// Overwrites the stored group with -1, so a player who had group 1 when the test ended loses
    /// it and listeners hear of -1. The false result lets callers return the call directly.
    /// </summary>
    private bool Refuse(ABTest test, EnumABTestClientStatus status, string reason)
    {
        StorageRemember(test, -1, status);
        _log.Debug(reason);
        return false;
    }

    // The group that plays is announced when the entry is made and again whenever it changes, so that a player
    // admitted, moved or sent away later in the run gets the group's values at once rather than at the next start. A
    // forced group plays over the player's own, as the load announces it.
    private void StorageRemember(ABTest test, int group, EnumABTestClientStatus status)
    {
        var isNew = !_storage.Has(test.ID);
        var entry = _storage.Get(test.ID);
        // Taken before the entry is overwritten, as Get hands out the stored object. With own
        // group 0, forcing 2 gives before 0 and now 2, and is announced; the next call compares 2
        // with 2 and stays silent. Once force_group_index is back at -1, before is -1 and now is
        // 0, so the own group is announced.
        var before = isNew ? -1 : Playing(test, entry.GroupIndex, entry.Status);
        entry.StrId = test.StrID;
        entry.GroupIndex = group;
        entry.Status = status;
        // The label is resolved once, when the entry is made; a loaded entry keeps the saved one.
        if (isNew)
            entry.CohortLabel = ResolveCohortLabel(test);
        var now = Playing(test, group, status);
        if (isNew || now != before)
            EventBus.Fire(new ABTestEvent(test.ID, now));
    }

    private static int Playing(ABTest test, int group, EnumABTestClientStatus status) =>
        status == EnumABTestClientStatus.GroupForced ? test.Conf.force_group_index : group;

    private string ResolveCohortLabel(ABTest test)
    {
        var conf = test.Conf.resolve_cohort_label;
        // No script, no machine or an empty result stack each give an empty label; the script is
        // tested first, so GetVM isn't called in vain.
        if (ScriptsUtils.IsEmptyConf(conf) || GetVM() is not { } vm)
            return "";
        var results = ScriptsUtils.Execute(conf, vm, GetConditionArgs());
        var label = results.sp > 0 ? results.Pop().str ?? "" : "";
        _log.Warn("Resolved cohort label for test " + test.StrID + ": '" + label + "'");
        return label;
    }

    private static DateTime Date(long stamp) => CoreTimeExtensions.ToDateTimeUTC(stamp);
}
