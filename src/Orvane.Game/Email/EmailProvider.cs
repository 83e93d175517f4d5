using Orvane.Core;
using Orvane.Game.Accounts;
using Orvane.Game.Analytics;
using Orvane.Schema;

namespace Orvane.Game.Email;

/// <summary>
/// The player's addresses as the game uses them: registered from sign-in or typed in, the newest offered to the
/// payment, support and settings code, and a flag in every rich analytics event telling whether one is known.
/// </summary>
public class EmailProvider : IEmailProvider, IAccountEmails, IAnalyticsDataProvider
{
    private readonly IEmailStorage _storage;
    private readonly ITimeProvider? _timeProvider;

    public EmailProvider(IEmailStorage storage, ITimeProvider? timeProvider)
    {
        ArgumentNullException.ThrowIfNull(storage);
        _storage = storage;
        _timeProvider = timeProvider;
    }

    public event Action<EnumEmailSource, string>? OnEmailRegistered;

    public virtual void RegisterNewEmail(EnumEmailSource source, string email)
    {
        var time = _timeProvider?.CurrentTimeStamp ?? 0;
        _storage.AddNew(source, email, time);
        // The store drops an address it finds invalid; only an address it kept is news to the listeners.
        if (_storage.TryGet(source, out var stored) && stored == (email ?? "").WithoutBlanks())
            OnEmailRegistered?.Invoke(source, email!);
    }

    public virtual bool TryGetEmail(EnumEmailSource source, out string email) => _storage.TryGet(source, out email);

    public virtual (EnumEmailSource Source, string Email) GetAnyEmail()
    {
        var item = _storage.TryGetAny();
        return string.IsNullOrEmpty(item.Email) ? (EnumEmailSource.ManualInput, "") : (item.Source, item.Email);
    }

    public virtual void HandleEvent(AnalyticsEvent e)
    {
        if (e is AnalyticsRichEvent rich)
            rich.is_email_filled = (GetAnyEmail().Email.Length > 0).ToByte();
    }
}
