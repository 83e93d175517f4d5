using Orvane.Records;

namespace Orvane.Rpc;

/// <summary>The API of one server service: its route on the gateway, and the RPCs that carry its marker interface.</summary>
public class ServiceApi<TMarker>(string route) : IApiBase
    where TMarker : IRpc
{
    private Func<IApiBase, IRpc, IApiCall> _callCreator = (api, rpc) => new BasicApiCall(api.Transport, rpc);

    public string Route { get; } = route;

    public IApiTransport? Transport { get; set; }

    public Func<IApiBase, IRpc, IApiCall> CallCreator
    {
        get => _callCreator;
        set => _callCreator = value;
    }

    public bool IsCompatible(IRpc rpc) => rpc is TMarker;

    public IApiCall BeginInternal(IRpc rpc) => _callCreator(this, rpc);

    /// <summary>Begins a call of one of this service's RPCs.</summary>
    public IApiCall Begin<T>(T rpc)
        where T : TMarker => BeginInternal(rpc);
}

/// <summary>The game service: registration, login, saves, identities, restore, pendings, profiles, schedules, locations, likes.</summary>
public sealed class GameServiceApi() : ServiceApi<Schema.GameService.IRpc>(Schema.GameService.Service.Route);

/// <summary>The billing service on "/billing".</summary>
public sealed class BillingServiceApi() : ServiceApi<Schema.BillingService.IRpc>(Schema.BillingService.Service.Route);

/// <summary>The league service on "/royal_league".</summary>
public sealed class RoyalLeagueServiceApi()
    : ServiceApi<Schema.RoyalLeagueService.IRpc>(Schema.RoyalLeagueService.Service.Route);
