/*
 * Runs the configured order scripts on the script VM, turning game objects into script values
 * through Bindings. OrdersScriptBindings.Register has to run first, because a configured script
 * without it throws. The completion and finish runs only report that a script was executed, while
 * the start condition run returns the script's verdict. Fibers that scripts spawn come back
 * through AddTask, and IsBusy reads the same task list.
 */
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;
using Orvane.Script;

namespace Orvane.Game.Orders;

public static partial class OrdersExtensions
{
    /// <summary>The script natives that put order values on the script stack; set when the natives are registered.</summary>
    public static OrdersScriptBindings? Bindings;

    /// <summary>Runs the completion script with the freed cells; false when none is configured.</summary>
    public static bool ExecuteCompleteOrderBhv(OrdersManager ordersManager, Order order, M2E m2e, List<M2Pos> positions)
    {
        var conf = ordersManager.ConfSettings.complete_order_bhv;
        if (string.IsNullOrEmpty(((IConfTRELK)conf).Fn) || ordersManager.Trelk is not { } provider)
            return false;
        var bindings = Bindings ?? throw new InvalidOperationException("The order natives are not registered");
        var vm = provider.VM;
        conf.Execute(
            vm,
            bindings.Manager(ordersManager),
            bindings.Order(order),
            bindings.Board(m2e),
            bindings.Cells(vm, positions)
        );
        // True means only that the script was run; whatever it returned is dropped.
        return true;
    }

    public static bool ExecuteFinishOrderBhv(OrdersManager ordersManager, Order order)
    {
        var conf = ordersManager.ConfSettings.finish_order_bhv;
        if (string.IsNullOrEmpty(((IConfTRELK)conf).Fn) || ordersManager.Trelk is not { } provider)
            return false;
        var bindings = Bindings ?? throw new InvalidOperationException("The order natives are not registered");
        conf.Execute(provider.VM, bindings.Manager(ordersManager), bindings.Order(order));
        return true;
    }

    public static bool ExecuteOrderStartConditionBhv(OrdersManager ordersManager, ConfOrder order)
    {
        // An order without a condition may start at once, but one with a condition and no script
        // provider may not, since nothing can evaluate it.
        if (string.IsNullOrEmpty(((IConfTRELK)order.start_condition).Fn))
            return true;
        if (ordersManager.Trelk is not { } provider)
            return false;
        var bindings = Bindings ?? throw new InvalidOperationException("The order natives are not registered");
        var result = order.start_condition.Execute(
            provider.VM,
            bindings.Manager(ordersManager),
            bindings.ConfOrder(order)
        );
        // Only a value left on the stack whose number is 1 passes; an empty stack or another
        // number refuses the order.
        return result.sp > 0 && result.Pop().num == 1;
    }

    public static void AddTask(OrdersManager ordersManager, VM.Fiber fb) =>
        ordersManager.Tasks?.Add(new ScriptTask(fb));

    public static bool IsBusy(OrdersManager ordersManager) => ordersManager.Tasks is { IsBusy: true };
}
