using System.Globalization;

namespace Orvane.DevServer;

/// <summary>The client version the server recommends, and the share of devices (0 to 99) it forces to update.</summary>
public sealed record ClientRecommendation(string Version, byte HardPercent)
{
    public uint Code() => Code(Version);

    /// <summary>A dotted version as one number: major times 1000000, minor times 100, patch; 0 when unreadable.</summary>
    public static uint Code(string version)
    {
        var parts = version.Split('.');
        if (parts.Length is 0 or > 3)
            return 0;
        uint[] weights = [1000000, 100, 1];
        uint code = 0;
        for (var i = 0; i < parts.Length; i++)
        {
            if (!uint.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out var part))
                return 0;
            code += part * weights[i];
        }
        return code;
    }

    /// <summary>Reads "VERSION" or "VERSION:PERCENT" as the command line writes it.</summary>
    public static ClientRecommendation? Parse(string text)
    {
        var colon = text.IndexOf(':');
        var version = colon < 0 ? text : text[..colon];
        byte percent = 0;
        if (colon >= 0 && !byte.TryParse(text[(colon + 1)..], CultureInfo.InvariantCulture, out percent))
            return null;
        return Code(version) == 0 ? null : new ClientRecommendation(version, percent);
    }
}
