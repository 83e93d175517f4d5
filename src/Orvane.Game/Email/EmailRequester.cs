using Orvane.Core;
using Orvane.Engine;
using Orvane.Schema;

namespace Orvane.Game.Email;

/// <summary>Asks the player for an e-mail address in a dialog; the outcome says whether one was given, where from and which.</summary>
public interface IEmailDialogService
{
    Task<(bool Confirmed, EnumEmailSource Source, string Email)> RequestEmailAsync(CancellationToken token);
}

/// <summary>Finds an e-mail address for a flow that needs one, such as a card payment: the stored one, or a new one asked for.</summary>
public interface IEmailRequester
{
    Task<(bool Ok, string Email)> RequestEmailAsync(CancellationToken cancellationToken, bool useCached);
}

/// <summary>Gives the stored address when it may, else asks through the dialog and registers an address typed in there.</summary>
public sealed class EmailRequester : IEmailRequester
{
    private static readonly MergeTaggedLogger _logger = new("EmailRequester", true);

    private readonly IEmailProvider _emailProvider;
    private readonly IEmailDialogService? _dialogService;

    public EmailRequester(IEmailProvider emailProvider, IEmailDialogService? dialogService)
    {
        ArgumentNullException.ThrowIfNull(emailProvider);
        _emailProvider = emailProvider;
        _dialogService = dialogService;
    }

    public async Task<(bool Ok, string Email)> RequestEmailAsync(CancellationToken cancellationToken, bool useCached)
    {
        var existing = _emailProvider.GetAnyEmail().Email;
        var existingValid = !string.IsNullOrEmpty(existing) && existing.IsValidEmail();
        if (useCached && existingValid)
            return (true, existing);
        if (_dialogService is null)
        {
            _logger.Error("Dialog service is not available");
            return (false, "");
        }
        try
        {
            var (cancelled, result) = await _dialogService.RequestEmailAsync(cancellationToken).SuppressCancellation();
            if (cancelled)
                return (false, "");
            var (confirmed, source, email) = result;
            if (confirmed && !string.IsNullOrWhiteSpace(email) && email.IsValidEmail())
            {
                if (source == EnumEmailSource.ManualInput)
                    _emailProvider.RegisterNewEmail(EnumEmailSource.ManualInput, email);
                return (true, email);
            }
            return existingValid ? (true, existing) : (false, email ?? "");
        }
        catch (Exception e)
        {
            _logger.Error("Error during email prompt: " + e.Message);
            return (false, "");
        }
    }
}
