/*
 * Exposes the board's hint helper to scripts, with the hint and timing objects it hands out.
 * Register declares the three native classes, fills in their members and adds BoardHints, the
 * function through which a script reaches the helper of the current board screen. Most helper
 * members pass straight through to UIM2HintAndTutorial; the wrappers only replace null strings,
 * refuse a null focus target and convert identifier lists. The board and focus codecs come from
 * the caller, so the bindings that own them must be registered first, as GameBindings does.
 */
using Orvane.Engine;
using Orvane.Game.Board.Hints;
using Orvane.Game.Board.Screen;
using Orvane.Game.Tutorial;
using Orvane.Game.Tutorial.Overlay;
using Orvane.M2.Bind;
using Orvane.Schema;
using Orvane.Script;

namespace Orvane.Game.Scripting.Natives;

/// <summary>
/// The hint scripts' vocabulary: the open board's hint helper, the hints it finds and the hint timings, registered
/// after the lessons' symbols so that a hint can carry a lesson's focus target.
/// </summary>
public sealed class BoardHintBindings
{
    private const string File = "board/hints";

    public void Register(Types types, TRELK_M2_AutoBindings board, ScriptCodec<TutorialFocusTarget?> focus)
    {
        var t = new NativeTable(types.ns, File);
        // The classes are declared before their members are added, because the helper's signatures
        // need the codecs of the other two. Each chain of members is closed with End.
        var conf = t.Class<ConfM2Hint>("ConfM2Hint");
        var hint = t.Class<Hint>("Hint");
        var helper = t.Class<UIM2HintAndTutorial>("UIM2HintAndTutorial");
        conf.Getter("wait_before_hint", Codecs.Float, c => c.wait_before_hint)
            .Getter("wait_hint", Codecs.Float, c => c.wait_hint)
            .Getter("arrow_scale", Codecs.Float, c => c.arrow_scale)
            .End();
        // A hint is read-only for scripts: it has getters and no setters. The move's ends are
        // offered both as vectors and as board positions.
        hint.Getter("Focus", focus, h => h.Focus)
            .Getter("MoveFrom", board.Vector, h => h.MoveFrom)
            .Getter("MoveFromPos", board.Pos, h => h.MoveFromPos)
            .Getter("MoveTo", board.Vector, h => h.MoveTo)
            .Getter("MoveToPos", board.Pos, h => h.MoveToPos)
            .Getter("IsTap", Codecs.Bool, h => h.IsTap)
            .Getter("Min", board.Vector, h => h.Min)
            .Getter("Max", board.Vector, h => h.Max)
            .End();
        RegisterHelper(helper, hint.Codec, conf.Codec, focus, board);
        // The screen is looked up on each call rather than at registration, so the result follows
        // the board that is open at that moment. Without a screen the script gets null and has to
        // check for it before using the helper.
        t.Func("BoardHints", helper.Codec, () => Screen()?.Hints);
    }

