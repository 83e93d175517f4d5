/*
 * Decides whether a string may stand as an e-mail address, and strips spaces from one. The test
 * checks length and the places of the @ and the dots first, and runs the regular expression only
 * on strings that pass. It does not strip spaces itself, so a caller that wants them ignored does
 * that beforehand.
 */
using System.Text.RegularExpressions;

namespace Orvane.Game.Email;

/// <summary>The plausibility test every caller applies to an e-mail address before it registers one.</summary>
public static partial class EmailExtensions
{
    private const int MinLength = 6;
    private const int MaxLength = 254;
    private const int MaxLocalPart = 64;

    [GeneratedRegex(
        """^(?!\.)("([^"\r\\]|\\["\r\\])*"|([-a-z0-9!#$%&'*+/=?^_`{|}~]|(?<!\.)\.)*)(?<!\.)@[a-zA-Z0-9]([a-zA-Z0-9\-]*[a-zA-Z0-9])?(\.[a-zA-Z]{2,})+$""",
        RegexOptions.IgnoreCase
    )]
    private static partial Regex EmailShape();

    public static bool IsValidEmail(this string? email)
    {
        if (string.IsNullOrEmpty(email) || email.Length is < MinLength or > MaxLength)
            return false;
        var at = -1;
        var domainDot = false;
        for (var i = 0; i < email.Length; i++)
        {
            if (email[i] == '@')
            {
                if (at >= 0)
                    return false;
                at = i;
            }
            else if (email[i] == '.' && at >= 0 && !domainDot && i > at + 1)
                // A dot needs at least two characters after it to end a domain label.
                domainDot = i < email.Length - 2;
        }
        if (at is < 1 or > MaxLocalPart)
            return false;
        if (!domainDot || at >= email.Length - 4)
            return false;
        // The pattern allows two dots in a row inside a quoted local part; this refuses them there
        // as well.
        if (email.AsSpan(0, at).Contains("..", StringComparison.Ordinal))
            return false;
        return EmailShape().IsMatch(email);
    }

    public static string WithoutBlanks(this string email) => email.Replace(" ", "", StringComparison.Ordinal);
}
