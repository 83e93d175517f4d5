using System.Text;
using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;
using Orvane.Schema.GameService;
using IRpc = Orvane.Records.IRpc;

namespace Orvane.Rpc;

/// <summary>The server requests about the saved game as a whole: remote saves, restore, attaching identities and the version check.</summary>
public class MetaServerGateway : IRemoteSaveService<DataGame>
{
    private readonly GameServiceApi _api;
    private readonly LoginGateway _loginGateway;
    private protected readonly bool _isFake;
    private readonly CancellationToken _cancellation;

    public MetaServerGateway(
        GameServiceApi api,
        LoginGateway loginGateway,
        bool isFake,
        CancellationToken cancellation,
        Func<IMetaStruct, uint>? checksumFn
    )
    {
        _api = api;
        _loginGateway = loginGateway;
        _isFake = isFake;
        _cancellation = cancellation;
        ChecksumFn = checksumFn;
        SaveGameTimeout = Math.Floor(Defaults.CallTimeout.TotalSeconds);
    }

    public delegate void OnDataConflictCb(string ext_id, bool allow_keep_my_data);

    public event OnDataConflictCb OnDataConflict = (_, _) => { };

    /// <summary>The call time-out of the save requests, in seconds.</summary>
    public double SaveGameTimeout { get; set; }

    public Func<IMetaStruct, uint>? ChecksumFn { get; set; }

    /// <summary>Where the gateway logs; the hub gives it its own tagged log.</summary>
    public ILogWriter Logger { get; set; } = Log.LogWriter;

    public async Task<SaveRemoteResult> SaveRemote(
        DataGame new_state,
        DataGame last_state,
        bool send_diffs,
        bool checksum_only
    )
    {
        if (_isFake)
            return default;
        var ticket = await _loginGateway.TryGetSessionTicket(CancellationToken.None);
        if (string.IsNullOrEmpty(ticket))
            return new SaveRemoteResult(
                new RpcClientError(ClientErrors.Exception, "No session ticket"),
                null,
                false,
                null
            );
        if (checksum_only)
            return await Send(ChecksumRequest(ticket, Checksum(new_state)), MetaSyncOpts.NONE);
        if (!send_diffs)
            return await Send(FullSaveRequest(ticket, Checksum(new_state), new_state), MetaSyncOpts.NONE);
        var diff = DiffRequest(ticket, new_state, last_state, out var unpairable);
        if (unpairable)
            return await Send(FullSaveRequest(ticket, Checksum(new_state), new_state), MetaSyncOpts.NONE);
        if (diff == null)
            return default;
        return await Send(diff, MetaSyncOpts.CHANGED_ONLY);
    }

    private async Task<SaveRemoteResult> Send(IRpc rpc, MetaSyncOpts opts)
    {
        var call = _api.BeginInternal(rpc).AsApiCall().MetaSyncOpts(opts).CallTimeout(SaveGameTimeout);
        await call.Call(_cancellation);
        return ResultOf(rpc);
    }

    public async Task<RestorePlayerResult> TryRestorePlayer(
        bool keep_my_data,
        EnumClientIdentifier id_type,
        string id,
        string device_id,
        string install_id
    )
    {
        // Identity values are credentials on this server, so they stay out of the log.
        Logger.Debug(string.Format("Restoring player by identity type {0}, keep my: {1}", id_type, keep_my_data));
        if (_isFake)
            return new RestorePlayerResult(
                new RpcClientError(ClientErrors.Exception, "No response from fake server"),
                RestoreGameStatus.Success,
                null
            );
        var ticket = await _loginGateway.TryGetSessionTicket(CancellationToken.None);
        var rpc = await _api.RESTORE_GAME(ticket, id_type, id, keep_my_data, install_id, device_id).Call(_cancellation);
        return rpc.IsFailed()
            ? new RestorePlayerResult(rpc.GetError(), RestoreGameStatus.Success, null)
            : new RestorePlayerResult(null, rpc.rsp.status, rpc.rsp.state);
    }

    public async Task<AddIdentityResult> TryAddIdentity(
        EnumClientIdentifier id_type,
        string id,
        bool auto_create_player
    )
    {
        if (_isFake)
            return default;
        if (string.IsNullOrEmpty(id))
        {
            Logger.Error(string.Format("Attempted to add empty identity {0}", id_type));
            return default;
        }
        var session = await _loginGateway.TryGetSession(auto_create_player, CancellationToken.None);
        var rpc = await _api.ADD_CLIENT_IDENTIFIER(session.Ticket ?? "", id_type, id).Call(_cancellation);
        return rpc.IsFailed()
            ? new AddIdentityResult(rpc.GetError(), default)
            : new AddIdentityResult(null, rpc.rsp.status);
    }

