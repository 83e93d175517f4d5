using Orvane.Records;
using Orvane.Schema;
using Orvane.Schema.BillingService;
using Orvane.Schema.GameService;
using IRpc = Orvane.Records.IRpc;

namespace Orvane.DevServer;

/// <summary>What a request brings besides its body: the client's version header and the server's clock.</summary>
public readonly record struct RpcRequestInfo(string ClientVersion, long Now);

/// <summary>A refusal the server sends as <c>[negative code, text]</c>.</summary>
public sealed class RpcRefusal(int code, string text) : Exception(text)
{
    public const int Generic = -1;

    /// <summary>The session was ended by a later login of its player, on another device: the client stops playing.</summary>
    public const int BadAuth = -2;

    public int Code { get; } = code;
}

/// <summary>
/// The game service the client speaks: registration, login, saves (full, delta, checksum), identities, restore,
/// purchase registration and completion, card payments, pendings, profiles, schedule, locations, likes and the
/// version check.
/// </summary>
public sealed class GameService(PlayerStore store, ILogger log, PaymentDesk payments)
{
    private readonly System.Collections.Concurrent.ConcurrentDictionary<ulong, SemaphoreSlim> _players = new();
    private readonly Lock _calendar = new();
    private readonly WarningGate _unreadable = new();
    private readonly WarningGate _mismatches = new();

    /// <summary>The client this server recommends; none answers every client that it is up to date.</summary>
    public ClientRecommendation? Recommendation { get; set; }

    /// <summary>The league the server runs, with its seasons, groups and rivals; none answers no league requests.</summary>
    public LeagueService? League { get; set; }

    /// <summary>The events the schedule serves besides the league's seasons; none serves only the league.</summary>
    public EventCalendar? Calendar { get; set; }

