using Orvane.Core;
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>Energy packs whose price climbs one step per purchase and falls back after a cooldown or on a new UTC day.</summary>
public class M2EnergyShop
{
    private const int MaxOffers = 255;

    private readonly ConfM2EnergyShop _conf;
    private readonly IM2EnergyShopPayment _payment;
    private readonly ITimeProvider _time;
    private byte _index;
    private long _lastPurchaseTime;

    public M2EnergyShop(ConfM2EnergyShop conf, IM2EnergyShopPayment payment, ITimeProvider time)
    {
        if (conf.items.Count > MaxOffers)
            throw new InvalidOperationException(
                string.Format("too many offers in the energy store - {0}/{1}", conf.items.Count, MaxOffers)
            );
        _conf = conf;
        _payment = payment;
        _time = time;
    }

    public byte Index => _index;

    private int LastStep => _conf.items.Count - 1;

    public bool ShouldResetPrice()
    {
        if (_lastPurchaseTime < 1)
            return false;
        if (_time.CurrentTimeStamp - _lastPurchaseTime > _conf.cooldown)
            return true;
        return _time.CurrentTime.ToUniversalTime().Date > CoreTimeExtensions.ToDateTimeUTC(_lastPurchaseTime).Date;
    }

    public ConfM2EnergyShopItem GetItem()
    {
        Check();
        return GetItem(_index);
    }

    public void Check()
    {
        if (ShouldResetPrice())
            ResetEnergyPrice();
    }

    public ConfM2EnergyShopItem GetItem(byte index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(LastStep, "items");
        return _conf.items[Math.Min(index, LastStep)];
    }

    public bool CanBuy(ConfM2EnergyShopItem item) => _payment.CanSpend(item.price);

    public bool Buy(ConfM2EnergyShopItem item)
    {
        // The price climbs only for a pack really paid: a spend refused after the check buys nothing.
        if (!CanBuy(item) || !_payment.Buy(item, _conf.items.IndexOf(item), _index == 0))
            return false;
        DevIncPurchase();
        return true;
    }

    /// <summary>Back to the second step: the first pack is offered only until the first purchase ever.</summary>
    public void ResetEnergyPrice()
    {
        _index = 1;
        _lastPurchaseTime = 1;
    }

    public void DevResetEnergyPrice() => ResetEnergyPrice();

    public void DevIncPurchase()
    {
        _index = (byte)Math.Min(_index + 1, LastStep);
        _lastPurchaseTime = _time.CurrentTimeStamp;
    }

    public void Load(DataGame data)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(LastStep, "items");
        _index = (byte)Math.Clamp((int)data.energy_shop.index, 0, LastStep);
        _lastPurchaseTime = data.energy_shop.last_purchase_time;
    }

    public void Save(DataGame data)
    {
        data.energy_shop.index = _index;
        data.energy_shop.last_purchase_time = _lastPurchaseTime;
    }
}
