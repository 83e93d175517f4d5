using System.Text;
using Orvane.Core;

namespace Orvane.Quillon;

/// <summary>
/// The event pipeline: each accepted event gets an id, a name, a time and a test flag, becomes one record and is
/// appended to the current record file; closed files are uploaded oldest first. All work runs as tasks, strictly one
/// at a time and only once the background initialisation has finished.
/// </summary>
public sealed class Quillon
{
    public readonly uint SEND_RETRIES_LIMIT;

    /// <summary>How many times a file the endpoint fails on (500) is tried before newer files go first.</summary>
    public const int FAULTS_PER_FILE = 3;

    private readonly double backoff;
    private readonly TimeProvider clock;

    // The endpoint's failures on each file of this run, by file id, when each may be tried again, and the refused
    // files already mended once.
    private readonly Dictionary<int, int> faults = new();
    private readonly Dictionary<int, DateTimeOffset> retry_at = new();
    private readonly HashSet<int> mended = [];

    private readonly Func<Task>? frames;
    private readonly PipelineContext? context;
    private volatile bool inited;
    private volatile bool failed;
    private volatile bool closed;
    private int is_running;

    public Quillon(Config config)
        : this(config, null) { }

    /// <summary>A pipeline whose waits are the frames of <paramref name="frames"/>, the host's frame loop.</summary>
    public Quillon(Config config, Func<Task>? frames)
    {
        // A closed pipeline's work may run off the loop, where the loop's frames are not to be asked for.
        this.frames = frames is null
            ? null
            : () => closed ? Task.FromException(new InvalidOperationException("The pipeline is closed.")) : frames();
        if (SynchronizationContext.Current is { } loop)
            context = new PipelineContext(loop, () => closed);
        inited = false;
        SEND_RETRIES_LIMIT = config.sender.retries;
        backoff = config.sender.backoff;
        clock = config.sender.clock;
        Init(config);
    }

    public Directory directory { get; private set; } = null!;

    public Sender sender { get; private set; } = null!;

    public Serializer serializer { get; private set; } = null!;

    public EventRegistry registry { get; private set; } = null!;

    public bool Inited => inited;

    /// <summary>Set when initialisation failed: tasks handed over are then dropped instead of waiting for ever.</summary>
    public bool Failed => failed;

    public bool IsRunning => Volatile.Read(ref is_running) != 0;

    /// <summary>Set once the game that made the pipeline has ended: it still writes, but uploads no more.</summary>
    public bool Closed => closed;

    /// <summary>
    /// Ends the uploads of a pipeline whose game ends: events handed over are still written, and flushes still close
    /// the current file, but no upload starts any more, and one under way stops after its current attempt. The work
    /// left thus ends within one request's time-out, however late the endpoint answers, and the pipeline that starts
    /// over the same folder next finds every file there and uploads it alone, so no file is sent by both. That work
    /// goes on off the game's loop, which may end before it does.
    /// </summary>
    public void Close()
    {
        closed = true;
        context?.Release();
    }

    /// <summary>How many tasks were handed over and have not finished yet.</summary>
    public int Pending
    {
        get
        {
            lock (queue)
                return pending;
        }
    }

    private readonly Queue<Func<Task>> queue = new();
    private int pending;
    private bool draining;

    public async void Init(Config config)
    {
        Enter();
        try
        {
            await AfterEarlierPipeline(config.directory.path);
            directory = await Directory.Create(config.directory, config.file, config.time);
            sender = Sender.Create(config.sender, config.time);
            serializer = Serializer.Create(config.serializer);
            registry = EventRegistry.Create(config);
            Log.Register(config.log);
            foreach (var line in directory.Mended)
                Log.Warn(line);
            Log.Debug("Quillon has initialized");
            inited = true;
        }
        catch (Exception e)
        {
            failed = true;
            Log.Error("Quillon failed to initialize: " + e.GetType().Name + ", " + e.Message);
        }
    }

    // Pipelines of one process over one folder, such as those of a game restarted in place: a new one starts only
    // once the one before it has finished the work handed to it, so two never write or upload the same files.
    private static readonly Dictionary<string, Quillon> ByFolder = new();
    private static readonly TimeSpan EarlierPipelineWait = TimeSpan.FromSeconds(30);

    private async Task AfterEarlierPipeline(string path)
    {
        var key = Path.GetFullPath(path.Length == 0 ? "." : path);
        Quillon? earlier;
        lock (ByFolder)
        {
            ByFolder.TryGetValue(key, out earlier);
            ByFolder[key] = this;
        }
        var until = DateTime.UtcNow + EarlierPipelineWait;
        while (earlier is { Pending: > 0 } && DateTime.UtcNow < until)
            await Frame.Next();
    }

