using Orvane.Core;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.AbTests;

/// <summary>
/// Joins the tests marked for start-up and rebuilds the shop's offers when overrides change the records. A new
/// player whom the server registers only after the start-up joins them then, and the shop's offers are rebuilt at
/// once, so that the first session already shows the group's prices and not only the next one.
/// </summary>
public sealed class ABTestingIntegration(
    Orvane.IAP.Billing billing,
    IConfigs configs,
    ABTesting abTesting,
    IServerTie? serverTie = null
) : IDisposable
{
    private bool _isInInit;
    private bool _hasPendingChanges;
    private bool _subscribed;

    public void Init()
    {
        using var timer = new ProfilingTimer("Init AB");
        _isInInit = true;
        EventBus.Subscribe<ABConfigsUpdateEvent>(OnABConfigsUpdate);
        if (serverTie is not null)
            serverTie.OnAttachedToServer += OnAttachedToServer;
        _subscribed = true;
        JoinStartUpTests();
        _isInInit = false;
        if (_hasPendingChanges)
            OnABConfigsUpdate(default);
        _hasPendingChanges = false;
    }

    private void JoinStartUpTests()
    {
        foreach (var test in configs.FindAll<ConfABTest>(null).ToList())
            if (test.set_group_on_start)
                abTesting.GetGroupFromConf(test.id);
    }

    // Until the server registers the player there is no registration stamp, and no test could take the player in.
    private void OnAttachedToServer(ulong playerId, string extId, ulong regTime, string publicId)
    {
        JoinStartUpTests();
        if (billing.IsReady())
            billing.RefreshOffers();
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
        if (serverTie is not null)
            serverTie.OnAttachedToServer -= OnAttachedToServer;
    }
}
