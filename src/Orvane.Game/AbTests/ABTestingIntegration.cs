using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.AbTests;

/// <summary>Joins the tests marked for start-up and rebuilds the shop's offers when overrides change the records.</summary>
public sealed class ABTestingIntegration(Orvane.IAP.Billing billing, IConfigs configs, ABTesting abTesting)
    : IDisposable
{
    private bool _isInInit;
    private bool _hasPendingChanges;
    private bool _subscribed;

    public void Init()
    {
        using var timer = new ProfilingTimer("Init AB");
        _isInInit = true;
        EventBus.Subscribe<ABConfigsUpdateEvent>(OnABConfigsUpdate);
        _subscribed = true;
        foreach (var test in configs.FindAll<ConfABTest>(null).ToList())
            if (test.set_group_on_start)
                abTesting.GetGroupFromConf(test.id);
        _isInInit = false;
        if (_hasPendingChanges)
            OnABConfigsUpdate(default);
        _hasPendingChanges = false;
    }

    public void OnABConfigsUpdate(ABConfigsUpdateEvent _)
    {
        if (_isInInit)
        {
            _hasPendingChanges = true;
            return;
        }
        if (billing.IsReady())
            billing.RefreshOffers();
    }

    public void Dispose()
    {
        if (!_subscribed)
            return;
        _subscribed = false;
        EventBus.Unsubscribe<ABConfigsUpdateEvent>(OnABConfigsUpdate);
    }
}
