namespace Orvane.Game.Economy;

/// <summary>
/// Calls back whenever the player's stock of an item spent as one of a pair changes, wherever the change comes from
/// (a purchase, a reward landing, a spend elsewhere), so that an open price split into the pair's two parts is read
/// again. It listens until disposed.
/// </summary>
public sealed class PairChangeWatch : IInventoryNotifier, IDisposable
{
    private readonly IGameInventoryNotifier? _notifier;
    private readonly PairsItemHandler? _pairs;
    private Action? _changed;

    public PairChangeWatch(IGameInventoryNotifier? notifier, PairsItemHandler? pairs, Action changed)
    {
        _notifier = notifier;
        _pairs = pairs;
        _changed = changed;
        if (pairs is not null)
            notifier?.AddHandler(this);
    }

    public void OnInventoryAdd(uint protoId, long diff, IInventory owner) => Heard(protoId);

    public void OnInventorySpend(uint protoId, long diff, IInventory owner) => Heard(protoId);

    private void Heard(uint protoId)
    {
        if (_pairs?.PairOf(protoId) is not null)
            _changed?.Invoke();
    }

    public void Dispose()
    {
        if (_changed is null)
            return;
        _changed = null;
        _notifier?.RemoveHandler(this);
    }
}
