using System.Collections.Concurrent;
using Orvane.Core;
using Orvane.UIKit.Widgets;

namespace Orvane.UIKit.Haptics;

/// <summary>How strongly one frame of a chirp pattern vibrates.</summary>
public enum HapticChirpIntensity
{
    None = 0,
    Low = 1,
    Normal = 2,
    High = 3,
}

/// <summary>The device pulse a chirp engine drives: vibrate this strongly for this long, on the engine's thread.</summary>
public interface IHapticChirpPulse
{
    void Play(HapticChirpIntensity intensity, int durationMs);
}

/// <summary>
/// Plays chirp patterns: the main thread submits frames, the engine's own thread plays them in order, sleeping
/// through delays, so a pattern never holds up a frame of the game.
/// </summary>
public sealed class HapticChirpEngine : IDisposable
{
    private readonly BlockingCollection<Frame> _queue = new(new ConcurrentQueue<Frame>());
    private readonly Thread? _loopThread;
    private volatile bool _shutdown;

    /// <summary>One queued entry: a pulse, or a pause when its intensity is none.</summary>
    public readonly record struct Frame(HapticChirpIntensity Intensity, int DurationMs)
    {
        public bool IsValid => DurationMs > 0;

        public bool IsDelay => IsValid && Intensity == HapticChirpIntensity.None;
    }

    /// <summary>An engine over the pulse; without a thread of its own the frames wait for <see cref="TryTake"/>.</summary>
    public HapticChirpEngine(IHapticChirpPulse pulse, bool startThread = true)
    {
        Pulse = pulse;
        if (!startThread)
            return;
        _loopThread = new Thread(Loop) { IsBackground = true, Name = "Haptic chirps" };
        _loopThread.Start();
    }

    public IHapticChirpPulse Pulse { get; }

    /// <summary>
    /// Turns per-frame intensities into queue entries: each non-none frame is an entry of its own, a run of none
    /// frames is one delay.
    /// </summary>
    public void Submit(IReadOnlyList<HapticChirpIntensity> frames, int frameDurationMs)
    {
        Frame pending = default;
        foreach (var intensity in frames)
        {
            if (intensity != HapticChirpIntensity.None)
            {
                if (pending.IsValid)
                    _queue.Add(pending);
                pending = new Frame(intensity, frameDurationMs);
            }
            else if (pending.IsDelay)
                pending = pending with { DurationMs = pending.DurationMs + frameDurationMs };
            else
            {
                if (pending.IsValid)
                    _queue.Add(pending);
                pending = new Frame(HapticChirpIntensity.None, frameDurationMs);
            }
        }
        if (pending.IsValid)
            _queue.Add(pending);
    }

    /// <summary>The next queued entry, if any; the engine's thread plays them, tests read them.</summary>
    public bool TryTake(out Frame frame) => _queue.TryTake(out frame);

    public void Dispose()
    {
        _shutdown = true;
        _queue.CompleteAdding();
        _loopThread?.Join(TimeSpan.FromSeconds(1));
    }

    private void Loop()
    {
        try
        {
            foreach (var frame in _queue.GetConsumingEnumerable())
            {
                if (_shutdown)
                    return;
                if (frame.IsDelay)
                    Thread.Sleep(frame.DurationMs);
                else
                    Pulse.Play(frame.Intensity, frame.DurationMs);
            }
        }
        catch (Exception e)
        {
            // A device that fails to vibrate costs the game its haptics, not the game.
            Log.Error("Haptic chirps stopped: " + e.Message);
        }
    }
}

/// <summary>A chirp pattern: frames of intensities, each lasting the frame duration.</summary>
public sealed class HapticFeedbackChirp(HapticChirpEngine engine, int frameDurationMs, HapticChirpIntensity[] frames)
    : IHapticFeedback
{
    public void Feedback() => engine.Submit(frames, frameDurationMs);

    public int GetDurationMs() => frameDurationMs * frames.Length;
}

/// <summary>A designer's chirp pattern, played on the process's shared chirp engine.</summary>
public sealed class HapticFeedbackChirpPatternAsset
{
    /// <summary>The engine every chirp asset plays on; none on a device without vibration.</summary>
    public static HapticChirpEngine? SharedChirpEngine { get; set; }

    public int FrameDurationMs { get; init; } = 17;

    public int[] Frames { get; init; } = [];

    /// <summary>The playable pattern; without a shared engine that is a fault, and the pattern plays nothing.</summary>
    public IHapticFeedback GetFeedback()
    {
        if (SharedChirpEngine is not { } engine)
        {
            Log.Error("A chirp pattern was asked for with no chirp engine");
            return HapticFeedbackNull.Instance;
        }
        return new HapticFeedbackChirp(engine, FrameDurationMs, [.. Frames.Select(f => (HapticChirpIntensity)f)]);
    }
}
