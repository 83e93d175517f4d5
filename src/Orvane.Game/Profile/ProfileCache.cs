using Orvane.Engine;
using Orvane.Rpc;
using Orvane.Schema.GameService;

namespace Orvane.Game.Profile;

/// <summary>Other players' profiles, asked from the server once and kept for the life of the game layer.</summary>
public sealed class ProfileCache(IServerIdentity serverIdentity, IProfileManager profileManager, RPCCaller? rpcCaller)
    : IDisposable
{
    private readonly CancellationTokenSource _cancellationTokenSource = new();
    private readonly Dictionary<ulong, PlayerProfile> _id2Profile = [];

    /// <summary>The profiles of the ids; the ids served from memory are taken out of the list.</summary>
    public async Task<Dictionary<ulong, PlayerProfile>> GetProfiles(List<ulong> ids)
    {
        var result = new Dictionary<ulong, PlayerProfile>();
        for (var i = ids.Count - 1; i >= 0; i--)
        {
            if (!_id2Profile.TryGetValue(ids[i], out var cached))
                continue;
            result[ids[i]] = ids[i] == serverIdentity.PlayerId ? profileManager.MyProfile : cached;
            ids.RemoveAt(i);
        }
        foreach (var data in await Ask(ids))
        {
            var profile = new PlayerProfile();
            profile.Load(data);
            result[data.player_id] = profile;
            _id2Profile[data.player_id] = profile;
        }
        return result;
    }

    /// <summary>
    /// Asks the server again for profiles known to be behind, such as a league rival whose standing already passed the
    /// best season its profile holds. A cached profile takes the answer in place, so every view bound to it follows.
    /// </summary>
    public async Task Refresh(List<ulong> ids)
    {
        foreach (var data in await Ask(ids))
        {
            if (data.player_id == serverIdentity.PlayerId)
                continue;
            if (_id2Profile.TryGetValue(data.player_id, out var cached))
                cached.Load(data);
            else
            {
                var profile = new PlayerProfile();
                profile.Load(data);
                _id2Profile[data.player_id] = profile;
            }
        }
    }

    private async Task<List<Orvane.Schema.DataProfile>> Ask(List<ulong> ids)
    {
        // Every id served from memory asks nothing of the server.
        if (rpcCaller is null || ids.Count == 0)
            return [];
        var token = _cancellationTokenSource.Token;
        var rpc = new GET_PROFILES();
        rpc.req.player_ids = ids;
        while (true)
        {
            var (failed, cancelled) = await rpcCaller.Call(rpc, token);
            if (token.IsCancellationRequested)
                return [];
            if (!failed || cancelled)
                break;
            // A failing server is asked again each frame, under the call's own retries, until it answers.
            try
            {
                if (World.Current is { } world)
                    await world.Waits.NextFrame(token);
            }
            catch (OperationCanceledException)
            {
                return [];
            }
        }
        return rpc.rsp.profiles;
    }

    public void Dispose()
    {
        _cancellationTokenSource.Cancel();
        _cancellationTokenSource.Dispose();
    }
}
