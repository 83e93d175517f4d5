namespace Orvane.Engine;

/// <summary>The clock of one world: frame number, scaled and unscaled time, and real time since start.</summary>
public sealed class WorldTime
{
    /// <summary>Frames since start; the first stepped frame is 1.</summary>
    public int Frame { get; private set; }

    /// <summary>Scaled seconds of this frame.</summary>
    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start (game time).</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>Seconds of the host's real clock since start; equals unscaled time on the headless host.</summary>
    public double RealTimeSinceStart { get; private set; }

    public float TimeScale { get; set; } = 1f;

    /// <summary>Longest frame step counted, so a stall does not jump the game far ahead.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Frames per second the host aims for; 0 means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public long MillisecondsSinceStart => (long)(RealTimeSinceStart * 1000);

    internal void Advance(double realDelta)
    {
        Frame++;
        RealTimeSinceStart += realDelta;
        UnscaledDeltaTime = (float)Math.Min(Math.Max(realDelta, 0), MaximumDeltaTime);
        DeltaTime = UnscaledDeltaTime * TimeScale;
        UnscaledTime += UnscaledDeltaTime;
        Time += DeltaTime;
    }
}
