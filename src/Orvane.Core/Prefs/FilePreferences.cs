using System.Buffers;
using System.Text.Json;

namespace Orvane.Core;

/// <summary>
/// Preferences kept in one JSON file in the player's data folder, replaced whole on every change and readable by the
/// owning user only, since it holds the cipher password of the local save. A change is made in memory at once and
/// written by a worker, so a slow or full disk never holds the thread that changed it; <see cref="Flush"/> waits for
/// the file to hold every change made before it, as the quit does.
/// </summary>
public sealed class FilePreferences : IStoredPreferences
{
    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    // The last store opened on each file: a store opened again on the same file (a restart of the game layer) first
    // lets the last one's writes reach it, so it reads every value set before.
    private static readonly Dictionary<string, FilePreferences> Latest = new(StringComparer.Ordinal);

    private readonly string _path;
    private readonly Dictionary<string, Value> _values = [];

    // A monitor, not a Lock: the first wait on a Lock makes its wait event on the waiting thread, which here is the
    // frame loop's when it reads while the save's worker writes. Flush waits on it for the writer's progress.
    private readonly object _lock = new();

    // Held by the writer across a write to the disk, apart from the values' lock, so a read or a change waits for
    // the text to be made, never for the disk.
    private readonly object _writing = new();
    private readonly ReplacedFile _file;
    private readonly Writer _writer;

    // Under the values' lock: the changes made, the changes the last write (or failed write) held, and whether a
    // write is queued or running, which takes up every change made while it runs.
    private long _changes;
    private long _written;
    private bool _writerQueued;

    // The file's text is made in these each time, so a value changed every minute writes without building anything.
    private readonly ArrayBufferWriter<byte> _text = new(1024);
    private readonly Utf8JsonWriter _json;
    private bool _writeFailing;

    // Under the values' lock: set once a store opened later on the same file has taken this one's values over, so
    // this one writes no more and the later one's writes are the file's.
    private bool _handedOver;

    // A store opened earlier on the same file whose write was still under way when this one opened: this one's
    // first write waits for that write to end, so an older text never lands over a newer one.
    private FilePreferences? _predecessor;

    /// <summary>How long a store opened on a file waits for the writes of the store opened on it before.</summary>
    public static readonly TimeSpan PredecessorPatience = TimeSpan.FromSeconds(5);

    public FilePreferences(string path)
        : this(path, PredecessorPatience) { }

    /// <param name="path">The file.</param>
    /// <param name="predecessorPatience">
    /// How long to wait for the writes of the last store opened on the same file. When they take longer (a stalled
    /// disk), this store starts from that store's values in memory rather than the file, and writes them itself once
    /// that store's write has ended.
    /// </param>
    public FilePreferences(string path, TimeSpan predecessorPatience)
    {
        _path = path;
        _file = new ReplacedFile(path, path + ".tmp", OwnerOnly);
        _json = new Utf8JsonWriter(_text);
        _writer = new Writer(this);
        var key = Path.GetFullPath(path);
        FilePreferences? previous;
        lock (Latest)
        {
            Latest.TryGetValue(key, out previous);
            Latest[key] = this;
        }
        if (previous is not null && !previous.Flush(predecessorPatience))
        {
            Log.Warn(
                $"Preferences file {path} is still being written by the store opened on it before, after "
                    + $"{predecessorPatience.TotalSeconds:0.#} s; its values are carried over from memory and written "
                    + "once that write ends"
            );
            foreach (var (name, element) in previous.HandOver())
                _values[name] = new Value { Element = element };
            _predecessor = previous;
            lock (_lock)
                Changed();
        }
        else
        {
            foreach (var (name, element) in Read(path))
                _values[name] = new Value { Element = element };
        }
        if (File.Exists(path))
            KeepOwnerOnly(path);
    }

    public bool HasKey(string key)
    {
        lock (_lock)
            return _values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue)
    {
        lock (_lock)
            return _values.TryGetValue(key, out var value) && value.TryGetInt(out var i) ? i : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        lock (_lock)
        {
            var stored = Stored(key);
            // A value set again as it stands costs no write, and no wait for the disk.
            if (stored.Equals(value))
                return;
            stored.Set(value);
            Changed();
        }
    }

