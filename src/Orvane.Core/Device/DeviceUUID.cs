using System.Security.Cryptography;
using System.Text;

namespace Orvane.Core;

/// <summary>The device id: the host's identifier when it is a UUID, else the MD5 hex of it.</summary>
public sealed class DeviceUUID : IDeviceID
{
    private string _cachedDeviceId = "";

    public string DeviceId => GetDeviceId();

    public string DeviceModel => GetDeviceModel();

    public string GetDeviceId() => GetDeviceUUID();

    public string GetDeviceModel() => DeviceInfo.Current.DeviceModel;

    public string IOSGetDeviceIdFromKeychain() => GetDeviceUUID();

    public string GetDeviceUUID()
    {
        if (_cachedDeviceId.Length > 0)
            return _cachedDeviceId;
        var identifier = DeviceInfo.Current.DeviceUniqueIdentifier;
        _cachedDeviceId = identifier;
        if (identifier.Length > 0 && !IsValid(ParseUuid(identifier)))
            _cachedDeviceId = CalculateMD5Hash(identifier, false);
        return _cachedDeviceId;
    }

    public void ClearCache() => _cachedDeviceId = "";

    public static bool IsValid(Guid uuid) => uuid != Guid.Empty;

    /// <summary>A GUID text with dashes, or exactly 32 hex digits; anything else is the empty UUID.</summary>
    public static Guid ParseUuid(string text)
    {
        var format = text.Contains('-') ? "D" : "N";
        return Guid.TryParseExact(text, format, out var uuid) ? uuid : Guid.Empty;
    }

    public static string CalculateMD5Hash(string input, bool upperCase)
    {
        var hash = MD5.HashData(Encoding.ASCII.GetBytes(input));
        return upperCase ? Convert.ToHexString(hash) : Convert.ToHexStringLower(hash);
    }
}
