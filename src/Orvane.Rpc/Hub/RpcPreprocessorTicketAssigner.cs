using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Rpc;

/// <summary>Puts the session ticket on every request that asks for it, and fails the call when there is no session.</summary>
public sealed class RpcPreprocessorTicketAssigner(ISessionTicketProvider? ticketProvider) : IRpcPreprocessor
{
    private readonly ISessionTicketProvider? _ticketProvider = ticketProvider;

    public async Task Preprocess(IRpc rpc, CancellationToken cancellationToken)
    {
        if (_ticketProvider is null)
            throw new InvalidOperationException("ISessionTicketProvider is not set");
        if (rpc.GetRequest() is not ITicketHolder holder || !Ticket.IsAuto(holder.GetTicket()))
            return;
        var ticket = await _ticketProvider.TryGetSessionTicket(CancellationToken.None);
        if (string.IsNullOrEmpty(ticket))
            rpc.SetError(new RpcClientError(ClientErrors.Exception, "No session ticket"));
        else
            holder.SetTicket(ticket);
    }
}
