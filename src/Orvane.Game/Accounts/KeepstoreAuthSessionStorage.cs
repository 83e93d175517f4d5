/*
 * Keeps each provider's session as JSON in Prefs.Store, under a key built from the provider's enum
 * name. BaseAuthProvider uses this store when it is given no other, and takes Exists as its
 * signed-in state. Save, Load and Delete log an exception instead of passing it on: Save then
 * answers false and Load gives the empty session.
 */
using System.Text.Json;
using Orvane.Core;

namespace Orvane.Game.Accounts;

/// <summary>Sessions as JSON texts in the stored preferences, one key per provider.</summary>
public sealed class KeepstoreAuthSessionStorage : IAuthSessionStorage
{
    private static readonly TaggedLogger _log = new("KeepstoreAuthSessionStorage", true);

    /// <summary>
    /// A value the enum does not define is missing from Keys, so its key is formatted here in the
    /// same pattern. Both patterns must stay equal, and changing them would leave stored sessions
    /// unfound.
    /// </summary>
    public static string Key(EnumAuthProviderType type) =>
        Keys.TryGetValue(type, out var key) ? key : string.Format("Orvane_Auth_UserSession_{0}", type);

    // Made once: every analytics event asks whether each provider has a session.
    private static readonly Dictionary<EnumAuthProviderType, string> Keys = Enum.GetValues<EnumAuthProviderType>()
        .Distinct()
        .ToDictionary(t => t, t => string.Format("Orvane_Auth_UserSession_{0}", t));

    public bool Exists(EnumAuthProviderType providerType) => Prefs.Store.HasKey(Key(providerType));

    public bool Save(AuthUserSession session)
    {
        if (session.Provider == EnumAuthProviderType.None)
            return false;
        try
        {
            Prefs.Store.SetString(Key(session.Provider), JsonSerializer.Serialize(session));
            return true;
        }
        catch (Exception e)
        {
            _log.Error(e.Message);
            return false;
        }
    }

    public AuthUserSession Load(EnumAuthProviderType providerType)
    {
        try
        {
            if (!Exists(providerType))
                return AuthUserSession.Empty;
            var text = Prefs.Store.GetString(Key(providerType), "");
            // Deserialize gives null for the JSON text "null", hence the second fallback to the
            // empty session.
            return string.IsNullOrEmpty(text)
                ? AuthUserSession.Empty
                : JsonSerializer.Deserialize<AuthUserSession>(text) ?? AuthUserSession.Empty;
        }
        catch (Exception e)
        {
            _log.Error(e.Message);
            return AuthUserSession.Empty;
        }
    }

    public void Delete(EnumAuthProviderType providerType)
    {
        try
        {
            if (Exists(providerType))
                Prefs.Store.DeleteKey(Key(providerType));
        }
        catch (Exception e)
        {
            _log.Error(e.Message);
        }
    }
}
