/*
 * Looks up the cap for the lucky taps counted so far, from one table for the session and one for
 * the day. The counters live in the shared persistent data, and an expired day is cleared when its
 * cap is next read.
 */
using Orvane.Core;
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>The session and daily caps on the lucky chance: step functions of the lucky taps already counted.</summary>
public class M2LCLimits(ITimeProvider time, ConfM2LuckyClickOption option, M2LuckyClickPersistent data)
{
    public static float GetChanceLimit(long count, IReadOnlyList<ConfChanceLimits> rows)
    {
        // Rows must rise by clicks: with 0 giving 0.5 and 10 giving 0.2, a count of 9 yields 0.5
        // and 10 yields 0.2.
        float cap = 0;
        foreach (var row in rows)
        {
            if (row.clicks > count)
                break;
            cap = row.chance_limit;
        }
        return cap;
    }

    public float ChanceLimitsSession() => GetChanceLimit(data.SessionLimit, option.chance_limits_session);

    public float ChanceLimitsDaily()
    {
        if (data.DailyLimitFtime > 0 && time.CurrentTimeStamp >= data.DailyLimitFtime)
        {
            data.DailyLimit = 0;
            data.DailyLimitFtime = 0;
            data.Logger.Add("сбросили дневной лимит");
        }
        return GetChanceLimit(data.DailyLimit, option.chance_limits_daily);
    }

    public void IncLimit()
    {
        data.SessionLimit += 1;
        data.DailyLimit += 1;
        // Zero means no day is running, so the first count sets the deadline and later ones keep
        // it.
        if (data.DailyLimitFtime == 0)
            data.DailyLimitFtime = NextLocalMidnight(time);
    }

    public static long NextLocalMidnight(ITimeProvider time) =>
        (long)time.CurrentTime.ToLocalTime().Date.AddDays(1).ToStamp();
}
