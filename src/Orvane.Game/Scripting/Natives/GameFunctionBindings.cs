/*
 * Defines functions that scripts call without a receiver, together with two waits, one for time
 * and one for a pointer press. Bodies that need a service look it up when called, so registration
 * does not require the services to exist. Lookups through Find supply a default for an absent
 * service, while those through Get have none. Register takes the sound theme codec, so that
 * enumeration must be defined beforehand.
 */
using System.Globalization;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Accounts;
using Orvane.Game.Counters;
using Orvane.Game.Economy;
using Orvane.Game.Levels;
using Orvane.Game.Quests;
using Orvane.Game.Sounds;
using Orvane.Records;
using Orvane.Schema;
using Orvane.Script;

namespace Orvane.Game.Scripting.Natives;

/// <summary>
/// The game's free functions for every script: diagnostics, random numbers and time, and read-outs of the player's
/// progress and economy. A service not made yet gives the stated default instead of being made for a script.
/// </summary>
public sealed class GameFunctionBindings
{
    private const string File = "game/functions";

    /// <summary>
    /// Read again on each call, so the functions follow whichever factory is current and do not
    /// hold on to an old one.
    /// </summary>
    private static IFactory? Factory => TRELKIntegration.Factory;

    public void Register(Types types, ScriptCodec<EnumSoundBackgroundTheme> themeCodec)
    {
        var t = new NativeTable(types.ns, File);
        var container = t.Class<IFactory>("IFactory");
        container.End();
        t.Func("Factory", container.Codec, () => Factory);
        t.Func("Debug", Codecs.String.Arg("msg", ""), msg => Log.Debug(msg ?? ""));
        // The value's owner is kept until its text is logged, then released once.
        t.Raw(
            "Error",
            new ProxyType(Types.Void),
            (exec, _) =>
            {
                var v = exec.stack.Pop();
                // TextOf looks at the object first. Without one, a Bool value reads as true only
                // when its number is 1, and anything else prints its number in the invariant
                // culture, so 2.5 gives "2.5" on any device. A null reference therefore prints as
                // a number too.
                Log.Error(TextOf(v));
                v.ReleaseData();
                return null;
            },
            new FuncArgSymbol("obj", new ProxyType(Types.Any))
        );
        t.Func("Throw", Codecs.String.Arg("msg"), msg => throw new InvalidOperationException(msg));
        t.Func("LT", Codecs.String.Arg("value"), Codecs.String, value => value);
        // The world's generator is used when there is a world; otherwise the shared .NET one gives
        // a value from 0 up to, but not including, 1.
        t.Func("Rand", Codecs.Float, () => World.Current?.Random.Value() ?? Random.Shared.NextSingle());
        t.Func("Floor", Codecs.Float.Arg("num"), Codecs.Float, MathF.Floor);
        // The time is narrowed to float, so fine steps are lost as it grows. Without a world it is
        // 0.
        t.Func("TimeSinceStartup", Codecs.Float, () => (float)(World.Current?.Time.UnscaledTime ?? 0));
        // Surrounding spaces and a sign are accepted, so " -12 " gives -12; null, "1.5" and
        // numbers beyond the int range throw.
        t.Func("Atoi", Codecs.String.Arg("str"), Codecs.Int, s =>
            int.Parse(s!, NumberStyles.Integer, CultureInfo.CurrentCulture)
        );
        // The text follows the device's culture, so the same moment can read differently from one
        // device to another.
        t.Func("DateTimeUtc", Codecs.String, () => DateTime.UtcNow.ToString("G", CultureInfo.CurrentCulture));
        t.Wait<WaitSeconds>("Wait", new ProxyType(Types.Void), Codecs.Float.Arg("sec").Symbol());
        t.Wait<WaitClick>("WaitClick", new ProxyType(Types.Void));
        RegisterProgress(t);
        t.Func("TryChangeBackgroundMusicTheme", themeCodec.Arg("theme"), th =>
            Factory!.Get<BackgroundMusicManager>().TryChangeRelevantMusic(th)
        );
    }

