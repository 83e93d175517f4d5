using Orvane.Core;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.DevServer.Tests;

/// <summary>
/// One installation of the game's client over a data folder: its save controller, a service holding a piece of
/// play, and a hub pointed at a gateway. Making a new one over the same folder is a restart of the game.
/// </summary>
public sealed class ClientGame : IDisposable
{
    public ClientGame(string folder, string gateway, string deviceId, PlayModel? model = null)
        : this(folder, new OneGateway(gateway), new ConfRPCGateway(), deviceId, model) { }

    public ClientGame(
        string folder,
        IRPCGatewayProvider gateways,
        ConfRPCGateway config,
        string deviceId,
        PlayModel? model = null
    )
    {
        Folder = folder;
        Directory.CreateDirectory(folder);
        Platform.PersistentDataPath = folder;
        Prefs.Store = new FilePreferences(Path.Combine(folder, "prefs.json"));
        DeviceInfo.Current = new Device(deviceId);
        Play = model ?? new PlayModel();
        Controller = new SaveGameController<DataSave, DataGame, DataGameRemovedIds>(
            Settings.VERSION,
            "game.dat",
            new SekretLocalStorage(AutogenBundle.createById, deviceId),
            new DataSaveAccessor(),
            new DataGameAccessor()
        );
        Controller.RegisterPersistentStructure(Play);
        Controller.TryLoadOrCreateNew();
        Host = new ClientHost();
        Hub = new GameServerHub(config, gateways, Controller, new ClientInfo(deviceId), Host);
    }

    public string Folder { get; }

    public PlayModel Play { get; }

    public SaveGameController<DataSave, DataGame, DataGameRemovedIds> Controller { get; }

    public GameServerHub Hub { get; }

    public ClientHost Host { get; }

    /// <summary>The state the client would save now, rows in key order as a delta save leaves them.</summary>
    public DataGame CurrentState()
    {
        var state = new DataGame();
        Controller.FillState(state);
        StateMerge.SortRows(state);
        return state;
    }

    public void Dispose() => Hub.Dispose();

    private sealed class OneGateway(string url) : IRPCGatewayProvider
    {
        public string GetRpcEndpoint() => url;

        public void NotifyFailure(string failedUri) { }

        public void NotifySuccess(string successUri) { }
    }

    private sealed class Device(string id) : IDeviceInfo
    {
        public string DeviceUniqueIdentifier => id;

        public string DeviceModel => "test";
    }

    private sealed class ClientInfo(string deviceId) : IClientInfoProvider
    {
        public string Country => "GB";
        public string Currency => "GBP";
        public byte LanguageId => 0;
        public string DeviceId => deviceId;
    }
}

/// <summary>The game around the hub: always online, short real waits, restarts counted.</summary>
public sealed class ClientHost : IServerHubHost
{
    public bool IsOnline => true;

    public string InstallId => "install";

    public List<bool> Restarts { get; } = [];

    public bool RemoteSavingAllowed { get; private set; }

    public Task AwaitInternetConnection(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task Delay(int milliseconds, CancellationToken cancellationToken) =>
        Task.Delay(Math.Min(milliseconds, 20), cancellationToken).ContinueWith(_ => { }, TaskScheduler.Default);

    public void Restart(bool immediate) => Restarts.Add(immediate);

    public void AllowRemoteSaving() => RemoteSavingAllowed = true;

    public void ReportRegistration(ulong playerId) { }

    public void SendRemoteDebugMessage(string message) { }
}

/// <summary>A piece of play the client saves: inventory rows, orders and the profile's name.</summary>
public sealed class PlayModel : IPersistent<DataGame>
{
    public List<DataItem> Items = [];
    public List<DataOrder> Orders = [];
    public string Name = "";

    /// <summary>Orders of each day, handed to the state as they are, as the game's session counters are.</summary>
    public List<DaysToCount> DaysOrders = [];

    /// <summary>The events archived, one per type, named by the moment they opened.</summary>
    public List<DataRemoteScheduleArchive> Archive = [];

    public void Load(DataGame dataGame)
    {
        Items = [.. dataGame.items];
        Orders = [.. dataGame.orders];
        Name = dataGame.player_profile.name ?? "";
        DaysOrders = dataGame.game_session.days_orders ?? [];
        Archive = [.. dataGame.remote_schedule_archive];
    }

    public void Save(DataGame dataGame)
    {
        dataGame.items.AddRange(Items);
        dataGame.orders.AddRange(Orders);
        dataGame.player_profile.name = Name;
        dataGame.game_session.days_orders = DaysOrders;
        dataGame.remote_schedule_archive.AddRange(Archive);
    }

    public void Mutate(Random random)
    {
        for (var i = random.Next(1, 5); i > 0; i--)
        {
            var proto = (uint)random.Next(1, 12);
            var at = Items.FindIndex(r => r.proto_id == proto);
            if (at >= 0 && random.Next(3) == 0)
                Items.RemoveAt(at);
            else if (at >= 0)
                Items[at] = Items[at] with { amount = random.Next(1, 1000) };
            else
                Items.Add(new DataItem { proto_id = proto, amount = random.Next(1, 1000) });
        }
        var order = (uint)random.Next(1, 6);
        var existing = Orders.FindIndex(o => o.id == order);
        if (existing >= 0 && random.Next(2) == 0)
            Orders.RemoveAt(existing);
        else if (existing >= 0)
            Orders[existing] = Orders[existing] with
            {
                duration = random.Next(10, 500),
                identifier = "o" + random.Next(9),
            };
        else
            Orders.Add(
                new DataOrder
                {
                    id = order,
                    identifier = "order" + order,
                    duration = 60,
                }
            );
        if (random.Next(4) == 0)
            Name = "player" + random.Next(100);
    }
}
