using Orvane.Game.Economy;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>The stage of the player's progress the orders work at.</summary>
public interface IActiveOrderPoolLevels
{
    void Setup();

    uint CurLevel { get; }
}

/// <summary>
/// Follows the player's experience level, read as the amount of the configured experience resource, through the
/// configured step table; a grant or spend of that resource changes the level at once.
/// </summary>
public sealed class ActiveOrderPoolLevels
    : IActiveOrderPoolLevels,
        IInventoryNotifier,
        IPersistent<DataGame>,
        IDisposable
{
    public const string ConfPath = "@orders/paz_levels";

    private readonly ConfActiveTaskPoolLevels _conf;
    private readonly IGameInventoryNotifier _notifier;
    private readonly IReadOnlyInventory _economics;

    public ActiveOrderPoolLevels(
        ConfActiveTaskPoolLevels conf,
        IGameInventoryNotifier notifier,
        IReadOnlyInventory economics
    )
    {
        _conf = conf;
        _notifier = notifier;
        _economics = economics;
        notifier.AddHandler(this);
    }

    public uint CurLevel { get; private set; }

    public void Setup() => SetupCurLevel();

    public void Load(DataGame dataGame) => SetupCurLevel();

    public void Save(DataGame dataGame) { }

    public void OnInventoryAdd(uint protoId, long diff, IInventory owner)
    {
        if (protoId == _conf.xp_level_id)
            SetupCurLevel();
    }

    public void OnInventorySpend(uint protoId, long diff, IInventory owner)
    {
        if (protoId == _conf.xp_level_id)
            SetupCurLevel();
    }

    public void Dispose() => _notifier.RemoveHandler(this);

    /// <summary>The largest PAZ level whose experience level is reached; the rows need not be sorted.</summary>
    public uint GetPazLevel(long xpLevel)
    {
        uint level = 0;
        foreach (var row in _conf.items)
            if (row.xp_level <= xpLevel && row.paz_level > level)
                level = row.paz_level;
        return level;
    }

    private void SetupCurLevel() => CurLevel = GetPazLevel(_economics.Amount(_conf.xp_level_id));
}

/// <summary>A fixed PAZ level, for tools and tests of the orders.</summary>
public sealed class MockActiveOrderPoolLevels(uint curLevel) : IActiveOrderPoolLevels
{
    public uint CurLevel { get; private set; } = curLevel;

    public void SetLevel(uint level) => CurLevel = level;

    public void Setup() { }
}