    private static void RegisterProgress(NativeTable t)
    {
        t.Func("ServerConfigured", Codecs.Bool, () => Orvane.Game.Server.ServerBindings.ServerConfigured);
        t.Func("DeviceCalendarRuns", Codecs.Bool, () => Activities.ActivityBindings.DeviceCalendarRuns(Factory));
        t.Func("CurrentXPLevel", Codecs.Int, () => unchecked((int)(uint)(Factory!.Find<XpLevel>()?.CurrentLevel ?? 0)));
        t.Func("CurrentEnergy", Codecs.Int, CurrentEnergy);
        // The id's bits are reinterpreted, so a script's -1 asks for 4294967295. The amount is cut
        // to 32 bits on the way back: 3000000000 would arrive as -1294967296.
        t.Func("EconomicsGetAmount", Codecs.Int.Arg("proto_id"), Codecs.Int, id =>
            unchecked((int)(Factory!.Find<IEconomics>()?.Amount(unchecked((uint)id)) ?? 0))
        );
        t.Func("GetQuestsPrice", Codecs.Int, () => unchecked((int)(Factory!.Find<QuestsManager>()?.GetPrice() ?? 0)));
        // The absent-service default is true here, unlike the false or 0 used by its neighbours.
        t.Func("NeedNewQuestsGroup", Codecs.Bool, () => Factory!.Find<QuestsManager>()?.NeedNewQuestsGroup() ?? true);
        t.Func("AuthRewardClaimed", Codecs.Bool, () => Factory!.Get<AuthRewardService>().RewardClaimed);
        t.Func("IsAnyAuthenticated", Codecs.Bool, () => Factory!.Get<IAuthService>().IsAnyAuthenticated());
        // The factory itself may be missing here, and the answer is then false; calls written with
        // Factory! need one.
        t.Func("IsNicknameNotEntered", Codecs.Bool, () => Factory?.Find<Limits>()?.IsNicknameBlank() ?? false);
    }

    /// <summary>A value as a person reads it: text as it is, numbers as numbers, an object by its own text.</summary>
    public static string TextOf(Val v) =>
        v.obj switch
        {
            string text => text,
            null when v.type == Types.Bool => v.num == 1 ? "true" : "false",
            null => v.num.ToString(CultureInfo.InvariantCulture),
            var o => o.ToString() ?? "",
        };

    private static int CurrentEnergy()
    {
        var factory = Factory!;
        // Without an inventory the answer is 0 and the config is not read; with one, a missing
        // stock map is an error.
        if (factory.Find<IInventory>() is not { } inventory)
            return 0;
        var stocks = factory.Get<IConfigs>().Find<ConfStockMap>("@item/stock_map")
            ?? throw new InvalidOperationException("Invalid config: @item/stock_map");
        return unchecked((int)(uint)inventory.Amount(stocks.energy));
    }
}

/// <summary>Waits seconds of game time; a wait of zero or less ends at once, any other lasts a frame at least.</summary>
public sealed class WaitSeconds : Coroutine, INativeWait
{
    private float _remaining;

    public void Init(ExecState exec, FuncArgsInfo args)
    {
        var v = exec.stack.Pop();
        _remaining = Codecs.Float.Read(in v);
        v.ReleaseData();
    }

    public override void Tick(ExecState exec)
    {
        if (_remaining <= 0)
            return;
        // The test comes before the subtraction, so the tick that uses up the time still waits.
        // With 0.05 seconds and frames of 0.02, three ticks report RUNNING and the fourth ends.
        // Without a world nothing is subtracted and a positive wait goes on.
        _remaining -= World.Current?.Time.DeltaTime ?? 0f;
        exec.status = ExecStatus.RUNNING;
    }

    public override void Destruct(ExecState exec) => _remaining = 0;
}

/// <summary>Waits for a new press of the pointer: a press already held when the wait began must end first.</summary>
public sealed class WaitClick : Coroutine, INativeWait
{
    private bool _pressed;

    /// <summary>
    /// Remembers a press made in the very frame the wait begins, such as the click that started the
    /// script, so that Tick does not count it.
    /// </summary>
    public void Init(ExecState exec, FuncArgsInfo args) => _pressed = World.Current?.Input.PointerDownThisFrame == true;

    public override void Tick(ExecState exec)
    {
        var input = World.Current?.Input;
        var down = input?.PointerDownThisFrame == true;
        var running = false;
        if (_pressed)
        {
            // The tick that sees the pointer released still waits; it only clears the flag, so the
            // next press can count.
            running = true;
            _pressed = input?.PointerHeld == true;
        }
        // Without a press in this frame the wait goes on, and so it does while there is no world.
        // It ends only on a new press with no earlier one pending.
        if (!down)
            running = true;
        if (running)
            exec.status = ExecStatus.RUNNING;
    }

    public override void Destruct(ExecState exec) => _pressed = false;
}
