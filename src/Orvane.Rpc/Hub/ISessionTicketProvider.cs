namespace Orvane.Rpc;

/// <summary>Gives the current session ticket, or the empty text when there is no session.</summary>
public interface ISessionTicketProvider
{
    Task<string> TryGetSessionTicket(CancellationToken ct);
}
