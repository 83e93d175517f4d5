using Orvane.Schema;

namespace Orvane.M2;

/// <summary>The answer of a booster confirmation window.</summary>
public enum EnumStatusConfirmation
{
    Confirmed = 1,
    Canceled = 2,
}

/// <summary>Shows the booster confirmation window and answers once.</summary>
public interface IBoosterPresenter
{
    void ShowBoosterUseConfirmationWindow(IM2Booster booster, M2Pos pos, Action<EnumStatusConfirmation> callback);
}

/// <summary>Asks the player to confirm a booster use, then pays its price and runs its effect script.</summary>
public class M2BoosterModule(M2E m2e, IBoosterPresenter presenter) : IM2BoosterModule
{
    private bool _disposed;

    public void Init() { }

    public void Dispose() => _disposed = true;

    /// <summary>Locks the board while the window is open; only the window's first answer counts.</summary>
    public void GetConfirmation(IM2Booster booster, M2Pos pos, Action<EnumStatusConfirmation>? callback)
    {
        m2e.LockDrag(M2Pos.Negative, M2Pos.Negative);
        var answered = false;
        presenter.ShowBoosterUseConfirmationWindow(booster, pos, status =>
        {
            if (answered)
                return;
            answered = true;
            if (status == EnumStatusConfirmation.Confirmed && !booster.CanUse(m2e, pos))
                status = EnumStatusConfirmation.Canceled;
            callback?.Invoke(status);
            if (!_disposed)
                m2e.ResetLockDrag();
        });
    }

    public bool Use(IM2Booster booster, M2Pos pos)
    {
        if (_disposed)
            return false;
        var price = booster.GetPrice(m2e, pos);
        if (price.amount > 0)
        {
            if (
                !m2e.ResourceProvider.Spend(
                    EnumM2EconomicsContext.UseBooster,
                    price.proto_id,
                    price.amount,
                    booster.Proto.id
                )
            )
                return false;
            m2e.Notifications.OnM2SpendResource(price);
        }
        M2Extensions.ExecuteUseBoosterBhv(m2e, booster.Proto, pos);
        return true;
    }
}
