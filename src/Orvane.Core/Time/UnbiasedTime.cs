using System.Buffers.Text;
using Microsoft.Win32.SafeHandles;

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
    /// <remarks>
    /// The game asks every frame, so the uptime file stays open and is read again from its start into a buffer kept
    /// for it: no allocation and no open for each question.
    /// </remarks>
    public static double SystemUptime()
    {
        lock (UptimeLock)
        {
            if (_noUptimeFile)
                return Environment.TickCount64 / 1000;
            try
            {
                _uptimeFile ??= OpenUptimeFile();
                if (_uptimeFile is null)
                    return Environment.TickCount64 / 1000;
                Span<byte> text = stackalloc byte[64];
                var read = RandomAccess.Read(_uptimeFile, text, 0);
                var end = text[..read].IndexOf((byte)' ');
                if (end > 0 && Utf8Parser.TryParse(text[..end], out double seconds, out var used) && used == end)
                    return Math.Floor(seconds);
            }
            catch (Exception error) when (error is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                _uptimeFile?.Dispose();
                _uptimeFile = null;
            }
            return Environment.TickCount64 / 1000;
        }
    }

    // A system without the file (not Linux) is told once, not on every frame.
    private static SafeFileHandle? OpenUptimeFile()
    {
        try
        {
            return File.OpenHandle(LinuxUptimePath, FileMode.Open, FileAccess.Read);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            _noUptimeFile = true;
            return null;
        }
    }

    private static readonly Lock UptimeLock = new();
    private static SafeFileHandle? _uptimeFile;
    private static bool _noUptimeFile;
}
