using Orvane.Records;

namespace Orvane.Script;

/// <summary>Runs the script functions that configuration records name.</summary>
public static class TRELKExtensions
{
    /// <summary>The record's function, from the VM's cache after the first call.</summary>
    public static FuncSymbolScript ToFuncSymbol(this IConfTRELK conf, VM vm) =>
        vm.GetOrMakeFuncTrampoline(ref conf.Trampoline, conf.Module, conf.Fn);

    public static bool IsEmpty(this IConfTRELK conf) => string.IsNullOrEmpty(conf.Fn);

    /// <summary>Runs the function to its end; the results are on the returned stack, the last on top.</summary>
    // The argument list is read in place: copying its sixteen inline slots at every layer costs more than the call.
    public static ValStack Execute(this IConfTRELK conf, VM vm, in StackList<Val> args) =>
        vm.Execute(conf.ToFuncSymbol(vm), args);

    public static ValStack Execute(this IConfTRELK conf, VM vm, Val a, Val b) =>
        conf.Execute(vm, new StackList<Val>(a, b));

    public static ValStack Execute(this IConfTRELK conf, VM vm, Val a, Val b, Val c) =>
        conf.Execute(vm, new StackList<Val>(a, b, c));

    public static ValStack Execute(this IConfTRELK conf, VM vm, Val a, Val b, Val c, Val d)
    {
        var args = new StackList<Val>(a, b, c);
        args.Add(d);
        return conf.Execute(vm, args);
    }

    public static ValStack Execute(this IConfTRELK conf, VM vm, Val a, Val b, Val c, Val d, Val e)
    {
        var args = new StackList<Val>(a, b, c);
        args.Add(d);
        args.Add(e);
        return conf.Execute(vm, args);
    }

    /// <summary>A condition: true when the function gives exactly 1; an empty record gives true.</summary>
    public static bool CheckCondition(this IConfTRELK conf, VM vm, in StackList<Val> args) =>
        conf.GetBoolOrDefault(vm, args, true);

    public static bool GetBoolOrDefault(this IConfTRELK conf, VM vm, in StackList<Val> args, bool fallback)
    {
        if (conf.IsEmpty())
        {
            for (var i = 0; i < args.Count; i++)
                args[i].ReleaseData();
            return fallback;
        }
        var results = conf.Execute(vm, args);
        if (results.sp == 0)
            throw new InvalidOperationException($"The condition {conf.Module}.{conf.Fn} returned no value");
        return results.Pop().num == 1;
    }

    /// <summary>Starts a function value as a fiber that nobody ticks but its owner's task list.</summary>
    public static VM.Fiber Spawn(ExecState exec, Val ptr) =>
        exec.vm.Start(exec, (VM.FuncPtr)ptr.obj!, new StackList<Val>(), VM.FiberOptions.Detach);
}
