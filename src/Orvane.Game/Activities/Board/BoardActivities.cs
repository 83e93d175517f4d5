using Orvane.Core;
using Orvane.Game.Activities.Rewards;
using Orvane.Game.Shell;
using Orvane.M2;

namespace Orvane.Game.Activities.Board;

/// <summary>
/// The running activities' share of an open board: the manager hears its merges, and the parts that pay board items
/// receive the board's rewards processor until the board is released.
/// </summary>
public sealed class BoardActivities : IDisposable
{
    // The pause after the last reward of a delivery sets out, before the box shows its real content: long enough
    // for a reward flying from an order card to land on the inventory button first.
    public const float StartStageDelay = 0.8f;

    private readonly IActivityManager _manager;
    private readonly M2E _board;
    private readonly UpdateManager? _updates;

    private BoardActivities(IActivityManager manager, M2E board, RewardsProcessor processor, UpdateManager? updates)
    {
        _manager = manager;
        _board = board;
        Processor = processor;
        _updates = updates;
    }

    public RewardsProcessor Processor { get; }

    /// <summary>Hooks the activities to the board; rewards that go into the box fly to the inventory button.</summary>
    public static BoardActivities? Attach(
        IFactory factory,
        M2E board,
        CancellationToken token,
        Engine.Node? inventoryIcon = null
    )
    {
        if (factory.Find<IActivityManager>() is not { } manager)
            return null;
        if (manager is IM2Delegate listener)
            board.Notifications.Add(listener);
        var processor = new RewardsProcessor(
            factory,
            board,
            inventoryIcon,
            factory.Get<IM2ItemInventoryBox>(),
            board.Animator,
            StartStageDelay,
            factory.Find<Sounds.ISoundProvider>(),
            token
        );
        var updates = factory.Find<UpdateManager>();
        updates?.Add(processor);
        manager.M2SetupRewardProcessor(processor);
        return new BoardActivities(manager, board, processor, updates);
    }

    public void Dispose()
    {
        _manager.M2ClearRewardProcessor();
        _updates?.Remove(Processor);
        if (_manager is IM2Delegate listener)
            _board.Notifications.Remove(listener);
    }
}
