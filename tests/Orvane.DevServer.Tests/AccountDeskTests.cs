/*
 * Drives the test sign-in and the support desk of a running dev server through real HTTP requests.
 * Each test starts its own ServerFixture, builds its posts with Developer and reads successful
 * answers with Json. Signing in needs the developer token and returns an access token, which the
 * user info address then accepts in its Authorization header. Tickets go through filing,
 * answering, counting and listing in that order, since each step depends on what the server stored
 * in the one before.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;

namespace Orvane.DevServer.Tests;

/// <summary>The test sign-in and the support desk, over HTTP as the client's test forms call them.</summary>
[Collection("dev server")]
public class AccountDeskTests
{
    private static readonly HttpClient Http = new();

    /// <summary>
    /// A null token means the server's own developer token, so only a test of refusal has to pass
    /// one.
    /// </summary>
    private static HttpRequestMessage Developer(ServerFixture f, string path, object body, string? token = null)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, f.Server.Address + path)
        {
            Content = JsonContent.Create(body),
        };
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token ?? f.Server.DeveloperToken);
        return request;
    }

    /// <summary>
    /// The status is checked before the body is read, so a refused request fails on its status and
    /// not on a later missing property.
    /// </summary>
    private static async Task<JsonElement> Json(HttpResponseMessage response)
    {
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return await response.Content.ReadFromJsonAsync<JsonElement>();
    }

    [Fact]
    public async Task A_test_user_gets_the_same_account_every_time_and_its_token_answers_the_user_info_in_a_header()
    {
        await using var f = await ServerFixture.StartAsync();
        var first = await Json(
            await Http.SendAsync(Developer(f, AccountDesk.SignInPath, new { provider = "vk", user = "ada" }))
        );
        var again = await Json(
            await Http.SendAsync(Developer(f, AccountDesk.SignInPath, new { provider = "vk", user = "ada" }))
        );
        var google = await Json(
            await Http.SendAsync(Developer(f, AccountDesk.SignInPath, new { provider = "google", user = "ada" }))
        );

        // Signing in again keeps the user ID but issues a new access token, as the NotEqual below
        // shows.
        Assert.Equal(first.GetProperty("user_id").GetString(), again.GetProperty("user_id").GetString());
        Assert.Equal("ada.vk@signin.test", first.GetProperty("email").GetString());
        // The ID has a shape for each provider: nine digits without a leading zero for vk, and 21
        // digits starting with 1 for google.
        Assert.Matches("^[1-9][0-9]{8}$", first.GetProperty("user_id").GetString());
        Assert.Matches("^1[0-9]{20}$", google.GetProperty("user_id").GetString());
        Assert.NotEqual(first.GetProperty("access_token").GetString(), again.GetProperty("access_token").GetString());
        // The same on another server: the account depends on the test user alone.
        Assert.Equal(AccountDesk.Account("vk", "ada")!.UserId, first.GetProperty("user_id").GetString());

        // This request carries the access token from the sign-in, not the developer token, and
        // must return the account that the token was issued for.
        var info = new HttpRequestMessage(HttpMethod.Get, f.Server.Address + AccountDesk.UserInfoPath);
        info.Headers.Authorization = new AuthenticationHeaderValue(
            "Bearer",
            google.GetProperty("access_token").GetString()
        );
        var user = await Json(await Http.SendAsync(info));
        Assert.Equal(google.GetProperty("user_id").GetString(), user.GetProperty("id").GetString());
        Assert.Equal("ada.google@signin.test", user.GetProperty("email").GetString());

        // A token in the address is not read.
        var query = await Http.GetAsync(
            f.Server.Address + AccountDesk.UserInfoPath + "?access_token=" + google.GetProperty("access_token")
        );
        // The address carried a token that had just worked in the header, so the refusal comes
        // from where it was placed, not from its value.
        Assert.Equal(HttpStatusCode.Unauthorized, query.StatusCode);
    }

    /// <summary>
    /// The first case pairs a valid user with a wrong token and gets 401. The others use the right
    /// token and get 400 for the provider or the name: an unknown provider, a capital letter, an
    /// empty name, a hyphen and an overlong name.
    /// </summary>
    [Theory]
    [InlineData("vk", "ada", "wrong", HttpStatusCode.Unauthorized)]
    [InlineData("apple", "ada", null, HttpStatusCode.BadRequest)]
    [InlineData("vk", "Ada", null, HttpStatusCode.BadRequest)]
    [InlineData("vk", "", null, HttpStatusCode.BadRequest)]
    [InlineData("google", "a-b", null, HttpStatusCode.BadRequest)]
    [InlineData("google", "aaaaaaaaaaaaaaaaaaaaaaaaa", null, HttpStatusCode.BadRequest)]
    public async Task A_sign_in_of_no_test_user_or_without_the_developer_token_is_refused(
        string provider,
        string user,
        string? token,
        HttpStatusCode status
    )
    {
        await using var f = await ServerFixture.StartAsync();
        var response = await Http.SendAsync(Developer(f, AccountDesk.SignInPath, new { provider, user }, token));
        Assert.Equal(status, response.StatusCode);
        // The user info address must also refuse a bearer token that no sign-in issued.
        var forged = new HttpRequestMessage(HttpMethod.Get, f.Server.Address + AccountDesk.UserInfoPath);
        forged.Headers.Authorization = new AuthenticationHeaderValue("Bearer", "not-issued");
        Assert.Equal(HttpStatusCode.Unauthorized, (await Http.SendAsync(forged)).StatusCode);
    }

    [Fact]
    public async Task A_ticket_is_filed_answered_counted_unread_and_read_once_listed()
    {
        await using var f = await ServerFixture.StartAsync();
        var filed = await Json(
            await Http.SendAsync(
                Developer(f, AccountDesk.NewTicketPath, new { player = "P1", text = "  My harbour vanished  " })
            )
        );
        // The text is stored without its outer spaces, and text of spaces alone is refused with
        // 400 below.
        Assert.Equal("My harbour vanished", filed.GetProperty("text").GetString());
        Assert.Equal(
            HttpStatusCode.BadRequest,
            (
                await Http.SendAsync(Developer(f, AccountDesk.NewTicketPath, new { player = "P1", text = " " }))
            ).StatusCode
        );
        // Counts through the server on every call, so each check sees the effect of the request
        // before it.
        async Task<int> Unread(string player) =>
            (await Json(await Http.SendAsync(Developer(f, AccountDesk.UnreadPath, new { player }))))
                .GetProperty("unread")
                .GetInt32();
        // A ticket just filed counts as nothing unread; the count rises only when an answer
        // arrives.
        Assert.Equal(0, await Unread("P1"));

        var id = filed.GetProperty("id").GetInt64();
        Assert.Equal(
            HttpStatusCode.OK,
            (
                await Http.SendAsync(Developer(f, AccountDesk.AnswerPath, new { ticket = id, answer = "Found it" }))
            ).StatusCode
        );
        // Only one ticket exists, so id + 9 matches none and the answer must be refused with 404.
        // It must not add to the unread count either, which stays at 1 below.
        Assert.Equal(
            HttpStatusCode.NotFound,
            (
                await Http.SendAsync(Developer(f, AccountDesk.AnswerPath, new { ticket = id + 9, answer = "?" }))
            ).StatusCode
        );
        // The count belongs to one player: the answer to P1 does not show for P2.
        Assert.Equal((1, 0), (await Unread("P1"), await Unread("P2")));

        // With mark_read set, the listing returns the answer and also clears it from the unread
        // count, which is 0 afterwards.
        var listed = await Json(
            await Http.SendAsync(Developer(f, AccountDesk.TicketsPath, new { player = "P1", mark_read = true }))
        );
        var ticket = Assert.Single(listed.GetProperty("tickets").EnumerateArray());
        Assert.Equal("Found it", ticket.GetProperty("answer").GetString());
        Assert.Equal(0, await Unread("P1"));
        // The support team's list holds every player's tickets, and it survives a restart of the server.
        await f.RestartServer();
        // f.Server is read again after the restart, so the ticket has to come from storage.
        Assert.Single(f.Server.Accounts.AllTickets());
    }
}
