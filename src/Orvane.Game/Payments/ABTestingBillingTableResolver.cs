/*
 * Picks a billing table from the player's A/B test groups. Refresh runs the search in
 * BillingExtensions.GetTable and stores its result, while GetTable only reads what is stored, so a
 * changed group shows only after the next Refresh. Before the first one, callers get the default
 * table.
 */
using Orvane.Game.AbTests;
using Orvane.IAP;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Payments;

/// <summary>Chooses the billing table by the player's group in the pricing tests, the default one otherwise.</summary>
public sealed class ABTestingBillingTableResolver(IConfigs configs, ABTesting abTesting, ConfBillingTable defaultTable)
    : IBillingTableResolver
{
    /// <summary>
    /// Null until a Refresh succeeds; one that throws leaves the earlier choice in place.
    /// </summary>
    private ConfBillingTable? _chosen;

    public ConfBillingTable GetTable() => _chosen ?? defaultTable;

    public void Refresh() => _chosen = BillingExtensions.GetTable(configs, abTesting, defaultTable);
}

/// <summary>The table choice of the billing A/B tests.</summary>
public static class BillingExtensions
{
    private static readonly Orvane.Core.TaggedLogger _log = new("BILLING", true);

    /// <summary>The table of the first active pricing test of this platform that puts the player in a group.</summary>
    public static ConfBillingTable GetTable(IConfigs configs, ABTestingBase abTesting, ConfBillingTable defaultTable)
    {
        var tests = configs.Find<ConfBillingABTests>(BillingBindings.AbTestsPath)
            ?? throw new InvalidOperationException("Invalid config: " + BillingBindings.AbTestsPath);
        var platform = BillingBindings.TargetStore;
        foreach (var entry in tests.ab_tests)
        {
            // An entry marked NONE applies to every store; any other must equal the target store.
            if (entry.platform != EnumPlatform.NONE && entry.platform != platform)
                continue;
            foreach (var id in entry.active_ab_tests)
            {
                var test = configs.Find<ConfABTestBillingPricing>(id)
                    ?? throw new InvalidOperationException("Invalid config: " + id);
                var option = abTesting.GetBillingTableID(test);
                if (option == 0)
                {
                    _log.Debug(string.Format("{0}: not participating in A/B-test '{1}'", platform, test.strid));
                    continue;
                }
                _log.Debug(
                    string.Format(
                        "mapping ID for platform {0} decided by A/B-test '{1}': {2}",
                        platform,
                        test.strid,
                        option
                    )
                );
                // The option is the id of a mapping, whose fallback then names the table. The
                // first nonzero option settles the search: with options 0, 7 and 9, mapping 7 is
                // used and the third test is never asked.
                var mapping = configs.Find<ConfBillingMapping>(option)
                    ?? throw new InvalidOperationException("Invalid config: " + option);
                return configs.Find<ConfBillingTable>(mapping.fallback.table)
                    ?? throw new InvalidOperationException("Invalid config: " + mapping.fallback.table);
            }
        }
        // Reached when no entry fits the store or every test asked gave 0; a missing config record
        // throws instead of ending here.
        return defaultTable;
    }
}
