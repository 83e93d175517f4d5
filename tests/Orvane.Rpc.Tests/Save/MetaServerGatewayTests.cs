/*
 * Checks which RPC MetaServerGateway sends for a save, a restore or a new identity, what that RPC
 * carries, and how the answer is reported. Gateway() builds the real API and LoginGateway over a
 * scripted Server, so a request first logs in to get the ticket "T" and then sends its own RPC.
 * Server keeps the RPCs and their options for the tests to inspect and answers saves with the
 * status and conflict id a test has set.
 */
using Orvane.Records;
using Orvane.Schema;
using Orvane.Schema.GameService;
using IRpc = Orvane.Records.IRpc;

namespace Orvane.Rpc.Tests.Save;

public class MetaServerGatewayTests
{
    /// <summary>
    /// The id is fixed at construction, and attaching raises the events without changing it: a Tie
    /// made with an empty id stays unattached for the whole test.
    /// </summary>
    private sealed class Tie(string extId) : IServerTie
    {
        public string ExtId => extId;
        public ulong PlayerId => 1;
        public ulong RegTimeStamp => 0;
        public string PublicId => "";

        public event AttachmentDelegate? OnAttachedToServer;
        public event PublicIdChangedDelegate? OnPublicIdChanged;

        public bool IsAttachedToServer() => extId.Length > 0;

        public void AttachToServer(ulong playerID, string extID, ulong regAt, string publicId)
        {
            OnAttachedToServer?.Invoke(playerID, extID, regAt, publicId);
            OnPublicIdChanged?.Invoke(publicId);
        }
    }

    private sealed class Info : IClientInfoProvider
    {
        public string Country => "";
        public string Currency => "";
        public byte LanguageId => 0;
        public string DeviceId => "";
    }

    private sealed class Server : IRpcClient
    {
        public List<IRpc> Sent { get; } = [];
        /// <summary>
        /// Filled together with Sent, so the same index in both lists belongs to the same call.
        /// </summary>
        public List<CallOptions> Options { get; } = [];
        public SaveGameStatus Status = SaveGameStatus.Success;
        public string Conflict = "";

        public event Action<IRpc>? OnError;
        public event Action<IRpc, RequestStats>? OnComplete;

        public void Disconnect() { }

        public void CancelAll() { }

        /// <summary>
        /// Every RPC ends Ok at the transport level; a refused save differs just in its response
        /// status, so a test can tell the two levels apart.
        /// </summary>
        public Task Call(IRpc rpc, CallOptions options, CancellationToken cancellationToken)
        {
            Sent.Add(rpc);
            Options.Add(options);
            rpc.SetError(Defaults.Ok);
            if (rpc is LOGIN login)
                login.rsp.ticket = "T";
            if (rpc.GetResponse() is SaveGameResponse response)
                (response.status, response.conflict_ext_id) = (Status, Conflict);
            OnComplete?.Invoke(rpc, default);
            if (rpc.IsFailed())
                OnError?.Invoke(rpc);
            return Task.CompletedTask;
        }
    }

    /// <summary>
    /// The default checksum is the constant 1234, which is easy to recognise in a request; a test
    /// that cares about the real value passes its own function. An empty extId gives a gateway that
    /// cannot get a session.
    /// </summary>
    private static MetaServerGateway Gateway(
        Server server,
        bool fake = false,
        string extId = "ext",
        Func<IMetaStruct, uint>? checksum = null
    )
    {
        var api = new GameServiceApi();
        ApiTransport.SetupApi(api, server, fake, null, null, null);
        var login = new LoginGateway(fake, api, new Tie(extId), new Info());
        return new MetaServerGateway(api, login, fake, default, checksum ?? (_ => 1234));
    }

    [Theory]
    [InlineData(SaveGameStatus.ChecksumMatch, true)]
    [InlineData(SaveGameStatus.ChecksumNoMatch, false)]
    public async Task A_checksum_check_sends_only_the_checksum(SaveGameStatus status, bool ok)
    {
        var server = new Server { Status = status };
        var result = await Gateway(server).SaveRemote(new DataGame(), new DataGame(), false, checksum_only: true);
        // The last RPC is examined because a LOGIN goes out before it.
        var check = Assert.IsType<CHECK_SAVE_CHECKSUM>(server.Sent[^1]);
        Assert.Equal(("T", 1234u), (check.req.ticket, check.req.checksum));
        // The call itself succeeds in both cases, so IsOk has to follow the status in the
        // response: ChecksumNoMatch is not ok.
        Assert.Equal(ok, result.IsOk());
    }

    [Fact]
    public async Task A_full_save_carries_its_own_copy_with_the_save_time_out_and_reports_a_conflict()
    {
        var server = new Server { Conflict = "other" };
        var gateway = Gateway(server);
        // The value is in seconds: 15 must come out as a call timeout of 15 seconds.
        gateway.SaveGameTimeout = 15;
        string? conflict = null;
        // The conflict has to be announced through the event as well as returned in the result,
        // although the status is Success.
        gateway.OnDataConflict += (ext, _) => conflict = ext;
        var state = new DataGame();
        state.player.client_version = "15.0.0";

        var result = await gateway.SaveRemote(state, new DataGame(), false, false);
        // Changed after the save was sent: if the request shared the caller's object, the check
        // below would read "changed later" instead of "15.0.0".
        state.player.client_version = "changed later";

        var save = Assert.IsType<SAVE_GAME>(server.Sent[^1]);
        Assert.Equal("15.0.0", save.req.data.player.client_version);
        Assert.Equal(TimeSpan.FromSeconds(15), server.Options[^1].CallTimeout);
        Assert.Equal(("other", "other"), (result.conflict_ext_id, conflict));
    }

