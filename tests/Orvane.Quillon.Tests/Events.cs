/*
 * Supplies the events the codec and pipeline tests send, and the logger that lets them read the
 * pipeline's messages. Some events carry enum attributes that cannot be encoded, so that failures
 * can be provoked on purpose.
 */
using Orvane.Quillon;

namespace Orvane.Quillon.Tests;

/// <summary>
/// Backed by int, and Deep is beyond a byte's 255, so writing it as a byte must overflow.
/// </summary>
public enum Shade
{
    Pale = 1,
    Deep = 300,
}

public enum Tier : byte
{
    Low = 7,
    High = 200,
}

/// <summary>An event with a field of every kind the codecs write, and one they skip.</summary>
public sealed class EventSampleAllKinds : EventBase
{
    public bool flag;
    public byte u8;
    public sbyte s8;
    public short s16;
    public ushort u16;
    public int s32;
    public uint u32;
    public long s64;
    public ulong u64;
    public float f32;
    public double f64;
    public string? text;

    /// <summary>
    /// The attribute names the type the value is written as. Shade below has none and falls back to
    /// the enum's underlying type.
    /// </summary>
    [SerializeEnumAs(typeof(byte))]
    public Tier tier = Tier.Low;
    public Shade shade = Shade.Pale;
    public UUID device;
    public List<int> skipped = [1, 2];
}

public sealed class EventTiny : EventBase
{
    public int n;
}

public sealed class EventBadBacking : EventBase
{
    [SerializeEnumAs(typeof(float))]
    public Shade shade;
}

public sealed class EventNoBacking : EventBase
{
    [SerializeEnumAs(null)]
    public Shade shade;
}

public sealed class EventTooBig : EventBase
{
    [SerializeEnumAs(typeof(byte))]
    public Shade shade = Shade.Deep;
}

/// <summary>Collects the pipeline's log lines.</summary>
public sealed class LogLines : ILogger
{
    /// <summary>
    /// Registered once, when the class is first used, and shared from then on. The list only grows,
    /// so a test notes Lines.Length beforehand and skips that many lines afterwards.
    /// </summary>
    public static readonly LogLines Shared = Register();

    private readonly List<string> _lines = [];

    public string[] Lines
    {
        get
        {
            // A copy is returned under the lock, because pipelines may add lines while a test is
            // still enumerating.
            lock (_lines)
                return [.. _lines];
        }
    }

    public LoggerType GetLoggerType() => (LoggerType)99;

    public bool CanUse() => true;

    public void Error(object msg) => Add("error " + msg);

    public void Warn(object msg) => Add("warn " + msg);

    public void Log(object msg) => Add("debug " + msg);

    private void Add(string line)
    {
        lock (_lines)
            _lines.Add(line);
    }

    private static LogLines Register()
    {
        var lines = new LogLines();
        Orvane.Quillon.Log.Register(lines);
        return lines;
    }
}

public enum Letter : ushort
{
    A = 65,
}

public sealed class EventLetterBacking : EventBase
{
    [SerializeEnumAs(typeof(char))]
    public Letter letter = Letter.A;
}
