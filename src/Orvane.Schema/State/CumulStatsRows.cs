namespace Orvane.Schema;

/// <summary>
/// The counters a cumulative stats row keeps, whichever row holds them: the game-wide rows and an event's own row
/// are counted by one piece of code through this face.
/// </summary>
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

public partial struct DataCumulStats : ICumulStatsRow
{
    bool ICumulStatsRow.IsInit
    {
        get => is_init;
        set => is_init = value;
    }
    long ICumulStatsRow.MoneyEarned
    {
        get => money_earned;
        set => money_earned = value;
    }
    long ICumulStatsRow.OrdersCompleted
    {
        get => orders_completed;
        set => orders_completed = value;
    }
    long ICumulStatsRow.PaidGemsEarned
    {
        get => paid_gems_earned;
        set => paid_gems_earned = value;
    }
    long ICumulStatsRow.FreeGemsEarned
    {
        get => free_gems_earned;
        set => free_gems_earned = value;
    }
    long ICumulStatsRow.PaidGemsSpent
    {
        get => paid_gems_spent;
        set => paid_gems_spent = value;
    }
    long ICumulStatsRow.FreeGemsSpent
    {
        get => free_gems_spent;
        set => free_gems_spent = value;
    }
    long ICumulStatsRow.EnergyEarned
    {
        get => energy_earned;
        set => energy_earned = value;
    }
    long ICumulStatsRow.EnergySpent
    {
        get => energy_spent;
        set => energy_spent = value;
    }
    double ICumulStatsRow.RubSpent
    {
        get => rub_spent;
        set => rub_spent = value;
    }
    long ICumulStatsRow.PurchaseCount
    {
        get => purchase_count;
        set => purchase_count = value;
    }
    long ICumulStatsRow.SessionsCount
    {
        get => sessions_count;
        set => sessions_count = value;
    }
}

public partial struct DataActivityCumulStats : ICumulStatsRow
{
    bool ICumulStatsRow.IsInit
    {
        get => is_init;
        set => is_init = value;
    }
    long ICumulStatsRow.MoneyEarned
    {
        get => money_earned;
        set => money_earned = value;
    }
    long ICumulStatsRow.OrdersCompleted
    {
        get => orders_completed;
        set => orders_completed = value;
    }
    long ICumulStatsRow.PaidGemsEarned
    {
        get => paid_gems_earned;
        set => paid_gems_earned = value;
    }
    long ICumulStatsRow.FreeGemsEarned
    {
        get => free_gems_earned;
        set => free_gems_earned = value;
    }
    long ICumulStatsRow.PaidGemsSpent
    {
        get => paid_gems_spent;
        set => paid_gems_spent = value;
    }
    long ICumulStatsRow.FreeGemsSpent
    {
        get => free_gems_spent;
        set => free_gems_spent = value;
    }
    long ICumulStatsRow.EnergyEarned
    {
        get => energy_earned;
        set => energy_earned = value;
    }
    long ICumulStatsRow.EnergySpent
    {
        get => energy_spent;
        set => energy_spent = value;
    }
    double ICumulStatsRow.RubSpent
    {
        get => rub_spent;
        set => rub_spent = value;
    }
    long ICumulStatsRow.PurchaseCount
    {
        get => purchase_count;
        set => purchase_count = value;
    }
    long ICumulStatsRow.SessionsCount
    {
        get => sessions_count;
        set => sessions_count = value;
    }
}
