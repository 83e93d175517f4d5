using System.Globalization;
using System.Security.Cryptography;
using Orvane.Quillon;

// Writes analytics records into the folder given as fast as it can and uploads each closed file to the address given,
// numbering the records from FIRST: "w N" when the pipeline starts on record N, "d N HASH" once the record is in its
// file (HASH: SHA-256 of the record's bytes, in hex), "x N" when a full folder drops it, and "log ..." for each warning
// or error of the pipeline. With a
// COUNT it stops after that many records, flushes, waits until every file is uploaded and prints "done"; without one
// it runs until it is killed. A kill test kills it while it writes and while it uploads, then starts it again.
if (args.Length is < 4 or > 5 || !long.TryParse(args[3], CultureInfo.InvariantCulture, out var first))
{
    Console.Error.WriteLine("usage: Orvane.Quillon.Writer FOLDER URL TOKEN FIRST [COUNT]");
    return 2;
}
long? count = args.Length == 5 ? long.Parse(args[4], CultureInfo.InvariantCulture) : null;
var output = new StreamWriter(Console.OpenStandardOutput()) { AutoFlush = true };
Log.Register(new Lines(output));
var pipeline = new Quillon(
    new Config
    {
        mode = QuillonMode.prod,
        directory = new Config.Directory { path = args[0], size = Size.Kb(16 * 1024) },
        file = new Config.File { size = Size.Kb(96) },
        sender = new Config.Sender
        {
            url = args[1],
            token = args[2],
            retries = 2,
            timeout = 5,
        },
        serializer = new Config.Serializer { codec = SerializerCodec.NIMBRA },
    }
);

// The game flushes its pipeline every half minute, which also starts the upload that frees a full folder; this
// writer writes far faster than a game, so it flushes every second.
var flushed = DateTime.UtcNow;
for (var n = first; count is null || n < first + count; n++)
{
    if (DateTime.UtcNow - flushed > TimeSpan.FromSeconds(1))
    {
        pipeline.Flush();
        flushed = DateTime.UtcNow;
    }
    var delivery = new Delivery { n = n, cargo = Cargo(n) };
    var written = new TaskCompletionSource();
    pipeline.RunTask(async () =>
    {
        Say(output, "w " + n);
        // A full folder drops the record, as the pipeline means to.
        if (await pipeline.directory.IsFull())
        {
            Say(output, "x " + n);
            written.SetResult();
            return;
        }
        await pipeline.SendTask(delivery);
        var hash = Convert.ToHexStringLower(SHA256.HashData(pipeline.serializer.Serialize(delivery)));
        Say(output, "d " + n + " " + hash);
        written.SetResult();
    });
    await written.Task;
}
pipeline.Flush();

// A folder left full by many killed runs takes a while to upload on a busy machine.
var until = DateTime.UtcNow.AddSeconds(180);
while ((pipeline.Pending > 0 || pipeline.directory.FilesAmount > 0) && DateTime.UtcNow < until)
{
    if (pipeline.Pending == 0)
        pipeline.Flush();
    await Task.Delay(20);
}
Say(output, pipeline.directory.FilesAmount == 0 ? "done" : "left " + pipeline.directory.FilesAmount);
return 0;

static void Say(StreamWriter output, string line)
{
    lock (output)
        output.WriteLine(line);
}

// Most records are short; every fourth spans many pages, so that a kill can cut into the middle of its append.
static string Cargo(long n) => new string((char)('a' + n % 26), n % 4 == 3 ? 48 * 1024 : 60 + (int)(n % 40));

/// <summary>One record of the kill test: its number and some cargo.</summary>
sealed class Delivery : EventBase
{
    public long n;
    public string cargo = "";
}

/// <summary>The pipeline's warnings and errors, as lines of the output.</summary>
sealed class Lines(StreamWriter output) : ILogger
{
    public LoggerType GetLoggerType() => (LoggerType)90;

    public bool CanUse() => true;

    public void Error(object msg) => Write(msg);

    public void Warn(object msg) => Write(msg);

    public void Log(object msg) { }

    private void Write(object msg)
    {
        lock (output)
            output.WriteLine("log " + msg.ToString()!.ReplaceLineEndings(" "));
    }
}
