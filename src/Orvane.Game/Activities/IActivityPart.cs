using Orvane.Game.Economy;
using Orvane.Schema;

namespace Orvane.Game.Activities;

/// <summary>One part of a live event: everything an event does lives in its parts.</summary>
public interface IActivityPart
{
    IActivity Activity { get; }

    void Setup();

    void Tick();
}

/// <summary>Asked while the activity waits to become active; every one must agree.</summary>
public interface IActivityActivatePart
{
    bool TryActivate();
}

/// <summary>Asked while the activity is finishing; every one must agree before it leaves FINISH.</summary>
public interface IActivityFinalizePart
{
    bool TryFinalize();
}

/// <summary>Asks for a pause between two runs once the activity has finished.</summary>
public interface IActivityNeedCooldownPart
{
    bool NeedCooldown();
}

/// <summary>Asks for the finished activity to stay listed until the next run of its type.</summary>
public interface IActivityNeedHistoryPart
{
    bool NeedHistory();
}

/// <summary>Holds the activity in its pause between two runs.</summary>
public interface IActivityCooldownPart
{
    bool InCooldown();
}

/// <summary>Hears every state change of its activity.</summary>
public interface IActivityChangeStateListenerPart
{
    void OnActivityChangeState(EnumActivityState prevState, EnumActivityState newState);
}

/// <summary>Runs at the end of every tick, after the state switch.</summary>
public interface IActivityAfterTickPart
{
    void AfterTick();
}

/// <summary>Hears the start of a run.</summary>
public interface IActivityStartEventPart
{
    void OnStart();
}

/// <summary>Runs after its activity was restored from the player state.</summary>
public interface IActivityAfterLoad
{
    void AfterLoad();
}

/// <summary>Keeps rows of its own in the player state.</summary>
public interface IActivityPersistentPart
{
    void Load(DataGame dataGame);

    void Save(DataGame dataGame);
}

/// <summary>Keeps rows in the per-player local cache beside the save, not in the player state.</summary>
public interface IActivityLocalPersistentPart
{
    void Load(DataActivityLocal data);

    void Save(DataActivityLocal data);
}

/// <summary>Runs right after every persistent part has loaded.</summary>
public interface IActivityAfterLoadPart
{
    void AfterLoad();
}

/// <summary>Hears the game layer shutting down.</summary>
public interface IActivityShutdown
{
    void Shutdown();
}

/// <summary>Hears the game being paused and resumed.</summary>
public interface IActivityPausePart
{
    void Pause(bool pause);
}

/// <summary>Reminds the player of its event.</summary>
public interface IActivityRemind
{
    bool FromGameStartToo { get; }

    void OnRemind();
}

/// <summary>Takes resources added in a transaction for its activity.</summary>
public interface IActivityItemAddHandler
{
    bool CanAddTransaction(uint protoId);

    bool HandleAddTransaction(IEconomicsTransactionContext context, uint protoId, long amount);
}

/// <summary>Pays spendings of a transaction from its activity.</summary>
public interface IActivityItemSpendHandler
{
    bool CanSpendTransaction(uint protoId, long amount);

    bool HandleSpendTransaction(IEconomicsTransactionContext context, uint protoId, long amount);
}

/// <summary>Holds an amount of a resource for its activity.</summary>
public interface IActivityItemAmountHandler
{
    long HandleAmount(uint protoId);
}

/// <summary>When the run began.</summary>
public interface IActivityStart
{
    long StartStamp { get; }

    void ChangeStartTimeForced(long newValue);
}

/// <summary>When the run ends.</summary>
public interface IActivityFinish
{
    IActivity Activity { get; }

    Orvane.UIKit.Mvvm.Property<long> FinishStamp { get; }

    void ChangeFinishTimeForced(long newValue);
}

/// <summary>The game server's id of the event the activity runs.</summary>
public interface IActivityServerId
{
    ulong ServerId { get; }

    void ChangeServerIdForced(uint newValue);
}

/// <summary>Declares the part record class a part class serves.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ActivityPartAttribute : Attribute
{
    public ActivityPartAttribute(Type protoType)
    {
        Orvane.Core.Error.Assert(
            protoType.IsSubclassOf(typeof(ProtoActivityPart)),
            protoType.Name + " must be subclass of ProtoActivityPart!"
        );
        ProtoType = protoType;
    }

    public Type ProtoType { get; }
}

/// <summary>Declares the progress record class a progress class serves.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class ActivityProgressAttribute : Attribute
{
    public ActivityProgressAttribute(Type protoType)
    {
        Orvane.Core.Error.Assert(
            protoType.IsSubclassOf(typeof(ProtoActivityProgress)),
            protoType.Name + " must be subclass of ProtoActivityProgress!"
        );
        ProtoType = protoType;
    }

    public Type ProtoType { get; }
}
