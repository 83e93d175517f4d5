using Orvane.Core;
using Orvane.Game.Accounts;
using Orvane.Game.PlayerSettings;
using Orvane.Schema;

namespace Orvane.Game.Absent;

/// <summary>
/// The player's e-mail addresses are not kept in this build: an address, from an account or typed in, is dropped
/// and said so, and none is ever known.
/// </summary>
public sealed class AbsentAccountEmails : IAccountEmails, IEmailProvider
{
    public const string NotKept = "E-mail addresses are not kept in this build; the {0} address is not stored";

    // Nothing is ever registered, so nobody is ever told of an address.
    public event Action<EnumEmailSource, string>? OnEmailRegistered
    {
        add { }
        remove { }
    }

    public (EnumEmailSource Source, string Email) GetAnyEmail() => (EnumEmailSource.ManualInput, "");

    public void RegisterNewEmail(EnumEmailSource source, string email) => Log.Info(string.Format(NotKept, source));
}