    /// <summary>
    /// How many events handed to <see cref="Send"/> are not yet made into records: until then the pipeline still reads
    /// them, and afterwards it holds nothing of them. An event dropped by a pipeline that failed to start stays counted.
    /// </summary>
    public int Unrecorded => Volatile.Read(ref unrecorded);

    private int unrecorded;

    public void Send(EventBase evt)
    {
        Interlocked.Increment(ref unrecorded);
        RunTask(() => SendTask(evt, counted: true));
    }

    public void Flush() => RunTask(FlushTask);

    /// <summary>
    /// Runs the task once initialisation has finished and every task handed over before it has ended: tasks never
    /// overlap and run in the order they were handed over, so records keep the order of their events.
    /// </summary>
    public void RunTask(Func<Task> task)
    {
        lock (queue)
        {
            queue.Enqueue(task);
            pending++;
            if (draining)
                return;
            draining = true;
        }
        _ = Drain();
    }

    private async Task Drain()
    {
        Enter();
        while (!inited && !failed)
            await Frame.Next();
        while (true)
        {
            Func<Task> next;
            lock (queue)
            {
                if (queue.Count == 0)
                {
                    draining = false;
                    return;
                }
                next = queue.Dequeue();
            }
            Volatile.Write(ref is_running, 1);
            try
            {
                // Tasks handed to a pipeline that failed to start are dropped; the failure was logged once.
                if (!failed)
                    await next();
            }
            catch (Exception e)
            {
                Log.Warn("Exception during RunTask: '" + e.Message + "'");
            }
            finally
            {
                Volatile.Write(ref is_running, 0);
                lock (queue)
                    pending--;
            }
        }
    }

    public Task SendTask(EventBase evt) => SendTask(evt, counted: false);

    private async Task SendTask(EventBase evt, bool counted)
    {
        byte[] record;
        try
        {
            if (await directory.IsFull())
                return;
            registry.Assign(evt);
            record = serializer.Serialize(evt);
        }
        finally
        {
            if (counted)
                Interlocked.Decrement(ref unrecorded);
        }
        var can_write = await directory.CanWriteToCurrent((ulong)record.Length);
        if (!can_write)
            directory.MakeNewFile();
        await directory.Write(record);
        if (!can_write)
            await SendFilesTask();
    }

    public async Task FlushTask()
    {
        directory.MakeNewFile();
        await SendFilesTask();
    }

    /// <summary>
    /// Uploads the closed files, oldest first, until they are gone or the upload's failure budget is spent. A file that
    /// cannot be read is set aside at once, with an error line, and costs the budget nothing. A file the endpoint
    /// refuses is set aside at once too, unless it holds damage between whole records: the damage is then cut out
    /// once and the whole records are sent on their own. A file it fails on is tried again after a growing pause, and after
    /// <see cref="FAULTS_PER_FILE"/> failures it is held back and newer files go first: once the endpoint takes one
    /// of them, each held file gets one more try, and a held file it fails on again is failing for its own content
    /// and is set aside. While the endpoint fails on every file, none is set aside.
    /// The pause is waited out beside the task queue, not in it, so events sent meanwhile are written at once; the
    /// upload then goes on where it stopped, with what is left of its budget, and uploads asked for meanwhile join it.
    /// </summary>
    public Task SendFilesTask() => waiting is null ? Upload(new UploadRun()) : Task.CompletedTask;

    // An upload's progress over the files, kept across the pauses it waits out.
    private sealed class UploadRun
    {
        public uint failures;
        public bool taking;

        // The files before this index are held back.
        public int at;
    }

    // The upload that waits for a file's pause to end, if any.
    private UploadRun? waiting;

