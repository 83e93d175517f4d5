using Orvane.Schema;

namespace Orvane.Game.PlayerSettings;

/// <summary>The player's known e-mail addresses, from sign-in or typed in, as the settings and e-mail windows use them.</summary>
public interface IEmailProvider
{
    /// <summary>Raised with the source and the address when an address is registered.</summary>
    event Action<EnumEmailSource, string>? OnEmailRegistered;

    /// <summary>Any address known for the player, with its source; an empty address when none is.</summary>
    (EnumEmailSource Source, string Email) GetAnyEmail();

    void RegisterNewEmail(EnumEmailSource source, string email);
}

/// <summary>The plausibility test of an e-mail address the windows apply before they register one.</summary>
public static class EmailExtensions
{
    public static bool IsValidEmail(this string? email) => Accounts.EmailAddress.IsValid(email);
}
