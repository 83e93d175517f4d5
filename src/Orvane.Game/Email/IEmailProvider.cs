using Orvane.Schema;

namespace Orvane.Game.Email;

/// <summary>The player's known e-mail addresses, from sign-in or typed in, as the settings and e-mail windows use them.</summary>
public interface IEmailProvider
{
    /// <summary>Raised with the source and the address when an address has been stored.</summary>
    event Action<EnumEmailSource, string>? OnEmailRegistered;

    void RegisterNewEmail(EnumEmailSource source, string email);

    bool TryGetEmail(EnumEmailSource source, out string email);

    /// <summary>The newest address known for the player, with its source; an empty address when none is.</summary>
    (EnumEmailSource Source, string Email) GetAnyEmail();
}