    public async Task<(IRpcError? Error, CHECK_CLIENT_VERSION.Response Response)> GetRecommendedVersion()
    {
        var rpc = await _api.CHECK_CLIENT_VERSION().Call(CancellationToken.None);
        return (rpc.GetError(), rpc.rsp);
    }

    public static string PrintFieldMask(FieldsMask mask, int fieldsCount)
    {
        var bits = new StringBuilder();
        var dirty = new List<int>();
        for (var i = fieldsCount - 1; i >= 0; i--)
            bits.Append(mask.IsDirty(i) ? '1' : '0');
        for (var i = 0; i < fieldsCount; i++)
        {
            if (mask.IsDirty(i))
                dirty.Add(i);
        }
        return bits.Append('\n').Append($"({dirty.Count} dirty: {dirty.Trace()})").ToString();
    }

    private CHECK_SAVE_CHECKSUM ChecksumRequest(string ticket, uint checksum)
    {
        Logger.Debug("State checksum " + checksum + ", checksum only");
        var rpc = new CHECK_SAVE_CHECKSUM();
        (rpc.req.ticket, rpc.req.checksum) = (ticket, checksum);
        return rpc;
    }

    private SAVE_GAME FullSaveRequest(string ticket, uint checksum, DataGame new_state)
    {
        Logger.Debug("State checksum " + checksum);
        Logger.Info("Full remote save");
        var rpc = new SAVE_GAME();
        (rpc.req.ticket, rpc.req.checksum) = (ticket, checksum);
        rpc.req.save_version = NextSaveVersion();
        new_state.CloneTo(ref rpc.req.data);
        return rpc;
    }

    private long _saveVersion;

    // Each remote save carries a version above the one before, so that the server can tell a replayed older save
    // from a newer one: the wall clock in milliseconds, which also orders the saves of one player across restarts.
    private long NextSaveVersion() =>
        _saveVersion = Math.Max(_saveVersion + 1, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());

    private uint Checksum(DataGame state) => ChecksumFn?.Invoke(state) ?? 0;

    // Only the fields and rows the diff marked go on the wire; the checksum still covers the whole new state. It is
    // taken once the diff has sorted the state's rows by key, the order in which the server holds them after merging.
    // The server pairs rows by key, so while either state holds two rows of one key (two events opening at the same
    // moment share an id) a delta would fold them into one: such a change goes as a full save.
    private SAVE_GAME_DIFF? DiffRequest(string ticket, DataGame new_state, DataGame last_state, out bool unpairable)
    {
        var rpc = new SAVE_GAME_DIFF();
        rpc.req.ticket = ticket;
        var changed = new_state.GetDiff(last_state, rpc.req.data, rpc.req.removed_ids, out var duplicates);
        last_state.GetDiff(new_state, null!, null!, out var lastDuplicates);
        unpairable = changed && (duplicates || lastDuplicates);
        if (!changed)
        {
            Logger.Debug("Remote state is identical");
            return null;
        }
        Logger.Debug(
            "Delta remote save, diff mask: " + PrintFieldMask(rpc.req.data.fields_mask, rpc.req.data.GetFieldsCount())
        );
        var checksum = Checksum(new_state);
        rpc.req.checksum = checksum;
        rpc.req.save_version = NextSaveVersion();
        Logger.Debug("State diff checksum " + checksum);
        return rpc;
    }

    private SaveRemoteResult ResultOf(IRpc rpc)
    {
        if (rpc.IsFailed())
            return new SaveRemoteResult(rpc.GetError(), null, false, null);
        var response = (SaveGameResponse)rpc.GetResponse();
        var isError = response.status is not (SaveGameStatus.Success or SaveGameStatus.ChecksumMatch);
        var result = new SaveRemoteResult(null, response.status, isError, response.conflict_ext_id);
        if (!string.IsNullOrEmpty(response.conflict_ext_id))
        {
            Logger.Warn(
                "Data conflict with ext id: "
                    + SaveGameController<DataSave, DataGame, DataGameRemovedIds>.MaskExtId(response.conflict_ext_id)
            );
            OnDataConflict(response.conflict_ext_id, true);
        }
        return result;
    }

    /// <summary>The outcome of a restore by identity.</summary>
    public readonly record struct RestorePlayerResult(
        IRpcError? rpc_error,
        RestoreGameStatus restore_status,
        DataGame? restored
    )
    {
        public bool IsOk() => rpc_error is null && restore_status == RestoreGameStatus.Success;

        public override string ToString() => rpc_error + ", " + restore_status;
    }

    /// <summary>The outcome of attaching another identity to the player.</summary>
    public readonly record struct AddIdentityResult(IRpcError? rpc_error, AddClientIdentifierStatus status)
    {
        public bool IsRPCError() => rpc_error is not null;

        public override string ToString() => rpc_error + ", " + status;
    }
}
