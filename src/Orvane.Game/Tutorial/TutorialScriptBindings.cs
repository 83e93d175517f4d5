/*
 * Registers native functions, classes and waits through which tutorial scripts reach the game.
 * Register declares the script classes first, because their codecs are then passed to the helpers
 * that describe members and to the functions that take or return those classes. Little is captured
 * at registration: the lambdas look up their service, world or board when a script calls them, so
 * they follow the current factory and world. Where a service is absent, a query answers with a
 * default and a command does nothing.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Board.Hints;
using Orvane.Game.Economy.Shop;
using Orvane.Game.Quests;
using Orvane.Game.Story;
using Orvane.Game.Story.Cutscenes;
using Orvane.Game.Tutorial.Overlay;
using Orvane.M2;
using Orvane.M2.Bind;
using Orvane.Script;
using Orvane.UIKit.Popups;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Tutorial;

/// <summary>
/// The tutorials' script vocabulary: the overlay and its focus targets, the progress of each tutorial, the lesson
/// switches, the popup queue's hold, cutscenes, and what a lesson asks of the open board.
/// </summary>
public sealed class TutorialScriptBindings
{
    private const string File = "tutorial/bindings";

    /// <summary>
    /// Read anew on each use, not stored, so natives registered once keep working when
    /// TRELKIntegration publishes another factory.
    /// </summary>
    private static IFactory? Factory => Orvane.Game.Scripting.TRELKIntegration.Factory;

    /// <summary>The focus target's script type, for other vocabularies that hand out focus targets.</summary>
    public ScriptCodec<TutorialFocusTarget?> Focus { get; private set; } = null!;

    /// <summary>
    /// The codecs of board and engine are read during this call, so both must have theirs ready
    /// beforehand. Focus stays null until this has run, so a vocabulary that uses it has to
    /// register later.
    /// </summary>
    public void Register(
        Types types,
        TRELK_M2_AutoBindings board,
        ScriptCodec<EnumTutorialPosition> positionCodec,
        Orvane.Game.Scripting.Natives.EngineScriptBindings engine
    )
    {
        var behaviour = engine.MonoBehaviour;
        var t = new NativeTable(types.ns, File);
        t.Func("C", Codecs.String.Arg("strid"), Codecs.Int, ConfigId.Of);
        var focus = t.Class<TutorialFocusTarget>("TutorialFocusTarget", behaviour);
        var ui = t.Class<UITutorial>("UITutorial", behaviour);
        var cheats = t.Class<TutorialCheats>("TutorialCheats");
        var bubble = t.Class<TutorialBubble>("TutorialBubble");
        var hints = t.Class<M2HintManager>("M2HintManager");
        RegisterFocus(focus, board, engine.Transform);
        Focus = focus.Codec;
        RegisterOverlay(ui, focus.Codec, positionCodec, board);
        cheats.Field("FreeSkip", Codecs.Bool, c => c.FreeSkip, (c, v) => c.FreeSkip = v).End();
        bubble.Field("FreeSkip", Codecs.Bool, c => c.FreeSkip, (c, v) => c.FreeSkip = v).End();
        RegisterHints(hints);
        // UITutorialOpenWait is created by the VM and takes its codec from this static field; its
        // Tick throws InvalidOperationException if the window is shown while the field is still
        // null.
        UITutorialOpenWait.Codec = ui.Codec;
        // The second argument is the result type: the wait pushes a UITutorial on the stack when
        // it ends, so the two must agree.
        t.Wait<UITutorialOpenWait>("UITutorialOpen", new ProxyType(ui.Symbol));
        t.Func("UITutorialIsOpen", Codecs.Bool, IsOpen);
        t.Func("UITutorialClose", ui.Codec.Arg("ui"), u => u?.Close());
        RegisterProgress(t, cheats, bubble);
        t.Func("UISchedulerHold", Codecs.Bool.Arg("state"), s => Find<UIScheduler>()?.Hold = s);
        // Without a scheduler the answer is false, so a script that waits for the interface to
        // settle goes on instead of hanging.
        t.Func("UIIsBusy", Codecs.Bool, () => Find<UIScheduler>()?.Context.IsUIBusy() ?? false);
        // The task is started and let go, so the script continues without waiting for the cutscene
        // to be applied. CutscenePlay below is registered as a wait instead.
        t.Func("CutsceneApply", Codecs.UInt.Arg("proto_id"), id => Factory?.Get<CutscenePlayer>().Apply(id).Forget());
        t.Wait<CutscenePlayWait>("CutscenePlay", new ProxyType(Types.Void), Codecs.UInt.Arg("proto_id").Symbol());
        t.Func("GetHintManager", hints.Codec, Find<M2HintManager>);
        t.Func("HintOff", HintOff);
        t.Func("QuestIsReady", Codecs.Bool, () => Factory?.Get<QuestsManager>().IsReady.Value ?? false);
        t.Func("DailySpecialAvailable", Codecs.Bool, () => Find<ShopDailySpecialManager>()?.HasDailyBonus ?? false);
        RegisterBoard(t, focus.Codec, ui.Codec, board);
    }

    /// <summary>
    /// A script can hold a target longer than the target lives. The two activity checks therefore
    /// test IsDestroyed first, and a destroyed target reads as inactive.
    /// </summary>
    private static void RegisterFocus(
        NativeClass<TutorialFocusTarget> focus,
        TRELK_M2_AutoBindings board,
        ScriptCodec<Node?> transform
    ) =>
        focus
            .Getter("Tag", Codecs.String, f => f.Tag)
            .Getter("UseHand", Codecs.Bool, f => f.UseHand)
            .Field("ArrowTarget", transform, f => f.ArrowTarget, (f, t) => f.ArrowTarget = t)
            .Getter("ArrowAngle", Codecs.Float, f => f.ArrowAngle)
            .Method("GetArrowPosition", board.Vector, f => f.GetArrowPosition())
            .Method("IsActiveSelf", Codecs.Bool, f => !f.IsDestroyed && f.IsActiveSelf())
            .Method("IsActiveInHierarchy", Codecs.Bool, f => !f.IsDestroyed && f.IsActiveInHierarchy())
            .End();

    /// <summary>
    /// Methods that take a focus go through WithFocus, so a missing target leaves the overlay as it
    /// was. Trailing arguments with a default may be left out: ShowMoveHand(src, dst) runs with a
    /// moveTime of 0.8 and loops.
    /// </summary>
    private static void RegisterOverlay(
        NativeClass<UITutorial> ui,
        ScriptCodec<TutorialFocusTarget?> focus,
        ScriptCodec<EnumTutorialPosition> position,
        TRELK_M2_AutoBindings board
    ) =>
        ui.Method(
                "SetupText",
                Codecs.String.Arg("text"),
                position.Arg("position"),
                Codecs.Float.Arg("offset", 0f),
                (u, text, at, offset) => u.SetupText(text ?? "", at, offset)
            )
            .Method("ResetText", u => u.ResetText())
            .Method("SetupMask", Codecs.Bool.Arg("state"), (u, s) => u.SetupMask(s))
            .Method("SetupHole", board.Vector.Arg("min"), board.Vector.Arg("max"), (u, a, b) => u.SetupHole(a, b))
            .Method("SetupUIHole", focus.Arg("focus"), (u, f) => WithFocus(f, u.SetupUIHole))
            .Method("ResetHole", u => u.ResetHole())
            .Method("SetupLockHole", board.Vector.Arg("min"), board.Vector.Arg("max"), (u, a, b) =>
                u.SetupLockHole(a, b)
            )
            .Method("ResetLockHole", u => u.ResetLockHole())
            .Method("SetInputLock", Codecs.Bool.Arg("state"), (u, s) => u.SetInputLock(s))
            .Method("SetupFocus", focus.Arg("focus"), (u, f) => WithFocus(f, u.SetupFocus))
            .Method("ResetFocus", u => u.ResetFocus())
            .Method("ShowTapHand", board.Vector.Arg("point"), Codecs.Bool.Arg("loop", true), (u, p, l) =>
                u.ShowTapHand(p, l)
            )
            .Method("ShowTapHandOn", focus.Arg("focus"), Codecs.Bool.Arg("loop", true), (u, f, l) =>
                WithFocus(f, x => u.ShowTapHand(x, l))
            )
            .Method(
                "ShowMoveHand",
                board.Vector.Arg("src"),
                board.Vector.Arg("dst"),
                Codecs.Float.Arg("moveTime", 0.8f),
                Codecs.Bool.Arg("loop", true),
                (u, a, b, time, loop) => u.ShowMoveHand(a, b, time, loop)
            )
            .Method("HideHand", u => u.HideHand())
            .Method("Close", u => u.Close())
            .End();

    /// <summary>
    /// These natives use the same TutorialManager as TutorialRunner. Once IsComplete turns true for
    /// a tutorial whose script is enabled, the runner's next scan finds Enabled equal to complete,
    /// both true, and switches that script off.
    /// </summary>
    private static void RegisterProgress(
        NativeTable t,
        NativeClass<TutorialCheats> cheats,
        NativeClass<TutorialBubble> bubble
    )
    {
        // Step 0 is also the answer when there is no manager, so it does not prove that progress
        // was read.
        t.Func("TutorialGetStep", Codecs.UInt.Arg("proto_id"), Codecs.Int, id =>
            Find<TutorialManager>()?.GetStep(id) ?? 0
        );
        t.Func("TutorialIncStep", Codecs.UInt.Arg("proto_id"), id => Find<TutorialManager>()?.IncStep(id));
        t.Func("TutorialSetStep", Codecs.UInt.Arg("proto_id"), Codecs.Int.Arg("step"), (id, step) =>
            Find<TutorialManager>()?.SetStep(id, step)
        );
        t.Func("TutorialActivate", Codecs.UInt.Arg("proto_id"), id => Find<TutorialManager>()?.Activate(id));
        t.Func("TutorialComplete", Codecs.UInt.Arg("proto_id"), id => Find<TutorialManager>()?.Complete(id));
        t.Func("TutorialIsComplete", Codecs.UInt.Arg("proto_id"), Codecs.Bool, id =>
            Find<TutorialManager>()?.IsComplete(id) ?? false
        );
        t.Func("GetTutorialCheats", cheats.Codec, Find<TutorialCheats>);
        // Sets the same flag as the FreeSkip field of GetTutorialCheats, but spares the script a
        // null check when the cheats object is absent.
        t.Func("SetTutorialCheatsFreeSkip", Codecs.Bool.Arg("state"), s => Find<TutorialCheats>()?.FreeSkip = s);
        t.Func("GetTutorialBubble", bubble.Codec, Find<TutorialBubble>);
    }

    /// <summary>
    /// The fields write straight to the live hint manager, so a value set by a lesson stays after
    /// the script ends until something sets it again.
    /// </summary>
    private static void RegisterHints(NativeClass<M2HintManager> hints) =>
        hints
            .Field("MergeButton", Codecs.Bool, h => h.MergeButton, (h, v) => h.MergeButton = v)
            .Field("MergeMove", Codecs.Bool, h => h.MergeMove, (h, v) => h.MergeMove = v)
            .Field("OrderButton", Codecs.Bool, h => h.OrderButton, (h, v) => h.OrderButton = v)
            .Field("TapGenerator", Codecs.Bool, h => h.TapGenerator, (h, v) => h.TapGenerator = v)
            .Field("ShowFinger", Codecs.Bool, h => h.ShowFinger, (h, v) => h.ShowFinger = v)
            .Field("ShowArrow", Codecs.Bool, h => h.ShowArrow, (h, v) => h.ShowArrow = v)
            .End();

    /// <summary>What a lesson asks of the open board; every answer is empty while no board is open.</summary>
    private static void RegisterBoard(
        NativeTable t,
        ScriptCodec<TutorialFocusTarget?> focus,
        ScriptCodec<UITutorial?> ui,
        TRELK_M2_AutoBindings board
    )
    {
        // A null tag is searched for as an empty one; with no current world the result is null,
        // which the overlay's focus methods accept.
        t.Func("TutorialFocus", Codecs.String.Arg("tag"), focus, tag =>
            World.Current is { } world ? TutorialFocusTarget.Find(world, tag ?? "") : null
        );
        t.Func("TutorialBoardIsOpen", Codecs.Bool, () => Board() is not null);
        t.Func("TutorialBoardItemCount", Codecs.Int, () => TutorialBoard.ItemCount(Board()));
        t.Func("TutorialBoardGenerator", board.Pos, () => TutorialBoard.Generator(Board()));
        // MergeFrom and MergeTo each work out the pair again and return one end of it. The ends
        // belong together only if the board has not changed between the calls, so a script should
        // read them back to back.
        t.Func("TutorialBoardMergeFrom", board.Pos, () => MergePair().From);
        t.Func("TutorialBoardMergeTo", board.Pos, () => MergePair().To);
        t.Func("TutorialBoardCell", board.Pos.Arg("pos"), board.Vector, p => TutorialBoard.Cell(Board(), p));
        // The last argument is a sign that picks the corner, -1 for the minimum and 1 for the
        // maximum; the two results fit the min and max of SetupHole.
        t.Func("TutorialBoardCellMin", board.Pos.Arg("pos"), board.Vector, p => TutorialBoard.Corner(Board(), p, -1));
        t.Func("TutorialBoardCellMax", board.Pos.Arg("pos"), board.Vector, p => TutorialBoard.Corner(Board(), p, 1));
        t.Func("TutorialBoardReadyOrder", focus, () => TutorialBoard.ReadyOrder(Board()));
        t.Func("TutorialBoardKeepFootClear", ui.Arg("ui"), u => TutorialBoard.KeepFootClear(Board(), u));
        t.Func("TutorialBoardKeepOrdersClear", ui.Arg("ui"), u => TutorialBoard.KeepOrdersClear(Board(), u));
    }

    /// <summary>
    /// Looked up per call, so a closed or replaced board screen is not held on to here.
    /// </summary>
    private static Orvane.Game.Board.Screen.UIM2Screen? Board() => TutorialBoard.Screen(World.Current);

    /// <summary>
    /// Without a merge rule both ends are M2Pos.None and the board is not asked.
    /// </summary>
    private static (M2Pos From, M2Pos To) MergePair() =>
        Find<M2MergeRule>() is { } rule ? TutorialBoard.MergePair(Board(), rule) : (M2Pos.None, M2Pos.None);

    /// <summary>
    /// Searches for the exact generic window type that UITutorialOpenWait opens, so the two must
    /// change together. No window manager counts as closed.
    /// </summary>
    private static bool IsOpen() =>
        Find<IUIWindowManager>()?.Find(typeof(Orvane.Game.Windows.UIFromConfWindow<UITutorial>)) is not null;

    private static void HintOff()
    {
        if (Find<M2HintManager>() is not { } hints)
            return;
        // ShowFinger and ShowArrow keep their values; a script that wants them off sets them
        // through GetHintManager.
        hints.MergeButton = hints.MergeMove = hints.OrderButton = hints.TapGenerator = false;
    }

    private static void WithFocus(TutorialFocusTarget? focus, Action<TutorialFocusTarget> action)
    {
        // The pattern fails for null as well as for a destroyed target, so the action only
        // receives a live one.
        if (focus is { IsDestroyed: false })
            action(focus);
    }

    /// <summary>
    /// A missing factory and a missing service both give null, so callers need just one fallback.
    /// </summary>
    private static T? Find<T>()
        where T : class => Factory?.Find<T>();
}
