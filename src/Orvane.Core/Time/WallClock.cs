using System.Buffers;
using System.Text.Json;

namespace Orvane.Core;

/// <summary>
/// The trusted wall clock: device uptime plus an offset taken from the server, from a cached offset of the same boot,
/// or once from the device clock, so that moving the device clock does not move the game's time.
/// </summary>
public sealed class WallClock : IDisposable
{
    public const string STATE_PREF_KEY = "WallClock_State";

    /// <summary>The seconds the developer menu has moved the game's time on, kept so that a restart keeps them.</summary>
    public const string SHIFT_PREF_KEY = "WallClock_DebugShift";

    private static readonly TaggedLogger _log = new("WallClock", true);

    private readonly UnbiasedTime _ubtime;
    private readonly IGeoInfoTimeProvider _geoTimeProvider;
    private readonly TimeProvider _deviceClock;
    private readonly long _currentBootId;
    private EnumWallClockMode _mode = EnumWallClockMode.TrustLocalTime;
    private double _debugShift;

    [Factory]
    public WallClock(IGeoInfoTimeProvider geoTimeProvider, IBootId bootId)
        : this(geoTimeProvider, bootId, UnbiasedTime.Instance, TimeProvider.System) { }

    public WallClock(
        IGeoInfoTimeProvider geoTimeProvider,
        IBootId bootId,
        UnbiasedTime ubtime,
        TimeProvider deviceClock
    )
    {
        _geoTimeProvider = geoTimeProvider;
        _currentBootId = bootId.BootId;
        _deviceClock = deviceClock;
        _geoTimeProvider.TimeReceived += OnTimeReceived;
        _ubtime = ubtime;
        _debugShift = LoadShift();
        _log.Debug("Sync-on-start: trying to load previous offset before contacting the server");
        OnTimeReceived();
    }

    public EnumWallClockMode CurrentMode => _mode;

    public bool HasSynchronized() => _mode == EnumWallClockMode.RemoteSyncedMonotonic;

    public void OnTimeReceived()
    {
        Resolve();
        var stamp = CalcTimeStamp();
        _log.Debug(
            "Time mode: {0}, {1}, Stamp {2} = Uptime {3} + Offset {4}",
            _mode,
            CoreTimeExtensions.ToDateTime(stamp),
            stamp,
            _ubtime.Uptime(),
            _ubtime.NtpTimeOffset?.ToString() ?? ""
        );
    }

    public double CalcTimeStamp() =>
        _debugShift
        + _mode switch
        {
            EnumWallClockMode.TrustLocalTime => _deviceClock.GetUtcNow().UtcDateTime.ToStamp(),
            EnumWallClockMode.SessionScopedMonotonic
            or EnumWallClockMode.LocalCachedMonotonic
            or EnumWallClockMode.RemoteSyncedMonotonic => _ubtime.TimeStamp(),
            _ => throw new ArgumentOutOfRangeException(nameof(_mode), _mode, "The wall clock has no time source"),
        };

    public void StateSave()
    {
        // Until the clock has synchronized there is nothing to keep; its mode is logged whenever it changes.
        if (_mode != EnumWallClockMode.RemoteSyncedMonotonic)
            return;
        Store(new State(_ubtime.Uptime(), _ubtime.NtpTimeOffset ?? 0, _currentBootId));
    }

    // The shift lies over whatever source the clock has, server, cache or device, and is kept apart from the saved
    // offset: a restart adds it once, to the time of whichever source it finds.
    public void DebugIncNTPOffset(double offset)
    {
        _debugShift += offset;
        Prefs.Store.SetString(
            SHIFT_PREF_KEY,
            _debugShift.ToString("R", System.Globalization.CultureInfo.InvariantCulture)
        );
    }

    /// <summary>Takes the developer's time shift off the clock and out of the kept preferences.</summary>
    public void DebugClearShift()
    {
        _debugShift = 0;
        Prefs.Store.DeleteKey(SHIFT_PREF_KEY);
    }

    private static double LoadShift() =>
        double.TryParse(
            Prefs.Store.GetString(SHIFT_PREF_KEY, ""),
            System.Globalization.NumberStyles.Float,
            System.Globalization.CultureInfo.InvariantCulture,
            out var shift
        ) && double.IsFinite(shift)
            ? shift
            : 0;

    public override string ToString() =>
        string.Format(
            "{0}, Mode: {1}, Date: {2},\nStamp: {3},\nDevice uptime: {4},\nUptime offset: ",
            nameof(WallClock),
            _mode,
            CoreTimeExtensions.ToDateTime(CalcTimeStamp()),
            CalcTimeStamp(),
            _ubtime.Uptime()
        ) + _ubtime.NtpTimeOffset;

    public void Dispose() => _geoTimeProvider.TimeReceived -= OnTimeReceived;

