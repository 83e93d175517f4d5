using Orvane.Schema;

namespace Orvane.IAP;

/// <summary>Chooses the billing table the catalogue is built from.</summary>
public interface IBillingTableResolver
{
    ConfBillingTable GetTable();

    void Refresh();
}

/// <summary>One fixed table.</summary>
public sealed class SimpleBillingTableResolver(ConfBillingTable table) : IBillingTableResolver
{
    public ConfBillingTable GetTable() => table;

    public void Refresh() { }
}

/// <summary>Knows the id of the billing table in use.</summary>
public interface IBillingTableInfo
{
    uint BillingTableId { get; }
}
