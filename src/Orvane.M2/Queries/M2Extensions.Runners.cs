/*
 * Starts the scripts configured for board actions. Each wrapper picks a script, from its caller,
 * the board configuration or a booster, and passes its arguments to Run, which puts the board
 * first and executes it. Wrappers that place something first look for an empty cell and report it
 * through an out parameter. The order of the arguments is what the scripts receive, so changing it
 * here means changing the scripts too.
 */
using System.Numerics;
using Orvane.Records;
using Orvane.Schema;
using Orvane.Script;

namespace Orvane.M2;

public static partial class M2Extensions
{
    public static void Execute(M2E m2e, IConfTRELK? script, M2Pos pos) => Run(m2e, script, pos);

    public static void Execute(M2E m2e, IConfTRELK? script, M2Pos pos, M2Pos end) => Run(m2e, script, pos, end);

    public static void Execute(M2E m2e, IConfTRELK? script, IM2Item item, M2Pos pos) => Run(m2e, script, item, pos);

    public static void Execute(M2E m2e, IConfTRELK? script, IM2Item item, M2Pos from, M2Pos to, bool b) =>
        Run(m2e, script, item, from, to, b);

    /// <summary>
    /// The script receives the cell before the UI position, the reverse of this method's parameter
    /// order.
    /// </summary>
    public static void Execute(
        M2E m2e,
        IConfTRELK? script,
        IM2Item item,
        EnumM2FieldLayer layer,
        Vector3 uiPos,
        M2Pos pos
    ) => Run(m2e, script, item, layer, pos, uiPos);

    public static void ExecuteBhv(M2E m2e, IConfTRELK? script, M2Pos pos, ProtoM2Item proto) =>
        Run(m2e, script, pos, proto);

    public static void ExecuteBhv(M2E m2e, IConfTRELK? script, M2Pos pos, bool free) => Run(m2e, script, pos, free);

    public static void ExecuteUseBoosterBhv(M2E m2e, ProtoM2ItemBooster proto, M2Pos pos) =>
        Run(m2e, proto.use_script, proto, pos);

    public static void ExecuteSellItemBhv(M2E m2e, M2Pos pos) => Run(m2e, m2e.Conf.sell_item_bhv, pos);

    public static void ExecuteRollbackSellItemBhv(M2E m2e, IM2Item item, M2Pos pos) =>
        Run(m2e, m2e.Conf.rollback_sell_item_bhv, item, pos);

    public static void ExecuteDeleteItemBhv(M2E m2e, M2Pos pos) => Run(m2e, m2e.Conf.delete_item_bhv, pos);

    public static void ExecuteRollbackDeleteItemBhv(M2E m2e, IM2Item item, M2Pos pos) =>
        Run(m2e, m2e.Conf.rollback_delete_item_bhv, item, pos);

    public static void ExecuteResetCooldownItemBhv(M2E m2e, M2Pos pos) =>
        Run(m2e, m2e.Conf.reset_cooldown_item_bhv, pos);

    /// <summary>
    /// The function is checked before the search because Run silently skips a script without one,
    /// and the caller would be told of a spawn that never ran. On false no script has run and the
    /// position is None. True means the script was started with the chosen cell, not that its
    /// outcome was checked.
    /// </summary>
    public static bool ExecuteSpawnItemBhv(M2E m2e, IM2Item item, M2Pos from, bool playAnimation, out M2Pos to)
    {
        to = M2Pos.None;
        var script = m2e.Conf.spawn_item_bhv;
        if (!HasFunction(script) || item.IsEmpty)
            return false;
        if (!TryFindNearestEmptyPos(m2e, EnumM2FieldLayer.Items, from, out var cell))
            return false;
        Run(m2e, script, item, from, cell, playAnimation);
        to = cell;
        return true;
    }

    public static bool ExecuteSpawnItemBhv(M2E m2e, IM2Item item, bool playAnimation, out M2Pos to)
    {
        to = M2Pos.None;
        var script = m2e.Conf.spawn_item_bhv;
        if (!HasFunction(script) || item.IsEmpty)
            return false;
        if (!TryFindEmptyPos(m2e, EnumM2FieldLayer.Items, out var cell))
            return false;
        // There is no source cell here, so the target is passed as both start and end.
        Run(m2e, script, item, cell, cell, playAnimation);
        to = cell;
        return true;
    }

    public static bool ExecuteExternalToFiledBhv(
        M2E m2e,
        IM2Item item,
        EnumM2FieldLayer layer,
        Vector3 uiPos,
        out M2Pos to
    )
    {
        to = M2Pos.None;
        var script = m2e.Conf.external_to_field_attach_bhv;
        if (!HasFunction(script) || item.IsEmpty)
            return false;
        if (!TryFindEmptyPos(m2e, layer, out var cell))
            return false;
        Run(m2e, script, item, layer, cell, uiPos);
        to = cell;
        return true;
    }

    /// <summary>
    /// Passes the prototype rather than a finished item, and searches the Items layer only.
    /// </summary>
    public static bool ExecuteExternalToFiledBhv(
        M2E m2e,
        ProtoM2Item? proto,
        Vector3 uiPos,
        bool playAnimation,
        out M2Pos to
    )
    {
        to = M2Pos.None;
        var script = m2e.Conf.external_to_field_spawn_bhv;
        if (!HasFunction(script) || proto is null)
            return false;
        if (!TryFindEmptyPos(m2e, EnumM2FieldLayer.Items, out var cell))
            return false;
        Run(m2e, script, proto, cell, uiPos, playAnimation);
        to = cell;
        return true;
    }

    /// <summary>Hands a fiber to the board's task list; a board without one drops it.</summary>
    public static void AddTask(M2E m2e, VM.Fiber fiber) => m2e.Tasks?.Add(new ScriptTask(fiber));

    /// <summary>True when the record names a function; an empty name is the normal way to configure no behaviour.</summary>
    public static bool HasFunction(IConfTRELK? script) => script is not null && !string.IsNullOrEmpty(script.Fn);

    private static void Run(M2E m2e, IConfTRELK? script, params object?[] values)
    {
        if (!HasFunction(script))
            return;
        // One slot more than the values makes room for the board: a call with only a cell yields
        // the board, then the cell.
        var args = new object?[values.Length + 1];
        args[0] = m2e;
        values.CopyTo(args, 1);
        m2e.Scripts.Execute(script!, args);
    }
}