    public string GetString(string key, string defaultValue)
    {
        lock (_lock)
            return _values.TryGetValue(key, out var value) ? value.GetString() ?? defaultValue : defaultValue;
    }

    public void SetString(string key, string value)
    {
        lock (_lock)
        {
            var stored = Stored(key);
            if (stored.Equals(value))
                return;
            stored.Set(value, value);
            Changed();
        }
    }

    public void SetChars(string key, ReadOnlySpan<char> value)
    {
        lock (_lock)
        {
            var stored = Stored(key);
            if (stored.Equals(value))
                return;
            stored.Set(value, null);
            Changed();
        }
    }

    public void DeleteKey(string key)
    {
        lock (_lock)
        {
            if (!_values.Remove(key))
                return;
            Changed();
        }
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            _values.Clear();
            Changed();
        }
    }

    // The save runs on a worker thread and may write beside the main thread, so every access takes the lock. A key
    // set for the first time is added empty and filled by the caller, in the place it has had ever since.
    private Value Stored(string key)
    {
        if (!_values.TryGetValue(key, out var value))
            _values[key] = value = new Value();
        return value;
    }

    /// <summary>
    /// Waits until the file holds every change made before the call, or a write of them has failed (the values stay
    /// in memory either way); false when <paramref name="patience"/> ran out first, with the write still under way.
    /// After a failed write it tries the disk once more, so a quit after the disk came back keeps every value.
    /// </summary>
    public bool Flush(TimeSpan patience)
    {
        var forever = patience == Timeout.InfiniteTimeSpan;
        var deadline = Environment.TickCount64 + (forever ? 0 : (long)patience.TotalMilliseconds);
        lock (_lock)
        {
            var waiter = new Waiter { Wanted = _changes };
            while (!Reached(waiter))
            {
                var left = deadline - Environment.TickCount64;
                if (!forever && left <= 0)
                    return false;
                Monitor.Wait(_lock, forever ? Timeout.Infinite : (int)Math.Min(left, int.MaxValue));
            }
        }
        return true;
    }

    /// <summary>
    /// As <see cref="Flush"/>, without holding the calling thread: the task ends true once the file holds every change
    /// made before the call (or a write of them, tried once more, has failed), or false when
    /// <paramref name="patience"/> ran out first. A purchase's next step awaits it, and the frame goes on meanwhile.
    /// </summary>
    public async Task<bool> FlushAsync(TimeSpan patience)
    {
        var waiter = new Waiter();
        lock (_lock)
        {
            waiter.Wanted = _changes;
            if (Reached(waiter))
                return true;
            _waiters.Add(waiter);
        }
        if (patience == Timeout.InfiniteTimeSpan)
            return await waiter.Done.Task.ConfigureAwait(false);
        using var timeout = new CancellationTokenSource();
        var first = await Task.WhenAny(waiter.Done.Task, Task.Delay(patience, timeout.Token)).ConfigureAwait(false);
        if (first == waiter.Done.Task)
        {
            await timeout.CancelAsync().ConfigureAwait(false);
            return true;
        }
        lock (_lock)
            _waiters.Remove(waiter);
        return waiter.Done.Task.IsCompleted;
    }

    // One caller of FlushAsync, waiting for the writes to reach the changes it counted.
    private sealed class Waiter
    {
        public long Wanted;
        public bool Retried;
        public readonly TaskCompletionSource<bool> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    // Under the values' lock: the callers waiting for the writer, woken as it goes on.
    private readonly List<Waiter> _waiters = [];

    // Under the values' lock: whether the file holds what the waiter counted; after a failed write the disk is tried
    // once more first, as a flush does.
    private bool Reached(Waiter waiter)
    {
        if (_written < waiter.Wanted)
            return false;
        if (!_writeFailing || waiter.Retried)
            return true;
        waiter.Retried = true;
        Changed();
        waiter.Wanted = _changes;
        return false;
    }

    // Under the values' lock, once the writer has moved on: a flush waiting on either thread or task looks again.
    private void Progressed()
    {
        Monitor.PulseAll(_lock);
        for (var i = _waiters.Count - 1; i >= 0; i--)
            if (Reached(_waiters[i]))
            {
                _waiters[i].Done.TrySetResult(true);
                _waiters.RemoveAt(i);
            }
    }

    // With the values' lock held: the change is counted, and the writer queued unless it runs already, in which case
    // it takes this change up before it stops.
    private void Changed()
    {
        _changes++;
        if (_writerQueued)
            return;
        _writerQueued = true;
        ThreadPool.UnsafeQueueUserWorkItem(_writer, preferLocal: false);
    }

    // Written beside the file and moved over it, so a crash leaves the old or the new file, never half of one.
    // A write that fails (a full or read-only disk) keeps every value in memory, and the next change writes them all.
    private void WriteChanges()
    {
        lock (_writing)
        {
            if (_predecessor is { } predecessor)
            {
                // The earlier store writes no more once handed over; this waits only for the write it had under way
                // (taken inside this store's own, so a store opened after this one waits for it as well).
                lock (predecessor._writing)
                    _predecessor = null;
            }
            while (true)
            {
                long changes;
                lock (_lock)
                {
                    if (_handedOver && _written != _changes)
                    {
                        _written = _changes;
                        Progressed();
                    }
                    if (_written == _changes)
                    {
                        _writerQueued = false;
                        return;
                    }
                    changes = _changes;
                    MakeText();
                }
                var written = WriteText();
                lock (_lock)
                {
                    _written = changes;
                    _writeFailing = !written;
                    Progressed();
                }
            }
        }
    }

    private sealed class Writer(FilePreferences prefs) : IThreadPoolWorkItem
    {
        public void Execute()
        {
            try
            {
                prefs.WriteChanges();
            }
            catch (Exception error)
            {
                // Nothing the disk does stops the writer for good: the changes stay in memory for the next one.
                Log.Error($"Preferences file {prefs._path} could not be written: {error}");
                lock (prefs._lock)
                {
                    prefs._written = prefs._changes;
                    prefs._writerQueued = false;
                    prefs.Progressed();
                }
            }
        }
    }

    private void MakeText()
    {
        _text.ResetWrittenCount();
        _json.Reset(_text);
        WriteValues(_json);
    }

    private void WriteValues(Utf8JsonWriter json)
    {
        json.WriteStartObject();
        foreach (var (key, value) in _values)
        {
            json.WritePropertyName(key);
            value.WriteTo(json);
        }
        json.WriteEndObject();
        json.Flush();
    }

    // The values as they stand, for a store opened later on the same file; this one writes no more after it. Made in
    // a buffer of their own, since the writer may be reading this store's text at the disk.
    private Dictionary<string, JsonElement> HandOver()
    {
        var text = new ArrayBufferWriter<byte>(1024);
        using var json = new Utf8JsonWriter(text);
        lock (_lock)
        {
            WriteValues(json);
            _handedOver = true;
            Monitor.PulseAll(_lock);
        }
        return Parse(text.WrittenSpan);
    }

    // The failing flag is changed under the values' lock once the write is done; only this writer changes it.
    private bool WriteText()
    {
        try
        {
            _file.Write(_text.WrittenSpan);
            if (_writeFailing)
                Log.Info($"Preferences file {_path} is written again");
            return true;
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            _file.DeleteTemporary();
            if (!_writeFailing)
                Log.Warn(
                    $"Preferences file {_path} could not be written, keeping the values in memory: {error.Message}"
                );
            return false;
        }
    }

    private static void KeepOwnerOnly(string path)
    {
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, OwnerOnly);
    }

    /// <summary>
    /// One stored value: as the file held it until it is set, then a number or a text kept in a buffer of its own,
    /// written as the serializer writes the same number or text.
    /// </summary>
    private sealed class Value
    {
        private enum Kind
        {
            None,
            Read,
            Number,
            Text,
        }

        private Kind _kind;
        private JsonElement _element;
        private int _number;
        private char[] _chars = [];
        private int _length;
        private string? _string;

        public JsonElement Element
        {
            set
            {
                _kind = Kind.Read;
                _element = value;
            }
        }

        public bool TryGetInt(out int value)
        {
            value = _number;
            return _kind switch
            {
                Kind.Number => true,
                Kind.Read => _element.ValueKind == JsonValueKind.Number && _element.TryGetInt32(out value),
                _ => false,
            };
        }

        public string? GetString() =>
            _kind switch
            {
                Kind.Text => _string ??= new string(_chars, 0, _length),
                Kind.Read when _element.ValueKind == JsonValueKind.String => _element.GetString(),
                _ => null,
            };

        public bool Equals(int value) =>
            _kind switch
            {
                Kind.Number => _number == value,
                Kind.Read => _element.ValueKind == JsonValueKind.Number
                    && _element.TryGetDouble(out var number)
                    && number == value,
                _ => false,
            };

        public bool Equals(ReadOnlySpan<char> value) =>
            _kind switch
            {
                Kind.Text => value.SequenceEqual(_chars.AsSpan(0, _length)),
                Kind.Read => _element.ValueKind == JsonValueKind.String && _element.ValueEquals(value),
                _ => false,
            };

        public void Set(int value)
        {
            _kind = Kind.Number;
            _number = value;
            _element = default;
            _string = null;
        }

        public void Set(ReadOnlySpan<char> value, string? asString)
        {
            if (_chars.Length < value.Length)
                _chars = new char[Math.Max(value.Length, _chars.Length * 2)];
            value.CopyTo(_chars);
            _length = value.Length;
            _string = asString;
            _kind = Kind.Text;
            _element = default;
        }

        public void WriteTo(Utf8JsonWriter json)
        {
            switch (_kind)
            {
                case Kind.Read:
                    _element.WriteTo(json);
                    break;
                case Kind.Number:
                    json.WriteNumberValue(_number);
                    break;
                case Kind.Text:
                    json.WriteStringValue(_chars.AsSpan(0, _length));
                    break;
                default:
                    json.WriteNullValue();
                    break;
            }
        }
    }

    private static Dictionary<string, JsonElement> Read(string path)
    {
        if (!File.Exists(path))
            return new Dictionary<string, JsonElement>();
        try
        {
            return Parse(File.ReadAllBytes(path));
        }
        catch (JsonException error)
        {
            // A damaged file is set aside rather than overwritten, so that it can still be looked at.
            File.Move(path, path + ".broken", overwrite: true);
            Log.Warn($"Preferences file {path} was unreadable and has been set aside: {error.Message}");
            return new Dictionary<string, JsonElement>();
        }
    }

    /// <summary>
    /// The file's one object, each member's value kept as it stands (a later member of the same name wins); a file
    /// that is not one JSON object, or holds anything after it, throws <see cref="JsonException"/>. Read token by
    /// token rather than through the serializer, whose dictionary reader a launch would otherwise compile for it.
    /// </summary>
    private static Dictionary<string, JsonElement> Parse(ReadOnlySpan<byte> text)
    {
        var values = new Dictionary<string, JsonElement>();
        var reader = new Utf8JsonReader(text.StartsWith("\uFEFF"u8) ? text[3..] : text);
        if (!reader.Read())
            throw new JsonException("The file holds no JSON value.");
        if (reader.TokenType == JsonTokenType.Null)
            return End(ref reader, values);
        if (reader.TokenType != JsonTokenType.StartObject)
            throw new JsonException($"The file holds a {reader.TokenType} where an object of values belongs.");
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var key = Text(ref reader);
            reader.Read();
            if (reader.TokenType == JsonTokenType.String)
                Text(ref reader);
            values[key] = JsonElement.ParseValue(ref reader);
        }
        return End(ref reader, values);
    }

    // A name or a text whose bytes are not UTF-8 (or escape half a character) makes the file as damaged as a bad token.
    private static string Text(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException error)
        {
            throw new JsonException(
                $"The file holds text that does not read, at byte {reader.TokenStartIndex}.",
                error
            );
        }
    }

    // Past the value, a well-formed file has nothing more: the reader throws at any token it finds there.
    private static Dictionary<string, JsonElement> End(
        ref Utf8JsonReader reader,
        Dictionary<string, JsonElement> values
    )
    {
        if (reader.Read())
            throw new JsonException($"The file goes on after its values, at byte {reader.TokenStartIndex}.");
        return values;
    }
}
