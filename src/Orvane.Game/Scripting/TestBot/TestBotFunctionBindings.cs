using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Scripting.Natives;
using Orvane.Game.Shell;
using Orvane.Script;
using RectTransform = Orvane.Engine.RectTransform;

namespace Orvane.Game.Scripting.TestBot;

/// <summary>
/// The automated player's vocabulary: find an element, take its place on screen, tap there, tell the bot. Taps go
/// through the game's real input, so they reach exactly what a finger would.
/// </summary>
public sealed class TestBotFunctionBindings
{
    private const string File = "game/testbot";

    private static IFactory? Factory => TRELKIntegration.Factory;

    public void Register(Types types, EngineScriptBindings engine)
    {
        var t = new NativeTable(types.ns, File);
        t.Func("ATF_Msg", Codecs.String.Arg("msg"), msg => Bot().Post(ATFCode.Message, msg ?? ""));
        t.Raw("ATF_GetBuildInfo", types.ns.TTuple("string", "string", "string", "string"), (exec, _) =>
        {
            // The first result is read off the top of the stack, so they are pushed last first.
            exec.stack.Push(Val.NewStr(ATFBot.DeviceModel()));
            exec.stack.Push(Val.NewStr(Settings.VERSION_BRANCH));
            exec.stack.Push(Val.NewStr(Settings.VERSION_REV_HASH));
            exec.stack.Push(Val.NewStr(Settings.VERSION));
            return null;
        });
        var find = new FuncSymbolNative(
            new Origin(File, 1),
            "ATF_FindComponent",
            engine.Component.ScriptType,
            4,
            (exec, args) =>
            {
                var d = 3;
                var onlyActive = Codecs.Bool.Arg("only_active", true).Pop(exec, args, ref d);
                var type = Codecs.Type.Arg("type", null).Pop(exec, args, ref d);
                var parent = engine.Component.Arg("parent", null).Pop(exec, args, ref d);
                var filter = Codecs.String.Arg("name_filter", "").Pop(exec, args, ref d);
                engine.Component.Write(ref exec.stack.Push(), FindComponent(filter, parent, type, onlyActive));
                return null;
            },
            new FuncArgSymbol("name_filter", Codecs.String.ScriptType),
            new FuncArgSymbol("parent", engine.Component.ScriptType),
            new FuncArgSymbol("type", Codecs.Type.ScriptType),
            new FuncArgSymbol("only_active", Codecs.Bool.ScriptType)
        );
        types.ns.Define(find);
        t.Func("ATF_GetComponentScreenPos", engine.Component.Arg("cmp"), engine.Vector, ScreenPos);
        t.Wait<TapWait>("ATF_Tap", new ProxyType(Types.Void), engine.Vector.Arg("screen_pos").Symbol());
        TapWait.Vector = engine.Vector;
        t.Func("ATF_WorldToScreen", engine.Vector.Arg("world"), engine.Vector, WorldToScreen);
        t.Wait<DragWait>(
            "ATF_Drag",
            new ProxyType(Types.Void),
            engine.Vector.Arg("from").Symbol(),
            engine.Vector.Arg("to").Symbol()
        );
        t.Wait<CheckWait>(
            "ATF_Check",
            new ProxyType(Types.Void),
            Codecs.Bool.Arg("ok").Symbol(),
            Codecs.String.Arg("what").Symbol()
        );
    }

    /// <summary>
    /// The first component of the class below the parent, or below each root of the active scene. An empty or
    /// missing name filter means any name.
    /// </summary>
    public static object? FindComponent(string? filter, object? parent, IType? type, bool onlyActive)
    {
        var host = type is INativeType { } native ? native.GetNativeType() : null;
        if (parent is not null && !SceneLookup.IsGone(parent))
            return FindBelow(SceneLookup.NodeOf(parent), filter, type, host, onlyActive);
        if (World.Current?.ActiveScene is not { } scene)
            return null;
        foreach (var root in scene.Roots)
            if (FindBelow(root, filter, type, host, onlyActive) is { } found)
                return found;
        return null;
    }

