using System.Globalization;

namespace Orvane.Core;

/// <summary>The uptime clock: device uptime, which the player cannot change, plus an offset to Unix time.</summary>
public sealed class UnbiasedTime
{
    private const string LinuxUptimePath = "/proc/uptime";

    private static UnbiasedTime? _instance;

    private readonly Func<double> _uptime;

    public UnbiasedTime(Func<double> uptime) => _uptime = uptime;

    public static UnbiasedTime Instance
    {
        get => _instance ??= new UnbiasedTime(SystemUptime);
        set => _instance = value;
    }

    public double? NtpTimeOffset { get; private set; }

    public bool IsNtpSynchronized => NtpTimeOffset.HasValue;

    public double Uptime() => _uptime();

    public void SetServerStamp(double ntpTimeStamp)
    {
        Log.Debug("Remote time: " + CoreTimeExtensions.UnixEpoch.AddSeconds(ntpTimeStamp));
        NtpTimeOffset = ntpTimeStamp - Uptime();
    }

    public void ForceNTPOffset(double newNtpTimeOffset) => NtpTimeOffset = newNtpTimeOffset;

    public double TimeStamp() => NtpTimeOffset is { } offset ? offset + Uptime() : 0;

    public DateTime Now() => CoreTimeExtensions.UnixEpoch.AddSeconds(TimeStamp());

    /// <summary>Whole seconds since boot, sleep included where the system counts it.</summary>
    public static double SystemUptime()
    {
        try
        {
            var text = File.ReadAllText(LinuxUptimePath);
            var first = text.AsSpan(0, text.IndexOf(' '));
            return Math.Floor(double.Parse(first, CultureInfo.InvariantCulture));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or FormatException)
        {
            return Environment.TickCount64 / 1000;
        }
    }
}
