/*
 * Gives scripts typed access to the board's hints by describing three native classes and one
 * global function in a native table. The classes are created first, because the helper's methods
 * return hints and its settings through the codecs of the other two. Codecs for focus targets,
 * vectors, positions and the board come from the caller, so they must exist before registration.
 * At run time a script calls BoardHints and works through the helper it gets.
 */
using Orvane.Engine;
using Orvane.Game.Board;
using Orvane.Game.Tutorial;
using Orvane.M2.Bind;
using Orvane.Schema;
using Orvane.Script;

namespace Orvane.Game.Scripting;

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
        var conf = t.Class<ConfM2Hint>("ConfM2Hint");
        var hint = t.Class<Hint>("Hint");
        var helper = t.Class<UIM2HintAndTutorial>("UIM2HintAndTutorial");
        // Only getters are given here and for the hint below, so scripts can read these values but
        // cannot assign them through this table.
        conf.Getter("wait_before_hint", Codecs.Float, c => c.wait_before_hint)
            .Getter("wait_hint", Codecs.Float, c => c.wait_hint)
            .Getter("arrow_scale", Codecs.Float, c => c.arrow_scale)
            .End();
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
        // The lambda looks the screen up on every call, so a script gets the helper of the board
        // open at that moment, or null when there is no screen. A script that keeps the result may
        // hold the helper of an earlier screen.
        t.Func("BoardHints", helper.Codec, () => Screen()?.Hints);
    }

    private static void RegisterHelper(
        NativeClass<UIM2HintAndTutorial> h,
        ScriptCodec<Hint?> hint,
        ScriptCodec<ConfM2Hint?> conf,
        ScriptCodec<TutorialFocusTarget?> focus,
        TRELK_M2_AutoBindings board
    )
    {
        // These argument descriptors are shared by the methods below; cell coordinates are signed,
        // while prototype ids are unsigned.
        var x = Codecs.Int.Arg("x");
        var y = Codecs.Int.Arg("y");
        var proto = Codecs.UInt.Arg("proto_id");
        // HintEnabled and HintReset are the only members scripts can assign. In each method the
        // descriptors must stand in the order of the lambda's parameters: ItemIs lists proto, x,
        // y, so a script's ItemIs(7, 2, 3) asks about prototype 7 at x 2, y 3. A null identifier
        // reaches FocusOnOrder as an empty string.
        h.Getter("M2E", board.Board, u => u.M2E)
            .Field("HintEnabled", Codecs.Bool, u => u.HintEnabled, (u, v) => u.HintEnabled = v)
            .Field("HintReset", Codecs.Bool, u => u.HintReset, (u, v) => u.HintReset = v)
            .Getter("HintConf", conf, u => u.HintConf)
            .Method("GetHint", hint, u => u.GetHint())
            .Method("GetHintForMerge", proto, hint, (u, p) => u.GetHintForMerge(p))
            .Method("GetHintForTap", proto, hint, (u, p) => u.GetHintForTap(p))
            .Method("GetHintForUse", proto, hint, (u, p) => u.GetHintForUse(p))
            .Method("GetCompleteOrder", focus, u => u.GetCompleteOrder())
            .Method("FocusOnOrder", Codecs.String.Arg("identifier"), (u, id) => u.FocusOnOrder(id ?? ""))
            .Method("EnableScroll", Codecs.Bool.Arg("enable"), (u, v) => u.EnableScroll(v))
            .Method("IsOrdersBusy", Codecs.Bool, u => u.IsOrdersBusy())
            .Method("GetPos", x, y, board.Vector, (u, a, b) => u.GetPos(a, b))
            .Method("GetMinPosFor", x, y, board.Vector, (u, a, b) => u.GetMinPosFor(a, b))
            .Method("GetMaxPosFor", x, y, board.Vector, (u, a, b) => u.GetMaxPosFor(a, b))
            .Method("ItemIs", proto, x, y, Codecs.Bool, (u, p, a, b) => u.ItemIs(p, a, b))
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
            .End();
    }

    /// <summary>
    /// The current world is read at call time, so registration itself needs no open board.
    /// </summary>
    private static UIM2Screen? Screen() => TutorialBoard.Screen(World.Current);
}
