/*
 * Wraps a ConfABTest record for the group logic and runs the script conditions such records name.
 * The constructor fixes the id and, when a grouping pattern is present, counts its letters once;
 * the group count and the log summary are then read from those counts. Start and expel checks go
 * through ScriptsUtils, which hands the arguments to the script as a new stack.
 */
using Orvane.Core;
using Orvane.Schema;
using Orvane.Script;

namespace Orvane.Game.AbTests;

public abstract partial class ABTestingBase
{
    /// <summary>One test record as the group logic reads it: its groups, grouping pattern and seed slot.</summary>
    public class ABTest
    {
        public readonly uint ID;
        public readonly string StrID;
        public readonly ConfABTest Conf;
        public readonly bool CanWorkOffline;
        private readonly int _explicitGroupsCount;
        private readonly Dictionary<char, int>? _groupingPatternStats;
        private readonly int _groupingPatternSum;

        public ABTest(string strid, ConfABTest conf)
        {
            StrID = strid;
            Conf = conf;
            // A record with id 0 gets the CRC32 of its strid, so the same name leads to the same
            // id, and to the same remembered entry, on the next run.
            ID = conf.id != 0 ? conf.id : FakeId(strid);
            CanWorkOffline = conf.can_work_offline;
            _explicitGroupsCount = conf.groups_count;
            if (!string.IsNullOrEmpty(conf.grouping_pattern))
            {
                _groupingPatternStats = [];
                foreach (var letter in conf.grouping_pattern)
                {
                    // Called for its exception: a character outside A-Z stops the construction.
                    GetGroupIndexFromLetter(letter);
                    _groupingPatternStats[letter] = _groupingPatternStats.GetValueOrDefault(letter) + 1;
                }
                _groupingPatternSum = conf.grouping_pattern.Length;
            }
            Error.Assert(GroupsCount > 1, "Error: " + strid + " without groups");
        }

        /// <summary>
        /// Distinct letters count when there is a pattern: AAB gives 2 groups, with shares of 2/3
        /// and 1/3, and groups_count is not consulted.
        /// </summary>
        public int GroupsCount => _groupingPatternStats?.Count ?? _explicitGroupsCount;

        public string GroupingPattern => Conf.grouping_pattern;

        public int SeedSlot => Conf.seed;

        public bool HasGroupingPattern() => _groupingPatternStats is not null;

        public static uint FakeId(string strid) => Hash.CRC32(strid);

        public virtual bool CheckStartCondition(VM? vm, List<Val> args) =>
            ScriptsUtils.CheckCondition(Conf.start_condition, vm, args);

        /// <summary>
        /// CheckCondition takes an empty condition as met, so without the emptiness test a record
        /// with no expel condition would expel everybody.
        /// </summary>
        public virtual bool CheckExpelCondition(VM? vm, List<Val> args) =>
            !ScriptsUtils.IsEmptyConf(Conf.expel_condition)
            && ScriptsUtils.CheckCondition(Conf.expel_condition, vm, args);

        /// <summary>The pattern's letters with their shares, for the log.</summary>
        public string PatternSummary()
        {
            if (_groupingPatternStats is null)
                return "";
            var weights = string.Concat(
                _groupingPatternStats.Select(p =>
                    p.Key + string.Format(": {0:P}", (double)p.Value / _groupingPatternSum) + " "
                )
            );
            return string.Format("'{0}', {1} groups, weights: {2}", GroupingPattern, GroupsCount, weights);
        }
    }

    /// <summary>Runs the script functions that test records name.</summary>
    public static class ScriptsUtils
    {
        public static bool IsEmptyConf(ConfTRELK conf) => conf.IsEmpty();

        public static ValStack Execute(ConfTRELK conf, VM vm, List<Val> args) => conf.Execute(vm, ToStack(args));

        public static bool CheckCondition(ConfTRELK conf, VM? vm, List<Val> args)
        {
            // An empty condition passes before the machine is needed, so vm may be null here; with
            // a condition set, null trips the assertion.
            if (conf.IsEmpty())
                return true;
            Error.Assert(vm is not null, "No script machine to run {0}.{1}", conf.Module, conf.Fn);
            return conf.CheckCondition(vm!, ToStack(args));
        }

        private static StackList<Val> ToStack(List<Val> args) => new(args);
    }
}
