/*
 * Carries lists of ItemAmount between scripts and C#. RegisterAmountList builds the codec and, if
 * needed, the native list type; RegisterListRows then defines the natives that use the codec.
 * Reading goes through ReadAmounts, while writing wraps the C# list itself without copying it.
 */
using System.Collections;
using Orvane.Schema;
using Orvane.Script;

namespace Orvane.M2.Bind;

public sealed partial class TRELK_M2_AutoBindings
{
    /// <summary>The list of amounts: results are native lists; arguments may be native lists or script arrays.</summary>
    private sealed record AmountLists(ScriptCodec<List<ItemAmount>> Codec, NativeListTypeSymbol? Defined);

    private AmountLists RegisterAmountList(Types types, BoardClasses c)
    {
        const string name = "List_ItemAmount";
        var item = new ProxyType(c.ItemAmount.Symbol);
        NativeListTypeSymbol? defined = null;
        // If the name is already taken, that type is used and Defined stays null, which tells the
        // caller that nothing was added.
        if (types.ns.Resolve(name) is null)
        {
            defined = new NativeListTypeSymbol<ItemAmount>(
                _rows.Next(),
                name,
                v => (ItemAmount)v.obj!,
                (_, x) => Val.NewObj(x, c.ItemAmount.Symbol),
                item
            );
            types.ns.Define(defined);
        }
        // Resolved again so that both paths end with the type the namespace really holds.
        var list = types.ns.Resolve(name) as IType;
        // Parameters are declared as a general array of amounts, yet written values carry the
        // native list type.
        var codec = new ScriptCodec<List<ItemAmount>>(
            () => new ProxyType(new GenericArrayTypeSymbol(_rows.Next(), item)),
            (in Val v) => ReadAmounts(v),
            (ref Val v, List<ItemAmount> x) => v = Val.NewObj(x, list)
        );
        return new AmountLists(codec, defined);
    }

    private static List<ItemAmount> ReadAmounts(Val v)
    {
        var list = NativeListTypeSymbol.AsIList(v) ?? throw new NullReferenceException("List is null");
        // The same list object is returned, so changes made to it in C# are seen by the script.
        if (list is List<ItemAmount> native)
            return native;
        // A script array is copied: adding to the result does not reach the script, though the
        // amounts themselves are shared.
        var result = new List<ItemAmount>(list.Count);
        foreach (var element in (IEnumerable)list)
            result.Add(element is Val value ? (ItemAmount)value.obj! : (ItemAmount)element!);
        return result;
    }

    private void RegisterListRows(
        BoardClasses c,
        BoardEnums e,
        ScriptCodec<M2Pos> pos,
        ScriptCodec<List<ItemAmount>> amounts
    )
    {
        c.Random.Method("GenerateBySpec", c.RandomOption.Codec.Arg("spec"), amounts, (r, spec) =>
            r.GenerateBySpec(spec!)
        );
        Method(
            c.Notifications,
            "OnM2GeneratedResources",
            amounts,
            "resources",
            pos,
            "pos",
            e.Fly,
            "flyRewardContext",
            (h, list, p, f) => h.OnM2GeneratedResources(list, p, f)
        );
        c.Notifications.Method("OnM2GeneratedM2Items", amounts.Arg("resources"), pos.Arg("pos"), (h, list, p) =>
            h.OnM2GeneratedM2Items(list, p)
        );
    }
}