    /// <summary>
    /// Answers one request body sent to a service's route (the game service's is empty); bad input gets a refusal,
    /// never a crash of the server.
    /// </summary>
    public async Task<byte[]> HandleAsync(byte[] body, RpcRequestInfo info, string route = "")
    {
        var code = RpcEnvelope.ReadCode(body);
        if (code is not { } known || Create(known, route) is not { } rpc)
            return RpcEnvelope.Refusal(RpcRefusal.Generic, "Unknown request");
        try
        {
            RpcEnvelope.ReadRequest(body, rpc);
        }
        // Whatever a damaged body makes the reader throw, it is the sender's fault and answered as such.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            if (_unreadable.Pass(out var held))
                log.LogWarning(
                    "Unreadable {Rpc}: {Error}{Held}",
                    rpc.GetType().Name,
                    e.Message,
                    held > 0 ? $" ({held} more unreadable requests in the minute before)" : ""
                );
            return RpcEnvelope.Refusal(RpcRefusal.Generic, "Unreadable request");
        }
        try
        {
            // Requests of one player are answered one at a time, so that a save merges over the one before it;
            // other players' requests never wait for them, and a waiting request holds no thread.
            if (CallerOf(rpc, out var ended) is not { } player)
                await Answer(rpc, body, info, null, ended);
            else
            {
                var turn = TurnOf(player.Id);
                await turn.WaitAsync();
                try
                {
                    // A restore of the player's game may have ended the session while the request waited: it is
                    // then answered as ended, so that nothing it would write lands after the state was handed over.
                    var still = CallerOf(rpc, out var endedSince);
                    await Answer(rpc, body, info, still, endedSince);
                }
                finally
                {
                    turn.Release();
                }
            }
            return RpcEnvelope.Answer(rpc);
        }
        catch (RpcRefusal refusal)
        {
            return RpcEnvelope.Refusal(refusal.Code, refusal.Message);
        }
        catch (Exception e) when (e is MetaException or MessagePack.MessagePackSerializationException)
        {
            if (_unreadable.Pass(out var held))
                log.LogWarning(
                    "Unreadable {Rpc}: {Error}{Held}",
                    rpc.GetType().Name,
                    e.Message,
                    held > 0 ? $" ({held} more unreadable requests in the minute before)" : ""
                );
            return RpcEnvelope.Refusal(RpcRefusal.Generic, "Unreadable request");
        }
    }

    private SemaphoreSlim TurnOf(ulong playerId) => _players.GetOrAdd(playerId, _ => new SemaphoreSlim(1, 1));

    /// <summary>
    /// How long a restore waits for the turn of the player whose game it takes over. Two players restoring each
    /// other's games at once each hold their own turn; the bound ends that wait with a refusal, never a hang.
    /// </summary>
    public static readonly TimeSpan HandOverWait = TimeSpan.FromSeconds(10);

    // The look-up of a request's ticket: the handlers take the player it found. A ticket that names no player
    // is told apart when a later login ended its session.
    private StoredPlayer? CallerOf(IRpc rpc, out bool ended)
    {
        ended = false;
        if (rpc.GetRequest() is not TicketedRecord { ticket: { Length: > 0 } ticket })
            return null;
        if (store.PlayerOfTicket(ticket) is { } player)
            return player;
        ended = store.IsEndedTicket(ticket);
        return null;
    }

    private static IRpc? Create(int code, string route) =>
        route == Orvane.Schema.BillingService.Service.Route ? CreateBilling(code)
        : route == Orvane.Schema.RoyalLeagueService.Service.Route ? CreateLeague(code)
        : route.Length == 0 ? CreateGame(code)
        : null;

    private static IRpc? CreateBilling(int code) =>
        code switch
        {
            120 => new CREATE_PURCHASE(),
            121 => new COMPLETE_PURCHASE(),
            300 => new YOOKASSA_CREATE_PAYMENT(),
            301 => new YOOKASSA_VALIDATE_PAYMENT(),
            _ => null,
        };

    private static IRpc? CreateLeague(int code) =>
        code switch
        {
            130 => new Orvane.Schema.RoyalLeagueService.ROYAL_LEAGUE_JOIN(),
            131 => new Orvane.Schema.RoyalLeagueService.ROYAL_LEAGUE_UPDATE_PROGRESS(),
            132 => new Orvane.Schema.RoyalLeagueService.ROYAL_LEAGUE_GET_PROGRESS(),
            _ => null,
        };

    private static IRpc? CreateGame(int code) =>
        code switch
        {
            2 => new REGISTER_PLAYER(),
            3 => new LOGIN(),
            4 => new CHECK_CLIENT_VERSION(),
            5 => new FIND_SAVED_GAME(),
            100 => new SAVE_GAME(),
            102 => new SAVE_GAME_DIFF(),
            103 => new CHECK_SAVE_CHECKSUM(),
            110 => new ADD_CLIENT_IDENTIFIER(),
            111 => new RESTORE_GAME(),
            122 => new PENDINGS_SYNC(),
            141 => new GET_PROFILES(),
            150 => new GET_EVENTS_SCHEDULE(),
            160 => new GET_LOCATIONS_AVAILABILITY(),
            170 => new GET_PLAYER_LIKES(),
            _ => null,
        };

    // The caller is the player the request's ticket named, found once before; a request that needs one and names
    // none is refused, as a session ended by a login elsewhere when its ticket was one.
    private async Task Answer(
        IRpc rpc,
        byte[] body,
        RpcRequestInfo info,
        StoredPlayer? caller,
        bool endedSession = false
    )
    {
        StoredPlayer Caller() =>
            caller
            ?? throw (
                endedSession
                    ? new RpcRefusal(RpcRefusal.BadAuth, "Session ended: the player logged in on another device")
                    : new RpcRefusal(RpcRefusal.Generic, "Unauthorized: unknown session ticket")
            );
        switch (rpc)
        {
            case REGISTER_PLAYER r:
                await Register(r, info);
                break;
            case LOGIN r:
                await Login(r);
                break;
            case CHECK_CLIENT_VERSION r:
                CheckClientVersion(r, info);
                break;
            case FIND_SAVED_GAME r:
                FindSavedGame(r);
                break;
            case SAVE_GAME r:
                await SaveFull(r, info, Caller());
                break;
            case SAVE_GAME_DIFF r:
                await SaveDiff(r, body, info, Caller());
                break;
            case CHECK_SAVE_CHECKSUM r:
                CheckChecksum(r, Caller());
                break;
            case ADD_CLIENT_IDENTIFIER r:
                await AddIdentity(r, Caller());
                break;
            case RESTORE_GAME r:
                await Restore(r, Caller());
                break;
            case CREATE_PURCHASE r:
                await CreatePurchase(r, info, Caller());
                break;
            case COMPLETE_PURCHASE r:
                await payments.CompletePurchase(r, Caller().Id);
                break;
            case YOOKASSA_CREATE_PAYMENT r:
                await payments.CreateCardPayment(r, Caller().Id);
                break;
            case YOOKASSA_VALIDATE_PAYMENT r:
                await payments.ValidateCardPayment(r, Caller().Id);
                break;
            case PENDINGS_SYNC r:
                await SyncPendings(r, Caller());
                break;
            case GET_PROFILES r:
                Caller();
                Profiles(r, info.Now);
                break;
            case GET_EVENTS_SCHEDULE r:
                Caller();
                r.rsp.status = GetEventsScheduleStatus.Success;
                if (League?.ScheduledEvent(info.Now + League.ClockOffset) is { } season)
                    r.rsp.schedule.Add(season);
                if (Calendar is { } calendar)
                    lock (_calendar)
                        calendar.Fill(r.rsp, info.Now, League is null ? null : EnumActivityType.ROYAL_LEAGUE);
                break;
            case Orvane.Schema.RoyalLeagueService.IRpc when League is { } leagues:
                await leagues.AnswerAsync(rpc, Caller().Id, info.Now + leagues.ClockOffset);
                break;
            case GET_LOCATIONS_AVAILABILITY:
            case GET_PLAYER_LIKES:
                Caller();
                break;
        }
    }

    private async Task Register(REGISTER_PLAYER r, RpcRequestInfo info)
    {
        var player = await store.RegisterAsync(info.ClientVersion, info.Now);
        log.LogInformation("Registered player {Player}", player.Id);
        r.rsp.player_id = player.Id;
        r.rsp.ext_id = player.ExtId;
        r.rsp.reg_at = player.RegAt;
        r.rsp.public_id = player.PublicId;
    }

    private async Task Login(LOGIN r)
    {
        if (store.FindByExtId(r.req.ext_id) is not { } player)
        {
            r.rsp.status = EnumLoginStatus.PlayerNotFound;
            return;
        }
        r.rsp.status = EnumLoginStatus.Success;
        r.rsp.ticket = await store.OpenSessionAsync(player.Id);
        log.LogInformation("Player {Player} logged in", player.Id);
    }

    // A player id is public, so it proves nothing: it can neither be tied, looked up nor restored by.
    private static bool Unprovable(EnumClientIdentifier kind) => kind == EnumClientIdentifier.PLAYER_ID;

    private void FindSavedGame(FIND_SAVED_GAME r)
    {
        if (
            Unprovable(r.req.id_type)
            || store.IdentityOwner((int)r.req.id_type, r.req.id_value) is not { } owner
            || store.Find(owner) is not { } p
        )
        {
            r.rsp.status = FindSavedGameStatus.NotFound;
            return;
        }
        r.rsp.status = FindSavedGameStatus.NeedRestore;
        r.rsp.progress = new ServerGameSummary { other_player_id = p.Id, client_version = p.ClientVersion };
    }

    private async Task SaveFull(SAVE_GAME r, RpcRequestInfo info, StoredPlayer player)
    {
        if (Outdated(player, r.req.save_version, out var status))
        {
            r.rsp.status = status;
            return;
        }
        await store.SaveStateAsync(player.Id, Stamped(r.req.data, player), r.req.save_version, info.ClientVersion);
        Report(player, "full save", r.req.checksum, r.req.data);
        r.rsp.status = SaveGameStatus.Success;
    }

    private async Task SaveDiff(SAVE_GAME_DIFF r, byte[] body, RpcRequestInfo info, StoredPlayer player)
    {
        if (Outdated(player, r.req.save_version, out var status))
        {
            r.rsp.status = status;
            return;
        }
        if (store.LoadState(player.Id) is not { } stored)
        {
            // Without a base the delta cannot be applied; the client's next checksum check asks for a full save.
            r.rsp.status = SaveGameStatus.ChecksumNoMatch;
            return;
        }
        var present = KeyPresence.Parse(body)?.Items?.ElementAtOrDefault(1)?["d"];
        if (present == null)
            throw new RpcRefusal(RpcRefusal.Generic, "Delta without data");
        StateMerge.Apply(stored, r.req.data, present, r.req.removed_ids);
        await store.SaveStateAsync(player.Id, Stamped(stored, player), r.req.save_version, info.ClientVersion);
        Report(player, "delta save", r.req.checksum, stored);
        r.rsp.status = SaveGameStatus.Success;
    }

    /// <summary>How far a save's version may run ahead of the server's clock: a client's clock may be wrong by as much.</summary>
    public static readonly TimeSpan MaxSaveVersionAhead = TimeSpan.FromDays(30);

    // Saves are ordered by the client's version of them, its wall clock in milliseconds: the stored one again (a replay)
    // is answered as saved and changes nothing; an older one is refused, so that the client checks its state against
    // the stored one. A save without a version, from a client that keeps none, is stored as it comes until a
    // versioned one arrives, and is older than any after that. A version from far ahead of the server's clock is
    // refused, since it would make every later save older.
    private bool Outdated(StoredPlayer player, long version, out SaveGameStatus status)
    {
        status = SaveGameStatus.Success;
        // The wall clock, not the server's game clock, which tests and operators may move.
        if (version > DateTimeOffset.UtcNow.Add(MaxSaveVersionAhead).ToUnixTimeMilliseconds())
            throw new RpcRefusal(
                RpcRefusal.Generic,
                "save_version is ahead of the server's clock by more than " + MaxSaveVersionAhead.TotalDays + " days"
            );
        if (store.SaveVersion(player.Id) is not (> 0 and var stored) || version > stored)
            return false;
        if (version < stored)
        {
            status = SaveGameStatus.ChecksumNoMatch;
            log.LogInformation(
                "Player {Player}: save {Version} is older than the stored {Stored}",
                player.Id,
                version,
                stored
            );
        }
        return true;
    }

    // Either order of the rows is accepted: a full save keeps the client's order, a merged delta is in key order.
    private void CheckChecksum(CHECK_SAVE_CHECKSUM r, StoredPlayer player)
    {
        r.rsp.status =
            store.LoadState(player.Id) is { } stored && Checksums(stored).Contains(r.req.checksum)
                ? SaveGameStatus.ChecksumMatch
                : SaveGameStatus.ChecksumNoMatch;
    }

    private async Task AddIdentity(ADD_CLIENT_IDENTIFIER r, StoredPlayer player)
    {
        if (r.req.id_type == EnumClientIdentifier.NONE || Unprovable(r.req.id_type))
            r.rsp.status = AddClientIdentifierStatus.InvalidType;
        else if (string.IsNullOrEmpty(r.req.id_value))
            r.rsp.status = AddClientIdentifierStatus.InvalidValue;
        else if (store.IdentityOwner((int)r.req.id_type, r.req.id_value) is { } owner && owner != player.Id)
            r.rsp.status = AddClientIdentifierStatus.AlreadyExists;
        else
            r.rsp.status = await store.TieIdentityAsync((int)r.req.id_type, r.req.id_value, player.Id)
                ? AddClientIdentifierStatus.Success
                : AddClientIdentifierStatus.AlreadyExists;
    }

    private const int MaxPurchaseKey = 64;

    /// <summary>Registers a purchase before the store takes the money; a summary without a SKU is refused.</summary>
    private async Task CreatePurchase(CREATE_PURCHASE r, RpcRequestInfo info, StoredPlayer player)
    {
        if (string.IsNullOrEmpty(r.req.purchase.sku))
            throw new RpcRefusal(RpcRefusal.Generic, "A purchase needs its SKU");
        var key = r.req.purchase_key ?? "";
        if (key.Length > MaxPurchaseKey)
            throw new RpcRefusal(RpcRefusal.Generic, "A purchase key is at most " + MaxPurchaseKey + " characters");
        // A registration sent again (its answer was lost, or it was replayed) gets the payment it opened before.
        if (store.FindPaymentByKey(player.Id, key) is { } known)
        {
            (r.rsp.payment_id, r.rsp.payment_created_at) = known;
            return;
        }
        r.rsp.payment_id = await store.AddPaymentAsync(
            player.Id,
            r.req.purchase.sku,
            r.req.purchase.payment_source,
            info.Now,
            key
        );
        r.rsp.payment_created_at = info.Now;
        log.LogInformation(
            "Player {Player} opened payment {Payment} for {Sku}",
            player.Id,
            r.rsp.payment_id,
            r.req.purchase.sku
        );
    }

    /// <summary>
    /// Keeping one's data ties the identity to the caller, when it is free or already the caller's: an identity of
    /// another player is never moved by naming it, which would hand that player's sign-in to the caller. Otherwise the
    /// owner's game is handed over, and the caller's payments go to the owner with it.
    /// </summary>
    private async Task Restore(RESTORE_GAME r, StoredPlayer caller)
    {
        if (Unprovable(r.req.id_type))
        {
            r.rsp.status = RestoreGameStatus.InvalidIdType;
            return;
        }
        if (r.req.keep_my_data)
        {
            if (r.req.id_type == EnumClientIdentifier.NONE || string.IsNullOrEmpty(r.req.id_value))
            {
                r.rsp.status = RestoreGameStatus.InvalidIdValue;
                return;
            }
            if (!await store.TieIdentityAsync((int)r.req.id_type, r.req.id_value, caller.Id))
            {
                log.LogInformation(
                    "Player {Caller} may not keep an identity {Type} of another player",
                    caller.Id,
                    r.req.id_type
                );
                r.rsp.status = RestoreGameStatus.InvalidIdValue;
                return;
            }
            r.rsp.status = RestoreGameStatus.Success;
            r.rsp.state = Stamped(store.LoadState(caller.Id) ?? new DataGame(), caller);
            return;
        }
        var ownerId =
            r.req.id_type == EnumClientIdentifier.EXT_ID
                ? store.FindByExtId(r.req.id_value)?.Id
                : store.IdentityOwner((int)r.req.id_type, r.req.id_value);
        if (ownerId is not { } id || store.Find(id) is not { } owner || store.LoadState(id) is not { } state)
        {
            r.rsp.status = RestoreGameStatus.StateNotFound;
            return;
        }
        log.LogInformation("Player {Caller} restores the game of player {Owner}", caller.Id, owner.Id);
        // The caller's device plays the owner's game from now on: what it paid for, delivered or not, goes there, and
        // the owner's other devices are logged out, as the device's login as the owner would do moments later.
        if (caller.Id != owner.Id)
        {
            // In the owner's turn: a request of the owner's devices under way finishes first, and its save is in the
            // state read below; one still waiting finds its session ended. No save they were told is kept goes missing.
            var turn = TurnOf(owner.Id);
            if (!await turn.WaitAsync(HandOverWait))
                throw new RpcRefusal(RpcRefusal.Generic, "The game to restore is busy: try again");
            try
            {
                if (await store.HandOverAsync(caller.Id, owner.Id) is > 0 and var moved)
                    log.LogInformation(
                        "{Count} payment(s) of player {Caller} go to player {Owner}",
                        moved,
                        caller.Id,
                        owner.Id
                    );
                state = store.LoadState(owner.Id) ?? state;
            }
            finally
            {
                turn.Release();
            }
        }
        r.rsp.status = RestoreGameStatus.Success;
        r.rsp.state = Stamped(state, owner);
    }

    private async Task SyncPendings(PENDINGS_SYNC r, StoredPlayer player)
    {
        await store.AcknowledgeAsync(player.Id, r.req.received_ids);
        foreach (var pending in store.OpenPendings(player.Id))
        {
            var row = new DataPending
            {
                player_id = pending.PlayerId,
                id = pending.Id,
                status = EnumPendingStatus.Pending,
                ctime = pending.CreatedAt,
                purpose = pending.Purpose,
            };
            row.SetPayload(pending.Payload);
            r.rsp.pendings.Add(row);
        }
    }

    /// <summary>The most profiles one request may ask for: far above a league group, the most the game asks at once.</summary>
    public const int MaxProfiles = 200;

    private void Profiles(GET_PROFILES r, long now)
    {
        if (r.req.player_ids.Count > MaxProfiles)
            throw new RpcRefusal(RpcRefusal.Generic, "GET_PROFILES takes at most " + MaxProfiles + " player_ids");
        foreach (var id in r.req.player_ids)
            if (League?.RivalProfile(id, now + League.ClockOffset) is { } rival)
                r.rsp.profiles.Add(rival);
            else if (store.Find(id) is { } p)
                r.rsp.profiles.Add(
                    (store.LoadState(id)?.player_profile ?? default) with
                    {
                        player_id = p.Id,
                        public_id = p.PublicId,
                    }
                );
    }

    // The stored game always names its owner, whatever the client sent.
    private static DataGame Stamped(DataGame state, StoredPlayer player)
    {
        state.ext_id = player.ExtId;
        state.player.id = player.Id;
        return state;
    }

    private static uint[] Checksums(DataGame state)
    {
        var asStored = MetaDataUtils.CalcHash(state);
        StateMerge.SortRows(state);
        return [asStored, MetaDataUtils.CalcHash(state)];
    }

    /// <summary>How many saves left a stored state whose checksum is not the one the client sent.</summary>
    public int ChecksumMismatches => _checksumMismatches;

    private int _checksumMismatches;

    private void Report(StoredPlayer player, string kind, uint checksum, DataGame state)
    {
        if (Checksums(state).Contains(checksum))
        {
            log.LogInformation("Player {Player}: {Kind}, checksum {Checksum} matches", player.Id, kind, checksum);
            return;
        }
        Interlocked.Increment(ref _checksumMismatches);
        if (_mismatches.Pass(out var held))
            log.LogWarning(
                "Player {Player}: {Kind}, checksum {Checksum} differs from the stored state{Held}",
                player.Id,
                kind,
                checksum,
                held > 0 ? $" ({held} more in the minute before)" : ""
            );
    }

    private void CheckClientVersion(CHECK_CLIENT_VERSION r, RpcRequestInfo info)
    {
        if (
            Recommendation is not { } recommended
            || ClientRecommendation.Code(info.ClientVersion) >= recommended.Code()
        )
        {
            r.rsp.status = CheckClientVersionStatus.UpToDate;
            return;
        }
        r.rsp.status = CheckClientVersionStatus.CanUpdate;
        r.rsp.rec_version = recommended.Code();
        r.rsp.hard_percent = recommended.HardPercent;
    }
}
