namespace Orvane.Game.Board.Resources;

/// <summary>What came in, went out and remains of one resource since the counters were last reset.</summary>
public sealed class ResouceAmount(string name)
{
    public string Name { get; } = name;

    public long AddValue { get; private set; }

    public long SpendValue { get; private set; }

    public long ResultValue { get; private set; }

    public void Add(long value)
    {
        AddValue += value;
        ResultValue += value;
    }

    public void Spend(long value)
    {
        SpendValue += value;
        ResultValue -= value;
    }

    public void Reset() => AddValue = SpendValue = ResultValue = 0;

    public override string ToString() => $"{Name}: add = {AddValue}, spend = {SpendValue}, result = {ResultValue}";
}
