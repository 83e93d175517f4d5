/*
 * Calls configured board scripts on the script machine: each call packs its arguments into a new
 * stack list through ToVal, asks the vm delegate for the machine and runs the script. ToVal writes
 * through codecs that the bindings store while they register, so registration has to come before
 * the first call.
 */
using System.Numerics;
using Orvane.Records;
using Orvane.Schema;
using Orvane.Script;

namespace Orvane.M2.Bind;

/// <summary>Runs the board's behaviour scripts on the script machine, tagging each argument with the board's bound types.</summary>
public sealed class M2VMScriptHost(Func<VM> vm, TRELK_M2_AutoBindings bindings) : IM2ScriptHost
{
    public void Execute(IConfTRELK script, IReadOnlyList<object?> args)
    {
        var values = new StackList<Val>();
        foreach (var arg in args)
            values.Add(ToVal(arg));
        script.Execute(vm(), values);
    }

    public bool ExecuteBool(IConfTRELK script, IReadOnlyList<object?> args)
    {
        var values = new StackList<Val>();
        foreach (var arg in args)
            values.Add(ToVal(arg));
        var results = script.Execute(vm(), values);
        // Popping needs at least one value, so a script that returns nothing is an error here and
        // not a false answer.
        if (results.sp == 0)
            throw new InvalidOperationException($"The script {script.Module}.{script.Fn} returned no value");
        // Exactly 1 counts as true; a script that returns 2 yields false.
        return results.Pop().num == 1;
    }

    private Val ToVal(object? arg)
    {
        var v = new Val();
        switch (arg)
        {
            case M2E board:
                bindings.Board.Write(ref v, board);
                break;
            case IM2Item item:
                bindings.Item.Write(ref v, item);
                break;
            // Tested before the general ProtoM2Item case so that a booster record is written with
            // the booster codec.
            case ProtoM2ItemBooster booster:
                bindings.BoosterProto.Write(ref v, booster);
                break;
            case ProtoM2Item proto:
                bindings.Proto.Write(ref v, proto);
                break;
            case M2Pos pos:
                bindings.Pos.Write(ref v, pos);
                break;
            case Vector3 vector:
                bindings.Vector.Write(ref v, vector);
                break;
            case EnumM2FieldLayer layer:
                v = Val.NewInt((int)layer);
                break;
            case bool flag:
                v = Val.NewBool(flag);
                break;
            // Null matches none of the type patterns and ends here too, with no type name in the
            // message.
            default:
                throw new ArgumentException("A board script takes no argument of type " + arg?.GetType().Name);
        }
        return v;
    }
}