    private void Resolve()
    {
        var uptime = _ubtime.Uptime();
        _log.Debug("Current uptime: {0}, current Boot ID: {1}. Resolving WallClock time...", uptime, _currentBootId);
        if (_geoTimeProvider.IsTimeAvailable)
        {
            // A clock the developer moved on keeps its own time: the server's would take the shift back.
            if (_debugShift == 0)
                _ubtime.SetServerStamp(_geoTimeProvider.ServerStamp + _geoTimeProvider.TimeSinceLastPerform);
            _mode = EnumWallClockMode.RemoteSyncedMonotonic;
            _log.Debug("Remote time request was successful - relying on server timestamp");
            return;
        }
        if (_mode == EnumWallClockMode.RemoteSyncedMonotonic)
        {
            _log.Debug(
                "Current remote time request failed but we've synced previously. Simply ignoring the failed request."
            );
            return;
        }
        _log.Debug("Remote time request not successful (yet) - looking into cached uptime offset");
        var state = Load(uptime);
        if (!state.IsValid())
        {
            Store(default);
            _log.Debug("No valid cached uptime offset. Relying on device's local time :(");
            _ubtime.SetServerStamp(_deviceClock.GetUtcNow().UtcDateTime.ToStamp());
            _mode = EnumWallClockMode.SessionScopedMonotonic;
            return;
        }
        _ubtime.ForceNTPOffset(state.lastKnownOffset);
        _mode = EnumWallClockMode.LocalCachedMonotonic;
        _log.Debug("Cached uptime offset seems OK, using it");
    }

    private State Load(double uptime)
    {
        var text = Prefs.Store.GetString(STATE_PREF_KEY, "");
        if (text.Length == 0)
        {
            // A first start, or the first since the data was cleared: nothing is wrong.
            _log.Info("No saved WallClock state found");
            return default;
        }
        if (!State.TryParse(text, out var state))
        {
            _log.Warn("Saved WallClock state is unreadable, so it can't be trusted");
            return default;
        }
        // A restart of the device is the common case, not a fault: the clock resolves its offset afresh.
        if (state.lastKnownBootId != _currentBootId)
        {
            _log.Info(
                string.Format("Current Boot ID {0} != last saved Boot ID {1}.\n", _currentBootId, state.lastKnownBootId)
                    + "Device was definitely reboot, so saved uptime offset can't be trusted"
            );
            return default;
        }
        if (uptime < state.lastKnownUptime)
        {
            _log.Info(
                string.Format(
                    "Current device uptime {0} < last saved device uptime {1}.\n",
                    uptime,
                    state.lastKnownUptime
                ) + "Device was probably reboot, so saved uptime offset can't be trusted"
            );
            return default;
        }
        return state;
    }

    // The state is kept at every save, so it is written into text buffers kept for it, and not logged each time.
    private readonly ArrayBufferWriter<byte> _stateText = new(128);
    private Utf8JsonWriter? _stateJson;
    private char[] _stateChars = new char[128];

    private void Store(State state)
    {
        _stateText.ResetWrittenCount();
        if (_stateJson is null)
            _stateJson = new Utf8JsonWriter(_stateText);
        else
            _stateJson.Reset(_stateText);
        state.WriteJson(_stateJson);
        var bytes = _stateText.WrittenSpan;
        if (_stateChars.Length < bytes.Length)
            _stateChars = new char[bytes.Length];
        var length = System.Text.Encoding.UTF8.GetChars(bytes, _stateChars);
        Prefs.Store.SetChars(STATE_PREF_KEY, _stateChars.AsSpan(0, length));
    }

    /// <summary>The offset of one run, kept between runs of the same boot.</summary>
    public readonly record struct State(double lastKnownUptime, double lastKnownOffset, long lastKnownBootId)
    {
        // The stored member names: earlier runs wrote them, so they stay whatever the fields are called.
        private const string UptimeKey = "lastKnownUptime";
        private const string OffsetKey = "lastKnownOffset";
        private const string BootIdKey = "lastKnownBootId";
        private static readonly JsonEncodedText UptimeName = JsonEncodedText.Encode(UptimeKey);
        private static readonly JsonEncodedText OffsetName = JsonEncodedText.Encode(OffsetKey);
        private static readonly JsonEncodedText BootIdName = JsonEncodedText.Encode(BootIdKey);

        public bool IsValid() => lastKnownOffset != 0 && lastKnownUptime != 0;

        public string ToJson()
        {
            var buffer = new ArrayBufferWriter<byte>();
            using (var json = new Utf8JsonWriter(buffer))
                WriteJson(json);
            return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
        }

        /// <summary>Writes the state as one JSON object and flushes the writer.</summary>
        public void WriteJson(Utf8JsonWriter json)
        {
            json.WriteStartObject();
            json.WriteNumber(UptimeName, lastKnownUptime);
            json.WriteNumber(OffsetName, lastKnownOffset);
            json.WriteNumber(BootIdName, lastKnownBootId);
            json.WriteEndObject();
            json.Flush();
        }

        public static bool TryParse(string text, out State state)
        {
            state = default;
            try
            {
                using var document = JsonDocument.Parse(text);
                var root = document.RootElement;
                state = new State(
                    Number(root, UptimeKey),
                    Number(root, OffsetKey),
                    root.TryGetProperty(BootIdKey, out var id) ? id.GetInt64() : 0
                );
                return true;
            }
            catch (Exception error) when (error is JsonException or InvalidOperationException or FormatException)
            {
                return false;
            }
        }

        private static double Number(JsonElement root, string name) =>
            root.TryGetProperty(name, out var value) ? value.GetDouble() : 0;
    }
}
