namespace Orvane.Schema;

/// <summary>The codes a server refusal carries; the game reacts to bad authentication and to an outdated client.</summary>
public enum EnumServerError
{
    None = 0,
    Generic = -1,
    BadAuth = -2,
    UpdateClient = -3,
    Banned = -4,
    Maintenance = -5,
    BadPlayer = -6,
    PlayerRemoved = -7,
    CheaterAccessDenied = -8,
    Disabled = -9,
}