    private async Task Upload(UploadRun run)
    {
        while (!closed && run.at < directory.FilesAmount && run.failures <= SEND_RETRIES_LIMIT)
        {
            try
            {
                var file = directory.Previous[run.at];
                var held = FaultsOn(file) >= FAULTS_PER_FILE;
                if (held && !run.taking)
                {
                    run.at++;
                    continue;
                }
                if (!held && retry_at.TryGetValue(file.Id, out var due) && clock.GetUtcNow() < due)
                {
                    WaitThenResume(run, due);
                    return;
                }
                Log.Debug(string.Format("File {0} attempt {1} to send", file.Name, run.failures + 1));
                byte[]? data = null;
                try
                {
                    if (await file.Exists())
                        data = await file.Read();
                    else
                        Log.Debug("Nothing to send (nothing yet written to a current file '" + file.Name + "')");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Read again it would fail again, and spend the whole budget before the files behind it.
                    directory.SetAsideUnreadable(file, e);
                    continue;
                }
                if (data is null || data.Length == 0)
                {
                    Log.Debug("File " + file.Name + " is empty");
                    await Forget(file, data: null);
                    continue;
                }
                Log.Debug(string.Format("File {0} read, {1} bytes", file.Name, data.Length));
                var outcome = await sender.Send(data);
                switch (outcome)
                {
                    case SendOutcome.Accepted:
                        Log.Debug("File " + file.Name + " was sent");
                        Log.Debug(data);
                        await Forget(file, data: null);
                        if (!run.taking)
                            (run.taking, run.at) = (true, 0);
                        break;
                    case SendOutcome.Refused when mended.Add(file.Id) && directory.MendRefused(file):
                        // An append that failed midway left damage between whole records: those go on their own.
                        break;
                    case SendOutcome.Refused:
                        // Sent again it would be refused again, and hold back every file behind it.
                        await Forget(file, data);
                        break;
                    case SendOutcome.Faulted when held:
                        run.failures++;
                        Log.Warn(
                            string.Format(
                                "File {0}: the endpoint takes other files but failed on this one {1} times",
                                file.Name,
                                FaultsOn(file) + 1
                            )
                        );
                        await Forget(file, data);
                        break;
                    case SendOutcome.Faulted:
                        run.failures++;
                        Faulted(file);
                        Log.Debug(
                            string.Format(
                                "File {0} attempt {1} to send failed on the endpoint",
                                file.Name,
                                run.failures
                            )
                        );
                        break;
                    default:
                        run.failures++;
                        Log.Debug(string.Format("File {0} attempt {1} to send failed", file.Name, run.failures));
                        if (held)
                            run.at++;
                        break;
                }
            }
            catch (Exception e)
            {
                run.failures++;
                Log.Error("SendFilesTask attempt failed, exception: " + e.GetType().Name + ", " + e.Message);
            }
        }
    }

    // The next try of a file the endpoint failed on waits the backoff, doubled for every failure after the first.
    private void Faulted(IFile file)
    {
        var count = FaultsOn(file) + 1;
        faults[file.Id] = count;
        if (backoff > 0)
            retry_at[file.Id] = clock.GetUtcNow().AddSeconds(backoff * Math.Pow(2, count - 1));
    }

    // The pause counts as work handed over, so a pipeline started after this one over the same folder still waits for
    // it, and the upload goes on through the queue, in turn with the events sent meanwhile.
    private void WaitThenResume(UploadRun run, DateTimeOffset due)
    {
        waiting = run;
        lock (queue)
            pending++;
        _ = Resume();

        async Task Resume()
        {
            Enter();
            try
            {
                while (clock.GetUtcNow() < due && !closed)
                    await Frame.Next();
            }
            finally
            {
                RunTask(() =>
                {
                    waiting = null;
                    return Upload(run);
                });
                lock (queue)
                    pending--;
            }
        }
    }

    // Each flow of the pipeline's work waits on its frames and resumes through its context.
    private void Enter()
    {
        Frame.Use(frames);
        if (context is not null)
            SynchronizationContext.SetSynchronizationContext(context);
    }

    private int FaultsOn(IFile file) => faults.GetOr(file.Id, 0);

    // A file leaves the upload order: deleted once sent or empty, or kept aside with its bytes.
    private async Task Forget(IFile file, byte[]? data)
    {
        faults.Remove(file.Id);
        retry_at.Remove(file.Id);
        mended.Remove(file.Id);
        if (data is null)
            await directory.Delete(file);
        else
            await directory.SetAside(file, data);
    }
}

/// <summary>Fills the base fields of each accepted event.</summary>
public sealed class EventRegistry(QuillonMode mode, ITimeSource time)
{
    public QuillonMode mode { get; } = mode;

    public ITimeSource time { get; } = time;

    public static EventRegistry Create(Config config) => new(config.mode, config.time);

    public EventBase Assign(EventBase evt)
    {
        evt.id = EventIdGenerator.Next;
        evt.event_name = EventName.ResolveName(evt);
        time.AssignTimeToEvent(evt);
        if (mode != QuillonMode.manual)
            evt.test = mode == QuillonMode.test;
        return evt;
    }
}

/// <summary>One event id counter for the whole process; the first event gets 1.</summary>
public static class EventIdGenerator
{
    private static uint current;

    public static uint Current => current;

    public static uint Next => Interlocked.Increment(ref current);
}

public static class EventName
{
    /// <summary>The class name in lower case with an underscore before every capital: EventM2ResourceFlow is event_m2_resource_flow.</summary>
    public static string ResolveName(EventBase evt)
    {
        var name = evt.GetType().Name;
        var text = new StringBuilder(name.Length + 8);
        foreach (var c in name)
        {
            if (c is >= 'A' and <= 'Z')
                text.Append('_');
            text.Append(c);
        }
        return text.ToString().ToLowerInvariant().TrimStart('_');
    }
}
