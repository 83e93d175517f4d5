using Orvane.Core;
using Orvane.Game.Accounts;
using Orvane.Schema;

namespace Orvane.Game.Absent;

/// <summary>The player's e-mail addresses are not kept in this build: an account's address is dropped, and said so.</summary>
public sealed class AbsentAccountEmails : IAccountEmails
{
    public void RegisterNewEmail(EnumEmailSource source, string email) =>
        Log.Info(
            string.Format(
                "E-mail addresses are not kept in this build; the {0} account's address is not stored",
                source
            )
        );
}
