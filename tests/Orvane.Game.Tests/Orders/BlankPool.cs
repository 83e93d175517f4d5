using Orvane.Game.Orders;
using Orvane.Schema;

namespace Orvane.Game.Tests.Orders;

/// <summary>The order blanks as a list the test fills; everything that would make or keep blanks does nothing.</summary>
public sealed class BlankPool : IOrdersBlanks
{
    public uint Size => (uint)Items.Count;

    public bool IsEmpty => Items.Count == 0;

    public LinkedList<OrderBlank> Items { get; } = [];

    public event Action<List<OrderBlank>>? OnAdd
    {
        add { }
        remove { }
    }

    public event Action<List<OrderBlank>>? OnRemove
    {
        add { }
        remove { }
    }

    public void ResetCooldownRegeneratingPgz() { }

    public void SetLevel(uint level) { }

    public void Load(DataGame dataGame) { }

    public void Save(DataGame dataGame) { }

    public void Generate() { }

    public void TryRegenerate() { }

    public void Refill() { }

    public void ClearBlanks() => Items.Clear();
}
