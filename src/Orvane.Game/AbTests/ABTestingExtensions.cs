using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Game.AbTests;

/// <summary>What billing asks of the A/B tests.</summary>
public static class ABTestingExtensions
{
    /// <summary>The billing mapping id of the player's group of a pricing test; 0 when the player is not in it.</summary>
    public static uint GetBillingTableID(this ABTestingBase abTesting, ConfABTestBillingPricing confTest)
    {
        var test = abTesting.GetABTestFromConf(confTest);
        Error.Assert(
            test.GroupsCount == confTest.pricing_options.Count,
            "Misconfigured billing A/B test {0} ({1}): specified {2} groups vs. {3} pricing options",
            test.StrID,
            test.ID,
            test.GroupsCount,
            confTest.pricing_options.Count
        );
        var group = abTesting.GetGroupIndex(test);
        return group < 0 ? 0 : confTest.pricing_options[group];
    }
}
