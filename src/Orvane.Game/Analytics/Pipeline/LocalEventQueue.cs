using System.Text.Json;
using Orvane.Core;
using Orvane.Quillon;

namespace Orvane.Game.Analytics.Pipeline;

/// <summary>
/// The pipeline as it runs on the desktop: every event is kept as one JSON line in the cache folder, and nothing is
/// uploaded. A flush closes the current file; once the folder holds more than its limit, the oldest files go.
/// </summary>
public sealed class LocalEventQueue : IEventPipeline
{
    private static readonly TaggedLogger _log = new(nameof(LocalEventQueue), true);
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    private readonly EventPipelineSettings _settings;
    private readonly List<string> _lines = [];
    private uint _lastId;
    private string? _current;

    public LocalEventQueue(EventPipelineSettings settings)
    {
        _settings = settings;
        Directory.CreateDirectory(settings.CacheDirectory);
        _log.Info("Analytics events are kept locally in '" + settings.CacheDirectory + "'; nothing is uploaded");
    }

    public int Written { get; private set; }

    public void Send(EventBase e)
    {
        e.id = ++_lastId;
        _settings.Time.AssignTimeToEvent(e);
        if (string.IsNullOrEmpty(e.event_name))
            e.event_name = e.GetType().Name;
        var line = JsonSerializer.Serialize(e, e.GetType(), Json);
        _current ??= Path.Combine(_settings.CacheDirectory, $"{DateTime.UtcNow:yyyyMMddHHmmssfff}_{_lastId}.jsonl");
        try
        {
            File.AppendAllText(_current, line + "\r\n");
            Written++;
            if (new FileInfo(_current).Length >= _settings.FileSizeLimit)
                Flush();
        }
        catch (IOException ex)
        {
            _log.Warn("An error occurred during writing file: " + ex.Message);
        }
    }

    public void Flush()
    {
        _current = null;
        TrimDirectory();
    }

    private void TrimDirectory()
    {
        var files = new DirectoryInfo(_settings.CacheDirectory).GetFiles("*.jsonl").OrderBy(f => f.Name).ToList();
        var total = files.Sum(f => f.Length);
        for (var i = 0; i < files.Count && total > _settings.DirectorySizeLimit; i++)
        {
            total -= files[i].Length;
            files[i].Delete();
        }
    }
}