    // The server merges a delta into rows in key order; the checksum must describe that state, not the rows in the
    // order the services happened to add them.
    [Fact]
    public async Task A_delta_save_carries_the_checksum_of_the_state_with_its_rows_in_key_order()
    {
        var server = new Server();
        var state = new DataGame();
        // The keys are added as 9 and then 2, so the order of adding differs from key order.
        state.items.Add(new DataItem { proto_id = 9, amount = 1 });
        state.items.Add(new DataItem { proto_id = 2, amount = 5 });
        var asAdded = MetaDataUtils.CalcHash(state);
        var sorted = new DataGame();
        // The sort works on a clone, so the state passed to SaveRemote keeps its rows in the order
        // 9, 2 and the gateway has to do the ordering for the checksum.
        state.CloneTo(ref sorted);
        sorted.items.Sort((a, b) => a.proto_id.CompareTo(b.proto_id));
        var inKeyOrder = MetaDataUtils.CalcHash(sorted);
        // Guards the test itself: if the hash did not depend on row order, the final check would
        // pass without any sorting.
        Assert.NotEqual(asAdded, inKeyOrder);

        // With the third argument true the save goes out as SAVE_GAME_DIFF, where the full save
        // above passes false and sends SAVE_GAME. The real hash replaces the constant so that row
        // order matters.
        await Gateway(server, checksum: MetaDataUtils.CalcHash).SaveRemote(state, new DataGame(), true, false);
        var diff = Assert.IsType<SAVE_GAME_DIFF>(server.Sent[^1]);
        Assert.Equal(inKeyOrder, diff.req.checksum);
    }

    [Fact]
    public async Task Without_a_session_nothing_is_sent()
    {
        var server = new Server();
        // With no external id there is no ticket, so the save ends with a client error. The empty
        // list shows that neither a registration nor a login was tried on the way.
        var result = await Gateway(server, extId: "").SaveRemote(new DataGame(), new DataGame(), false, false);
        Assert.Equal("No session ticket", ((RpcClientError)result.rpc_error!).Text);
        Assert.Empty(server.Sent);
    }

    [Fact]
    public async Task The_emulated_server_saves_nothing_fails_a_restore_and_accepts_identities()
    {
        var server = new Server();
        // In fake mode the three operations differ: a save counts as ok, a restore fails with a
        // client error, and an identity is accepted. None of them reaches the client, not even a
        // login.
        var gateway = Gateway(server, fake: true);
        Assert.True((await gateway.SaveRemote(new DataGame(), new DataGame(), true, false)).IsOk());
        var restore = await gateway.TryRestorePlayer(false, EnumClientIdentifier.DEVICE, "d", "d", "i");
        Assert.Equal("No response from fake server", ((RpcClientError)restore.rpc_error!).Text);
        Assert.False((await gateway.TryAddIdentity(EnumClientIdentifier.DEVICE, "d", false)).IsRPCError());
        Assert.Empty(server.Sent);
    }

    // Every field of a restore and of a new identity goes out under its own key, the session's ticket with them.
    [Fact]
    public async Task A_restore_and_a_new_identity_carry_each_argument_in_its_own_field()
    {
        var server = new Server();
        var gateway = Gateway(server);
        // The values all differ, so two swapped strings would show up. The device id comes before
        // the install id in this call, and each must still land in its own request field.
        await gateway.TryRestorePlayer(true, EnumClientIdentifier.GPLAY, "g-1", "dev-1", "inst-1");
        await gateway.TryAddIdentity(EnumClientIdentifier.DEVICE, "dev-2", false);

        // Single also proves that the restore was sent exactly once; other RPCs such as LOGIN are
        // filtered out by type.
        var restore = server.Sent.OfType<RESTORE_GAME>().Single().req;
        Assert.Equal(
            ("T", EnumClientIdentifier.GPLAY, "g-1", true, "inst-1", "dev-1"),
            (
                restore.ticket,
                restore.id_type,
                restore.id_value,
                restore.keep_my_data,
                restore.install_id,
                restore.device_id
            )
        );
        var added = server.Sent.OfType<ADD_CLIENT_IDENTIFIER>().Single().req;
        Assert.Equal(("T", EnumClientIdentifier.DEVICE, "dev-2"), (added.ticket, added.id_type, added.id_value));
    }

    [Fact]
    public void A_field_mask_prints_high_fields_first_and_lists_the_dirty_ones()
    {
        var mask = new FieldsMask();
        mask.SetMask(0, true);
        mask.SetMask(2, true);
        // The second argument is the number of fields to print. Fields 0 and 2 of 4 are written
        // from field 3 down to field 0, giving 0101, while the list after it counts upwards. With
        // nothing set the list reads <empty>.
        Assert.Equal("0101\n(2 dirty: 0, 2)", MetaServerGateway.PrintFieldMask(mask, 4));
        Assert.Equal("000\n(0 dirty: <empty>)", MetaServerGateway.PrintFieldMask(new FieldsMask(), 3));
    }
}
