using Orvane.Records;

namespace Orvane.Schema;

/// <summary>
/// The counters a cumulative stats row keeps, whichever row holds them: the game-wide rows and an event's own row
/// are counted by one piece of code through this face.
/// </summary>
/// <remarks>Each property is kept in the row's field of the same name in snake case; the generator writes the members.</remarks>
[FieldBacked]
public interface ICumulStatsRow
{
    bool IsInit { get; set; }
    long MoneyEarned { get; set; }
    long OrdersCompleted { get; set; }
    long PaidGemsEarned { get; set; }
    long FreeGemsEarned { get; set; }
    long PaidGemsSpent { get; set; }
    long FreeGemsSpent { get; set; }
    long EnergyEarned { get; set; }
    long EnergySpent { get; set; }
    double RubSpent { get; set; }
    long PurchaseCount { get; set; }
    long SessionsCount { get; set; }
}

public partial struct DataCumulStats : ICumulStatsRow;

public partial struct DataActivityCumulStats : ICumulStatsRow;
