using Orvane.Core;
using Orvane.Game.Analytics;
using Orvane.Rpc;

namespace Orvane.Game.Server;

/// <summary>
/// What a new player is registered with: the country and currency of the player's profile once it exists, no
/// language, and the device id.
/// </summary>
public sealed class ClientInfoProvider(Func<IAnalyticsPlayerProfile?> player, IDeviceID deviceID) : IClientInfoProvider
{
    public string Country => player()?.Country ?? "";

    public string Currency => player()?.Currency ?? "";

    public byte LanguageId => GetLanguageId();

    /// <summary>Always 0: the server keeps no language for a player.</summary>
    public byte GetLanguageId() => 0;

    public string DeviceId => deviceID.DeviceId;
}
