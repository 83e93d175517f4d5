namespace Orvane.Quillon;

/// <summary>Decides the test flag of every event: always on, always off, or as the caller set it.</summary>
public enum QuillonMode
{
    test = 0,
    prod = 1,
    manual = 2,
}

/// <summary>The pipeline's configuration: made with defaults, then changed field by field.</summary>
public sealed class Config
{
    public QuillonMode mode = QuillonMode.test;
    public Directory directory = new();
    public File file = new();
    public Sender sender = new();
    public Serializer serializer = new();
    public Log log = new();
    public ITimeSource time = new DeviceLocalTime();

    public sealed class Directory
    {
        public string path = "";
        public Size size = Size.Kb(10);
    }

    public sealed class File
    {
        public Size size = Size.Kb(1);
        public FileImplementation implementation = FileImplementation.Default;

        /// <summary>Makes the record files' objects; none picks them by <see cref="implementation"/>.</summary>
        public IFileFactory? files;
    }

    public sealed class Sender
    {
        public SendMethod type = SendMethod.http;
        public string url = "";
        public string token = "";
        public double timeout = 5;
        public uint retries = 1;

        /// <summary>Seconds before a file the endpoint failed on is tried again; doubled at every further failure.</summary>
        public double backoff = 1;

        /// <summary>The clock those pauses are counted on.</summary>
        public TimeProvider clock = TimeProvider.System;
    }

    public sealed class Serializer
    {
        public SerializerCodec codec = SerializerCodec.JSON;
        public HashType hash_type = HashType.FNV1a32;
    }

    public sealed class Log
    {
        public List<LoggerType> types = [];
    }
}

/// <summary>The device's UTC clock in whole Unix seconds.</summary>
public sealed class DeviceLocalTime : ITimeSource
{
    public long UtcNow => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    public void AssignTimeToEvent(EventBase e) => e.time = UtcNow;
}

/// <summary>A size in kilobytes.</summary>
public abstract class Size
{
    public uint value { get; set; }

    public abstract ulong bytes { get; }

    public static Size Kb(uint value) => new Kb { value = value };
}

public sealed class Kb : Size
{
    public override ulong bytes => unchecked(value * 1024u);
}

/// <summary>How record files are kept: as files appended to, or rewritten whole from memory on every append.</summary>
public enum FileImplementation
{
    Default = 0,
    WebGL = 1,
}

/// <summary>How closed record files are uploaded.</summary>
public enum SendMethod
{
    none = 0,
    http = 1,
    webrequest = 2,
}

/// <summary>
/// The frame the pipeline's waits are counted in. Each pipeline runs its work over the frame loop of the host that made
/// it; without one, a wait gives the thread back for a moment.
/// </summary>
public static class Frame
{
    private static readonly AsyncLocal<Func<Task>?> Current = new();

    /// <summary>Sets the frame loop for the rest of the calling flow of work.</summary>
    public static void Use(Func<Task>? source) => Current.Value = source;

    /// <summary>Waits one frame; when the host's frame loop is gone, waits a moment of real time instead.</summary>
    public static async Task Next()
    {
        if (Current.Value is { } source)
        {
            try
            {
                await source();
                return;
            }
            catch (Exception e) when (e is OperationCanceledException or InvalidOperationException)
            {
                // The host's loop stopped: the waits go on in real time.
            }
        }
        await Task.Delay(1);
    }
}
