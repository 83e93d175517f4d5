/*
 * Holds one order's state from start to close. Start stamps Stime and makes it Active, OnComplete
 * marks it Complete and announces it, and Finish stamps Ctime and closes it. None of these checks
 * the earlier status, so callers must keep that sequence. SetStatusOfReadiness may run repeatedly
 * in between and also steers Priority.
 */
using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>One live order on the board: its character, times, demand grade and life-cycle state.</summary>
public sealed class Order : BaseOrder
{
    public Action? OnChangeCharacter;
    public EnumOrderStatus Status;
    public bool IsReadyToFinish;
    public bool IsOpenEnded;
    public int Priority;
    public string Identifier = "";
    public Character Character = null!;
    public long Stime;
    public long Ctime;
    /// <summary>
    /// When the order became ready; zero while it is not.
    /// </summary>
    public long Rtime;
    public long Duration;
    public EnumOrderDemandGrade DemandType;
    public long BaseCoins;
    public float DeltaCoins;
    public EnumOrderSource Source;
    public bool IsSpoiled;

    public bool IsActive() => Status == EnumOrderStatus.Active;

    public bool IsCompleted() => Status == EnumOrderStatus.Complete;

    public bool IsFinished() => Status == EnumOrderStatus.Finish;

    public bool IsGenerated() => Type == EnumOrderType.Generated;

    /// <summary>
    /// Such an order never runs out in TimeIsOver, yet LeftTime can still return 0 for it, so zero
    /// time left does not prove expiry.
    /// </summary>
    public bool IsImmortal => Duration < 1;

    public long FinishTime => Stime + Duration;

    public long ClosedTime => Ctime;

    /// <summary>The coins the order pays.</summary>
    public long Coins => GetRewardAmount(OrderRewardGenerator.COIN_ID);

    public long LeftTime(long ctime) => Math.Max(0, Stime + Duration - ctime);

    /// <summary>
    /// Stime 0 counts as not started. The end itself is still in time: with Stime 100 and Duration
    /// 60, 160 gives false and 161 true.
    /// </summary>
    public bool TimeIsOver(long ctime) => Duration >= 1 && !IsOpenEnded && Stime > 0 && Stime + Duration < ctime;

    public void Start(long ctime)
    {
        Stime = ctime;
        Status = EnumOrderStatus.Active;
    }

    public void Finish(long ctime)
    {
        Ctime = ctime;
        // Must read Status before the next line overwrites it: a generated order closed without
        // confirmation is spoiled.
        IsSpoiled = Type == EnumOrderType.Generated && Status != EnumOrderStatus.Complete;
        Status = EnumOrderStatus.Finish;
    }

    /// <summary>The player's confirmation; the generator closes the order at its next tick.</summary>
    public void OnComplete()
    {
        IsReadyToFinish = false;
        Status = EnumOrderStatus.Complete;
        Rtime = 0;
        Priority = (int)CompletedPriority;
        EventBus.Fire(new OrderCompleteEvent { Order = this });
    }

    public void SetStatusOfReadiness(bool isReady, long ctime)
    {
        if (isReady && Status == EnumOrderStatus.Active)
        {
            IsReadyToFinish = true;
            // Repeated calls keep the first time.
            if (Rtime == 0)
                Rtime = ctime;
            Priority = (int)CompletedPriority;
            return;
        }
        // A completed order also lands here, but keeps its completed priority.
        IsReadyToFinish = false;
        Rtime = 0;
        Priority = (int)(Status == EnumOrderStatus.Complete ? CompletedPriority : DefaultPriority);
    }

    public void ChangeCharacter(Character character)
    {
        Character = character;
        OnChangeCharacter?.Invoke();
    }
}

/// <summary>Fired on the event bus when the player confirms an order.</summary>
public struct OrderCompleteEvent
{
    public Order Order;
}
