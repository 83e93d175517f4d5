/*
 * Carries a source from waiting through running to finished, judged by StartTime and EndTime
 * against the clock the caller passes in. A StartTime of 0 means it is waiting; TryStart sets both
 * times, and only once.
 */
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>One queued request for a board mode: who asked, when, and for how long once it starts.</summary>
public class M2ModeSource(uint id, EnumM2ModeSource source, long createTime, long duration, long startTime)
{
    public uint Id { get; } = id;

    public EnumM2ModeSource Source { get; } = source;

    public long CreateTime { get; } = createTime;

    public long StartTime { get; private set; } = startTime;

    public long Duration { get; private set; } = duration;

    public long EndTime { get; set; } = startTime < 1 ? 0 : startTime + duration;

    public bool IsStarted() => StartTime > 0;

    /// <summary>
    /// The end is inclusive: with EndTime 160 the source still runs at 160 and is finished at 161.
    /// </summary>
    public bool IsRunning(long curTime) => StartTime >= 1 && EndTime >= curTime;

    public bool IsFinished(long curTime) => StartTime >= 1 && EndTime < curTime;

    public bool TryStart(long curTime)
    {
        if (StartTime > 0)
            return false;
        StartTime = curTime;
        EndTime = curTime + Duration;
        return true;
    }

    public void Extend(long duration)
    {
        Duration += duration;
        // A waiting source gains only Duration, from which TryStart later works out the end. One
        // started at 100 for 60 and extended by 30 now ends at 190 instead of 160.
        if (EndTime > 0)
            EndTime += duration;
    }

    public override string ToString() =>
        string.Format(
            "mode: id = {0}, source = {1}, createTime = {2}, startTime = {3}, duration = {4}, endTime = {5}",
            Id,
            Source,
            CreateTime,
            StartTime,
            Duration,
            EndTime
        );
}
