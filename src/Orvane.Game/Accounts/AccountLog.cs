namespace Orvane.Game.Accounts;

/// <summary>
/// How sign-in code writes an account into a log line: its id by length only, as the server hub writes device and
/// account ids, and its e-mail address only by whether there is one. Access tokens are never written at all.
/// </summary>
public static class AccountLog
{
    public static string Id(string? id) => string.IsNullOrEmpty(id) ? "(none)" : "*(" + id.Length + " characters)";

    public static string Email(string? email) => string.IsNullOrEmpty(email) ? "no e-mail" : "an e-mail";

    /// <summary>"id *(9 characters), an e-mail": the account as a log line may show it.</summary>
    public static string Account(string? id, string? email) => "id " + Id(id) + ", " + Email(email);
}
