using System.Globalization;
using Orvane.Schema;

namespace Orvane.Game.Analytics;

/// <summary>The numbers many events carry: a quest group's chapter and the uniq id of a live event's run.</summary>
public static class MergeAnalyticsExtensions
{
    /// <summary>The last piece of the group's path after "@quests/", as a number; 0 when it is none.</summary>
    public static uint GetChapterNum(ProtoQuestsGroup group)
    {
        const string Prefix = "@quests/";
        var strid = group.strid ?? "";
        var at = strid.IndexOf(Prefix, StringComparison.Ordinal);
        // The usual name, with the prefix at most in front, is read in place: every analytics event asks.
        if (at <= 0 && strid.IndexOf(Prefix, at + 1, StringComparison.Ordinal) < 0)
        {
            var path = at == 0 ? strid.AsSpan(Prefix.Length) : strid.AsSpan();
            var tail = path[(path.LastIndexOf('/') + 1)..];
            return uint.TryParse(tail, NumberStyles.None, CultureInfo.InvariantCulture, out var number) ? number : 0;
        }
        var last = strid.Replace(Prefix, "").Split('/')[^1];
        return uint.TryParse(last, NumberStyles.None, CultureInfo.InvariantCulture, out var chapter) ? chapter : 0;
    }

    /// <summary>Year, week of the year and weekday of the local start date, written together: 2024115 for Friday of week 11.</summary>
    public static uint GetUniqId(long startStamp)
    {
        var local = DateTimeOffset.FromUnixTimeSeconds(startStamp).ToLocalTime().DateTime;
        var week = CultureInfo.CurrentCulture.Calendar.GetWeekOfYear(
            local,
            CalendarWeekRule.FirstDay,
            DayOfWeek.Monday
        );
        var weekday = local.DayOfWeek == DayOfWeek.Sunday ? 7 : (int)local.DayOfWeek;
        var text = string.Format(CultureInfo.InvariantCulture, "{0:yyyy}{1:D2}{2}", local, week, weekday);
        return uint.Parse(text, CultureInfo.InvariantCulture);
    }

    public static uint GetUniqId(double startStamp) => GetUniqId((long)startStamp);

    /// <summary>The uniq id of a live event's run that starts at the stamp; runs of any event on one day share it.</summary>
    public static uint GetActivityUniqId(Activities.IActivity activity, long startStamp) => GetUniqId(startStamp);
}
