using System.Net.Http.Json;
using System.Text.Json;
using Orvane.Core;
using Orvane.Engine;

namespace Orvane.Game.Payments.TestForms;

/// <summary>
/// The local game server as the test payment forms reach it: the test store reports the purchases it took on a
/// developer route, with the server's developer token, and the card form answers the server's own confirmation page.
/// Only addresses of that server are ever called.
/// </summary>
public sealed class TestPaymentServer(string gateway, string developerToken)
{
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };
    private static readonly TaggedLogger _log = new("TestPaymentServer", true);

    /// <summary>The server's base address, taken from its gateway; empty when the gateway is not an address.</summary>
    public string Address { get; } =
        Uri.TryCreate(gateway, UriKind.Absolute, out var uri) ? uri.GetLeftPart(UriPartial.Authority) : "";

    /// <summary>
    /// Reports a paid or cancelled store purchase: the server's invoice id, or why there is none: the server refused
    /// the report, or it gave no answer, when it may or may not have taken it.
    /// </summary>
    public async Task<StorePurchaseReply> ReportStorePurchase(
        string developerPayload,
        string productId,
        bool paid,
        CancellationToken token
    )
    {
        if (Address.Length == 0)
            return StorePurchaseReply.Refused;
        if (developerToken.Length == 0)
        {
            _log.Warn(
                "The test store reports purchases with the local server's developer token: set SERVER_DEVELOPER_TOKEN"
            );
            return StorePurchaseReply.Refused;
        }
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, Address + "/dev/store/purchase")
            {
                Content = JsonContent.Create(
                    new StorePurchaseReport
                    {
                        developer_payload = developerPayload,
                        product_id = productId,
                        paid = paid,
                    },
                    options: Json
                ),
            };
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue(
                "Bearer",
                developerToken
            );
            using var response = await LoopAnswer.Of(Http.SendAsync(request, token));
            if (!response.IsSuccessStatusCode)
            {
                _log.Warn(
                    string.Format(
                        "The local server refused the store purchase: {0}{1}",
                        (int)response.StatusCode,
                        response.StatusCode == System.Net.HttpStatusCode.Unauthorized
                            ? " (SERVER_DEVELOPER_TOKEN is not its developer token)"
                            : ""
                    )
                );
                return StorePurchaseReply.Refused;
            }
            return
                await LoopAnswer.Of(response.Content.ReadFromJsonAsync<StorePurchaseAnswer>(Json, token)) is { } invoice
                ? new StorePurchaseReply(invoice, false)
                : StorePurchaseReply.Unanswered;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException)
        {
            _log.Warn("The local server did not answer the store purchase: " + e.Message);
            return StorePurchaseReply.Unanswered;
        }
    }

    /// <summary>Answers the server's confirmation page; false when the page is not this server's or it refused.</summary>
    public async Task<bool> AnswerConfirmation(string confirmationUrl, bool paid, CancellationToken token)
    {
        if (!IsOwnPage(confirmationUrl))
        {
            _log.Warn("A confirmation page of another host is not opened by the test form");
            return false;
        }
        try
        {
            var separator = confirmationUrl.Contains('?') ? "&" : "?";
            using var response = await LoopAnswer.Of(
                Http.PostAsync(confirmationUrl + separator + "answer=" + (paid ? "pay" : "cancel"), null, token)
            );
            return response.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            _log.Warn("The local server did not answer the confirmation: " + e.Message);
            return false;
        }
    }

    public bool IsOwnPage(string url) =>
        Address.Length > 0
        && Uri.TryCreate(url, UriKind.Absolute, out var page)
        && page.GetLeftPart(UriPartial.Authority) == Address;

    public sealed class StorePurchaseReport
    {
        public string developer_payload = "";
        public string product_id = "";
        public bool paid;
    }

    /// <summary>The server's answer to a store purchase's report: its invoice, or none, refused or unanswered.</summary>
    public sealed record StorePurchaseReply(StorePurchaseAnswer? Paid, bool WasRefused)
    {
        public static readonly StorePurchaseReply Refused = new(null, true);
        public static readonly StorePurchaseReply Unanswered = new(null, false);
    }

    public sealed class StorePurchaseAnswer
    {
        public string invoice_id = "";
        public string purchase_id = "";
    }
}
