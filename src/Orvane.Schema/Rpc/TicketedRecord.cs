using Orvane.Records;

namespace Orvane.Schema;

/// <summary>A record that carries the session ticket; in a request an empty ticket asks for the current session's.</summary>
public interface ITicketHolder
{
    string GetTicket();

    void SetTicket(string ticket);
}

/// <summary>The base of every RPC record whose first field is the session ticket.</summary>
[Record(Registered = false)]
public partial class TicketedRecord : ITicketHolder
{
    [WireKey("t")]
    public string ticket = "";

    public string GetTicket() => ticket;

    public void SetTicket(string ticket) => this.ticket = ticket;
}