    private static object? FindBelow(Node root, string? filter, IType? type, System.Type? host, bool onlyActive)
    {
        if (string.IsNullOrEmpty(filter))
            return type is null || host is null || host == typeof(object)
                ? (onlyActive && !root.ActiveInHierarchy ? null : root)
                : SceneLookup.InChildren(root, type, !onlyActive, "ATF_FindComponent");
        var node = SceneLookup.Walk(root, n =>
            (!onlyActive || n.ActiveInHierarchy) && SceneLookup.PathMatches(n, filter)
        );
        if (node is null)
            return null;
        return type is null || host is null || host == typeof(object)
            ? node
            : SceneLookup.Match(node, type, "ATF_FindComponent");
    }

    /// <summary>The element's centre on screen, or its world point when no camera is there to project it.</summary>
    public static Vector3 ScreenPos(object? component)
    {
        var node = SceneLookup.NodeOf(component);
        if (node.IsDestroyed)
            throw new NullReferenceException("The component is destroyed");
        var point = node.Position;
        if (node.GetComponent<RectTransform>() is { } rect)
        {
            var r = rect.Rect;
            point = node.TransformPoint(new Vector3(r.X + r.Width / 2, r.Y + r.Height / 2, 0));
        }
        if (node.World?.Camera is not { } camera)
            return point;
        var screen = camera.WorldToScreen(point);
        return new Vector3(screen, point.Z);
    }

    /// <summary>A world point on screen, through the main camera; the point itself when there is none.</summary>
    public static Vector3 WorldToScreen(Vector3 point) =>
        World.Current?.Camera is { } camera ? new Vector3(camera.WorldToScreen(point), point.Z) : point;

    internal static ITestBot Bot() =>
        Factory?.Find<IATFManager>() as ITestBot
        ?? throw new InvalidOperationException("No test bot is running in this game");
}

/// <summary>Taps the screen through the real input, one tap at a time, and ends once the pointer is up again.</summary>
public sealed class TapWait : Coroutine, INativeWait
{
    internal static ScriptCodec<Vector3>? Vector;

    private Task? _tap;

    public void Init(ExecState exec, FuncArgsInfo args)
    {
        var d = -1;
        var point = Vector!.Arg("screen_pos").Pop(exec, args, ref d);
        Log.Warn("Tap pos: " + InputSimulation.Text(point));
        _tap = ATFBot.Input.Tap(point);
    }

    public override void Tick(ExecState exec)
    {
        if (_tap is { IsCompleted: false })
            exec.status = ExecStatus.RUNNING;
        else if (_tap is { IsFaulted: true } failed)
            throw failed.Exception!.GetBaseException();
    }

    public override void Destruct(ExecState exec) => _tap = null;
}

/// <summary>Drags through the real input from one point to another, in turn with the taps.</summary>
public sealed class DragWait : Coroutine, INativeWait
{
    private Task? _drag;

    public void Init(ExecState exec, FuncArgsInfo args)
    {
        var d = -1;
        var to = TapWait.Vector!.Arg("to").Pop(exec, args, ref d);
        var from = TapWait.Vector!.Arg("from").Pop(exec, args, ref d);
        _drag = ATFBot.Input.Drag(from, to);
    }

    public override void Tick(ExecState exec)
    {
        if (_drag is { IsCompleted: false })
            exec.status = ExecStatus.RUNNING;
        else if (_drag is { IsFaulted: true } failed)
            throw failed.Exception!.GetBaseException();
    }

    public override void Destruct(ExecState exec) => _drag = null;
}

/// <summary>
/// A test script's check: a true one goes on at once; a false one fails the run with the check's text, and the fiber
/// waits there until the bot ends the run, so nothing after it runs.
/// </summary>
public sealed class CheckWait : Coroutine, INativeWait
{
    private bool _failed;

    public void Init(ExecState exec, FuncArgsInfo args)
    {
        var d = -1;
        var what = Codecs.String.Arg("what").Pop(exec, args, ref d);
        _failed = !Codecs.Bool.Arg("ok").Pop(exec, args, ref d);
        if (_failed)
            TestBotFunctionBindings.Bot().Fail("Check failed: " + what);
    }

    public override void Tick(ExecState exec)
    {
        if (_failed)
            exec.status = ExecStatus.RUNNING;
    }

    public override void Destruct(ExecState exec) => _failed = false;
}
