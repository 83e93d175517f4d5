/*
 * Sends requests to a running dev server more than once and checks both the answer and what the
 * server's store holds afterwards. Saves are told apart by the save_version they carry and
 * purchases by their purchase_key, so the tests choose those values themselves and reuse them on
 * purpose. Tests that act as a player run Hub.Startup first, because it gives the client its
 * player id and leaves a first versioned save on the server. Expected versions are therefore
 * counted from the stored one. The last test leaves the client out and posts raw HTTP, to control
 * how the body is framed.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Orvane.Core;
using Orvane.Rpc;
using Orvane.Schema;
using Orvane.Schema.BillingService;
using Orvane.Schema.GameService;

namespace Orvane.DevServer.Tests;

/// <summary>Requests sent again, as a replay or a client whose answer was lost would: nothing is done twice or undone.</summary>
[Collection("dev server")]
public class ReplayedRequestTests
{
    /// <summary>
    /// The profile name marks the save: reading it back from the store tells which request was
    /// written last.
    /// </summary>
    private static SAVE_GAME Save(string name, long version)
    {
        var rpc = new SAVE_GAME();
        rpc.req.data.player_profile.name = name;
        rpc.req.save_version = version;
        return rpc;
    }

    /// <summary>
    /// Hub.Call returns true when the call failed, so Assert.False here demands an answer. A save
    /// the server turns down for its version still passes, since that refusal is a status inside a
    /// normal answer.
    /// </summary>
    private static async Task<SaveGameStatus> Send(ClientGame client, SAVE_GAME rpc)
    {
        Assert.False(await client.Hub.Call(rpc, default), rpc.GetError()?.ToString());
        return rpc.rsp.status;
    }

    [Fact]
    public async Task A_replayed_older_save_an_unversioned_one_or_one_from_far_ahead_never_overwrites_a_newer_one()
    {
        await using var f = await ServerFixture.StartAsync();
        using var client = new ClientGame(f.ClientFolder("a"), f.Server.Gateway, "device-a");
        await client.Hub.Startup();
        var id = client.Controller.PlayerId;
        string Stored() => f.Server.Store.LoadState(id)!.player_profile.name;
        // Above the version of the client's own first save.
        var at = f.Server.Store.SaveVersion(id);
        // A version above zero shows that startup has already stored a versioned save, which the
        // offsets below build on.
        Assert.True(at > 0);

        // The offsets keep a strict order, at + 1000 before at + 2000, and must stay small: a
        // version too far ahead of the clock is refused outright, as the long.MaxValue case below
        // shows.
        var older = Save("older", at + 1000);
        var newer = Save("newer", at + 2000);
        Assert.Equal(SaveGameStatus.Success, await Send(client, older));
        Assert.Equal(SaveGameStatus.Success, await Send(client, newer));

        // The older save again is refused; the newer one again is answered as saved; neither changes the state.
        Assert.Equal(SaveGameStatus.ChecksumNoMatch, await Send(client, older));
        Assert.Equal("newer", Stored());
        Assert.Equal(SaveGameStatus.Success, await Send(client, newer));
        Assert.Equal("newer", Stored());
        Assert.Equal(at + 2000, f.Server.Store.SaveVersion(id));

        // An older delta is refused as well.
        var delta = new SAVE_GAME_DIFF();
        // This lies between the two full saves: above at + 1000 but below the stored at + 2000.
        // The refusal shows that a delta is compared with the same stored version as a full save.
        delta.req.save_version = at + 1500;
        Assert.False(await client.Hub.Call(delta, default));
        Assert.Equal(SaveGameStatus.ChecksumNoMatch, delta.rsp.status);

        // Once a versioned save is stored, one without a version is older than it; one from far ahead of the
        // clock, which would make every later save older, is refused and changes nothing.
        foreach (var unversioned in new long[] { 0, -1, long.MinValue })
            Assert.Equal(SaveGameStatus.ChecksumNoMatch, await Send(client, Save("unversioned", unversioned)));
        var ahead = Save("ahead", long.MaxValue);
        // Here true is expected: this refusal comes as an error of the call that names the field,
        // not as a status like the ones above, so Send can't be used.
        Assert.True(await client.Hub.Call(ahead, default));
        Assert.Contains("save_version", ahead.GetError()?.ToString());
        Assert.Equal("newer", Stored());
        Assert.Equal(at + 2000, f.Server.Store.SaveVersion(id));
        // Had the refused save raised the stored version to long.MaxValue, at + 3000 would now
        // count as older and be turned down.
        Assert.Equal(SaveGameStatus.Success, await Send(client, Save("next", at + 3000)));
        Assert.Equal("next", Stored());
    }

    [Fact]
    public async Task A_game_that_keeps_no_version_is_stored_as_it_comes_until_a_versioned_save_arrives()
    {
        await using var f = await ServerFixture.StartAsync();
        using var client = new ClientGame(f.ClientFolder("a"), f.Server.Gateway, "device-a");
        await client.Hub.Startup();
        var id = client.Controller.PlayerId;
        // Startup has left a version above zero, against which a save with version 0 would be
        // refused. Setting the column back to 0 directly in the database puts the player where no
        // versioned save has arrived.
        using (var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + f.Database))
        {
            db.Open();
            using var reset = db.CreateCommand();
            reset.CommandText = "UPDATE players SET save_version = 0";
            reset.ExecuteNonQuery();
        }
        Assert.Equal(SaveGameStatus.Success, await Send(client, Save("first", 0)));
        // Version 0 against a stored 0 is accepted again and overwrites, so the equal version does
        // not make the second save pass for a repeat of the first.
        Assert.Equal(SaveGameStatus.Success, await Send(client, Save("second", 0)));
        Assert.Equal("second", f.Server.Store.LoadState(id)!.player_profile.name);
    }

    [Fact]
    public async Task The_client_stamps_its_full_and_delta_saves_with_growing_versions()
    {
        await using var f = await ServerFixture.StartAsync();
        var random = new Random(3);
        using var client = new ClientGame(f.ClientFolder("a"), f.Server.Gateway, "device-a");
        client.Play.Mutate(random);
        await client.Hub.Startup();
        var id = client.Controller.PlayerId;
        // The list starts with the version of the startup save, so the first delta is also
        // compared with a full save.
        var versions = new List<long> { f.Server.Store.SaveVersion(id) };
        foreach (var mode in new[] { RemoteSaveMode.Diff, RemoteSaveMode.Diff, RemoteSaveMode.Full })
        {
            // A change before each save gives even a delta something to send.
            client.Play.Mutate(random);
            var saved = await client.Hub.SaveGameRemote(mode);
            Assert.True(saved.IsOk(), saved.ToString());
            versions.Add(f.Server.Store.SaveVersion(id));
        }
        Assert.True(versions[0] > 0, string.Join(", ", versions));
        // Four versions give three comparisons. Each must be strictly greater, because an equal
        // one could not be told from a repeated save.
        for (var i = 1; i < versions.Count; i++)
            Assert.True(versions[i] > versions[i - 1], string.Join(", ", versions));
    }

    private static CREATE_PURCHASE Registration(string key)
    {
        var rpc = new CREATE_PURCHASE();
        rpc.req.purchase = new PurchaseData { sku = "gems_small", payment_source = EnumPaymentSource.Debug };
        rpc.req.purchase_key = key;
        return rpc;
    }

    [Fact]
    public async Task A_purchase_registered_twice_with_its_key_opens_one_payment()
    {
        await using var f = await ServerFixture.StartAsync();
        using var client = new ClientGame(f.ClientFolder("buyer"), f.Server.Gateway, "device-p");
        client.Hub.AddHttpAuthApi<BillingServiceApi>(5);
        await client.Hub.Startup();

        // Returns the creation time along with the id, so a repeat has to give back the first
        // payment's own data and not just a matching number.
        async Task<(ulong, long)> Register(CREATE_PURCHASE rpc)
        {
            Assert.False(await client.Hub.Call(rpc, default), rpc.GetError()?.ToString());
            return (rpc.rsp.payment_id, rpc.rsp.payment_created_at);
        }
        var first = await Register(Registration("key-1"));
        Assert.Equal(first, await Register(Registration("key-1")));
        var other = await Register(Registration("key-2"));
        Assert.NotEqual(first.Item1, other.Item1);
        // The payment of key-2 is the newest so far, so the id after it must still be unused.
        Assert.Null(f.Server.Store.FindPayment(other.Item1 + 1));

        // Without a key, as from an older client, each registration is a payment of its own.
        var a = await Register(Registration(""));
        var b = await Register(Registration(""));
        Assert.NotEqual(a.Item1, b.Item1);

        // A key of 65 characters is refused with a server error, not shortened. A shortened key
        // could match another purchase's key.
        var tooLong = Registration(new string('k', 65));
        Assert.True(await client.Hub.Call(tooLong, default));
        Assert.IsType<RpcServerError>(tooLong.GetError());
    }

    [Fact]
    public async Task A_store_report_larger_than_the_route_takes_is_refused_before_it_is_read_whole()
    {
        await using var f = await ServerFixture.StartAsync();
        using var http = new HttpClient();
        // The spaces go before the closing brace, so the body remains valid JSON and its size is
        // the only thing that sets it apart.
        var padding = new string(' ', 100_000);
        // Without chunking, the Content-Length header announces the size up front. With chunking
        // no length is sent, so the limit has to hold while the body is being read.
        foreach (var chunked in new[] { false, true })
        {
            var json = "{\"developer_payload\":\"x\",\"product_id\":\"gems_small\",\"paid\":true" + padding + "}";
            using var request = new HttpRequestMessage(HttpMethod.Post, f.Server.Address + "/dev/store/purchase");
            request.Content = chunked
                ? new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(json)))
                : new StringContent(json, Encoding.UTF8);
            // StringContent sets text/plain by itself and StreamContent sets no type, so both are
            // given the same one here.
            request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse("application/json");
            if (chunked)
                request.Headers.TransferEncodingChunked = true;
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", f.Server.DeveloperToken);
            using var answer = await http.SendAsync(request);
            Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
            Assert.Contains("larger than", await answer.Content.ReadAsStringAsync());
        }
    }
}
