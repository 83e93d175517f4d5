/*
 * Feeds one change tracker from the board's notifications and from completed orders, and polls it
 * at the end of each frame's ticks to decide on a local save. Any constructor argument may be
 * null, and its step is then skipped. Dispose only detaches from the orders, so the owner must
 * also take the controller out of the update loop.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Orders;
using Orvane.Game.Saves;
using Orvane.Game.Shell;
using Orvane.Game.Shell.Loops;
using Orvane.M2;
using Orvane.Script;

namespace Orvane.Game.Board.Screen;

/// <summary>
/// Advances the open board every frame (engine, then orders, then the board's script tasks) and saves the player
/// state locally when enough has changed on it.
/// </summary>
public sealed class M2TickController : IUpdateDelegate, IDisposable
{
    public const int ChangeThreshold = 10;
    public const float InactivityTimeout = 3.0f;
    public const float MinSaveInterval = 10.0f;

    private readonly M2E? _board;
    private readonly OrdersManager? _orders;
    private readonly ScriptTasks? _tasks;
    private readonly ILocalSave? _save;
    private readonly MergeTaggedLogger? _log;
    private readonly M2DirtyTracker _tracker;

    public M2TickController(
        M2E? board,
        OrdersManager? orders,
        ScriptTasks? tasks,
        ILocalSave? save,
        MergeTaggedLogger? log
    )
    {
        _board = board;
        _orders = orders;
        _tasks = tasks;
        _save = save;
        _log = log;
        _tracker = new M2DirtyTracker(ChangeThreshold, InactivityTimeout, MinSaveInterval, GameSeconds);
        board?.Notifications.Add(_tracker);
        if (orders is not null)
            orders.OnCompleteOrder += OnCompleteOrder;
    }

    public M2DirtyTracker Tracker => _tracker;

    public void Update()
    {
        _board?.Tick();
        _orders?.Tick();
        _tasks?.Tick();
        // The board may carry the same task set that was passed in; the comparison keeps it from
        // being ticked twice in one frame.
        if (_board?.Tasks is { } own && own != _tasks)
            own.Tick();
        if (_tracker.ShouldTrigger())
            PerformAutoSave();
    }

    public void PerformAutoSave()
    {
        _log?.Info("Performing autosave...");
        _save?.SaveLocal();
    }

    /// <summary>
    /// An order counts as 3 changes, so four orders add 12 against the threshold of 10.
    /// </summary>
    public void OnCompleteOrder(Order order, IReadOnlyList<M2Pos> cells) => _tracker.AddChanges(3);

    public void Dispose()
    {
        // Otherwise the orders' event would keep this controller referenced and its tracker
        // counting.
        if (_orders is not null)
            _orders.OnCompleteOrder -= OnCompleteOrder;
    }

    /// <summary>
    /// Reads 0 while no world is current.
    /// </summary>
    private static float GameSeconds() => (float)(World.Current?.Time.Time ?? 0);
}