    /// <summary>
    /// The hint and conf codecs are passed in because they belong to the class declarations made in
    /// Register, while the focus codec is the one shared with the tutorial bindings.
    /// </summary>
    private static void RegisterHelper(
        NativeClass<UIM2HintAndTutorial> h,
        ScriptCodec<Hint?> hint,
        ScriptCodec<ConfM2Hint?> conf,
        ScriptCodec<TutorialFocusTarget?> focus,
        TRELK_M2_AutoBindings board
    )
    {
        // These argument descriptions are shared by the methods below, so renaming one here
        // changes the parameter name in each signature that uses it.
        var x = Codecs.Int.Arg("x");
        var y = Codecs.Int.Arg("y");
        var proto = Codecs.UInt.Arg("proto_id");
        // HintEnabled and HintReset are fields that scripts may write; the other two properties
        // have getters only. Null strings are replaced before the helper sees them, but
        // HasOrderIdentifier passes a null list on as it is and answers with a string, not a
        // boolean. Arguments given a default may be left out by the script: ShowTapHand called
        // with just a point loops. The names and the order of arguments are what scripts are
        // compiled against, so a change here must be matched in the scripts.
        h.Getter("M2E", board.Board, u => u.M2E)
            .Field("HintEnabled", Codecs.Bool, u => u.HintEnabled, (u, v) => u.HintEnabled = v)
            .Field("HintReset", Codecs.Bool, u => u.HintReset, (u, v) => u.HintReset = v)
            .Getter("HintConf", conf, u => u.HintConf)
            .Method("GetHint", hint, u => u.GetHint())
            .Method("GetHintForMerge", proto, hint, (u, p) => u.GetHintForMerge(p))
            .Method("GetHintForTap", proto, hint, (u, p) => u.GetHintForTap(p))
            .Method("GetHintForUse", proto, hint, (u, p) => u.GetHintForUse(p))
            .Method("GetCompleteOrder", focus, u => u.GetCompleteOrder())
            .Method("GetOrder", Codecs.String.Arg("identifier", ""), focus, (u, id) => u.GetOrder(id ?? ""))
            .Method(
                "GetFocusTargetFromOrder",
                Codecs.String.Arg("orderId", ""),
                Codecs.String.Arg("focusTag", ""),
                focus,
                (u, id, tag) => u.GetFocusTargetFromOrder(id ?? "", tag ?? "")
            )
            .Method("HasOrderIdentifier", Identifiers.Arg("orderIdList"), Codecs.String, (u, ids) =>
                u.HasOrderIdentifier(ids)
            )
            .Method("FocusOnOrder", Codecs.String.Arg("identifier"), (u, id) => u.FocusOnOrder(id ?? ""))
            .Method("EnableScroll", Codecs.Bool.Arg("enable"), (u, v) => u.EnableScroll(v))
            .Method("GetReadyQuest", focus, u => u.GetReadyQuest())
            .Method("GetReward", focus, u => u.GetReward())
            .Method("IsOrdersBusy", Codecs.Bool, u => u.IsOrdersBusy())
            .Method("GetPos", x, y, board.Vector, (u, a, b) => u.GetPos(a, b))
            .Method("GetMinPosFor", x, y, board.Vector, (u, a, b) => u.GetMinPosFor(a, b))
            .Method("GetMaxPosFor", x, y, board.Vector, (u, a, b) => u.GetMaxPosFor(a, b))
            .Method("ItemIs", proto, x, y, Codecs.Bool, (u, p, a, b) => u.ItemIs(p, a, b))
            .Method("GetRewardCountFor", proto, Codecs.Int, (u, p) => u.GetRewardCountFor(p))
            .Method("GetHintWithImprovedGenerator", hint, u => u.GetHintWithImprovedGenerator())
            .Method("RewardIs", proto, Codecs.Bool, (u, p) => u.RewardIs(p))
            .Method("RewardHave", proto, Codecs.Bool, (u, p) => u.RewardHave(p))
            .Method("GetUsageCount", x, y, Codecs.Int, (u, a, b) => u.GetUsageCount(a, b))
            .Method("HaveEmpty", Codecs.Int.Arg("count"), Codecs.Bool, (u, n) => u.HaveEmpty(n))
            .Method("HaveMovableItem", proto, Codecs.Bool, (u, p) => u.HaveMovableItem(p))
            .Method("HaveMergeableItem", proto, Codecs.Bool, (u, p) => u.HaveMergeableItem(p))
            .Method("IsDragged", Codecs.Bool, u => u.IsDragged())
            .Method("LockDrag", x, y, Codecs.Int.Arg("tx"), Codecs.Int.Arg("ty"), (u, a, b, c, d) =>
                u.LockDrag(a, b, c, d)
            )
            .Method("ResetLockDrag", u => u.ResetLockDrag())
            .Method("Select", x, y, (u, a, b) => u.Select(a, b))
            .Method("SetupFocus", focus.Arg("focus"), (u, f) => u.SetupFocus(NotNull(f)))
            .Method(
                "ShowMoveHand",
                board.Vector.Arg("src"),
                board.Vector.Arg("dst"),
                Codecs.Float.Arg("move_time"),
                Codecs.Bool.Arg("loop", true),
                (u, a, b, time, loop) => u.ShowMoveHand(a, b, time, loop)
            )
            .Method("ShowTapHand", board.Vector.Arg("point"), Codecs.Bool.Arg("loop", true), (u, p, l) =>
                u.ShowTapHand(p, l)
            )
            .Method("HideHand", u => u.HideHand())
            .End();
    }

    /// <summary>A script array of strings, or a native string list handed through; read as a list of strings.</summary>
    private static readonly ScriptCodec<IReadOnlyList<string>?> Identifiers = new(
        () => new ProxyType(new GenericArrayTypeSymbol(new Origin(File, 1), Types.String)),
        (in Val v) => ReadStrings(v),
        (ref Val v, IReadOnlyList<string>? _) => throw new NotSupportedException("No hint gives a list back")
    );

    /// <summary>
    /// Accepts the forms a script value can take for a list of strings. Null stays null and is not
    /// turned into an empty list, so the receiver has to tell the two apart.
    /// </summary>
    private static IReadOnlyList<string>? ReadStrings(Val v)
    {
        if (v.obj is null)
            return null;
        // A native string list is handed on as the same object, without a copy, whereas the path
        // below builds a new list.
        if (v.obj is IReadOnlyList<string> native)
            return native;
        // A value that cannot be seen as a list fails the call with an InvalidCastException.
        var list = NativeListTypeSymbol.AsIList(v) ?? throw new InvalidCastException("Not a list of strings");
        var result = new List<string>(list.Count);
        // Elements may come wrapped in a Val or as plain objects, so both are unwrapped. Two Vals
        // holding 'a' and 'b' give the list 'a', 'b'; a plain object that is not a string fails
        // the cast, while a null element is kept as null.
        foreach (var element in list)
            result.Add(element is Val s ? (string)s.obj! : (string)element!);
        return result;
    }

    private static TutorialFocusTarget NotNull(TutorialFocusTarget? focus) =>
        focus ?? throw new NullReferenceException("The focus target is null");

    /// <summary>
    /// Goes through the current world each time and keeps no reference, so no closed screen is held
    /// on to here.
    /// </summary>
    private static UIM2Screen? Screen() => TutorialBoard.Screen(World.Current);
}
