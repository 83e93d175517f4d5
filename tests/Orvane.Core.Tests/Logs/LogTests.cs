/*
 * Checks the path of a log line from Log, TaggedLogger or MergeTaggedLogger through
 * ConsoleLogWriter to a console: its stamp, its level, its formatting and what it allocates. Most
 * tests read the lines back from a CapturedLog, while those about the engine's console listen to
 * the static EngineLog events. Writer, listeners and frame count are shared by the process, so the
 * tests that change them directly put them back in a finally block. The last test covers the
 * assertions of Error.
 */
using Orvane.Core;

namespace Orvane.Core.Tests.Logs;

[Collection(SharedStateCollection.Name)]
public class LogTests
{
    [Theory]
    [InlineData(9, 5, 3, 7, "9:05:03.007 1234(0) hello")]
    [InlineData(23, 59, 59, 999, "23:59:59.999 1234(0) hello")]
    [InlineData(0, 0, 0, 0, "0:00:00.000 1234(0) hello")]
    public void Stamp_pads_all_but_the_hour(int h, int m, int s, int ms, string expected)
    {
        // The frame count is static and is printed in front of the parentheses, so it gets a known
        // value here and goes back to 0 afterwards. In the stamp only the hour is left unpadded:
        // 9:05:03.007.
        ConsoleLogWriter.frameCount = 1234;
        try
        {
            var line = ConsoleLogWriter.Format(new DateTime(2026, 1, 2, h, m, s, ms), "hello").ToString();
            Assert.Equal(expected, line);
        }
        finally
        {
            ConsoleLogWriter.frameCount = 0;
        }
    }

    [Fact]
    public void Null_message_is_written_as_a_marker() =>
        Assert.EndsWith("(0) <Null>", ConsoleLogWriter.Format(null).ToString());

    [Fact]
    public void A_line_costs_only_its_text_and_keeps_nothing_of_the_one_before()
    {
        using var log = new CapturedLog();
        // The long line comes first so that any text left over from it would show up in the two
        // short ones.
        Log.Info(new string('x', 5000));
        Log.Info("b");
        Log.Info(null);
        var lines = log.All.ToList();
        Assert.EndsWith(") " + new string('x', 5000) + "\n", lines[0]);
        Assert.Matches(@"^\d+:\d\d:\d\d\.\d\d\d \d+\(\d+\) b\n$", lines[1]);
        Assert.EndsWith(") <Null>\n", lines[2]);

        var writer = new ConsoleLogWriter(new Discarding());
        // The first line may make things that are made only once, so it is written before the
        // measuring starts.
        writer.Info("warm up");
        // The counter covers this thread alone, so work on other threads cannot disturb the
        // result. The console discards its lines and adds nothing of its own.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
            writer.Info("Sync request successfully");
        // The finished line of about forty characters is nearly all a line makes.
        Assert.InRange((GC.GetAllocatedBytesForCurrentThread() - before) / 10, 0, 256);
    }

    private sealed class Discarding : ILogConsole
    {
        public void Write(LogLevel level, string line) { }
    }

    [Fact]
    public void Plain_lines_keep_braces_and_lines_with_values_are_formatted()
    {
        using var log = new CapturedLog();
        Log.LogWriter.Debug("a {0} b");
        // An empty list of values counts as no values: the text is not formatted and {0} stays as
        // it is.
        Log.LogWriter.Debug("a {0} b", []);
        Log.LogWriter.Warn("x {0}", 42);
        Log.Error("e");

        Assert.Collection(
            log.Console.Lines,
            l => Assert.EndsWith(") a {0} b\n", l.Line),
            l => Assert.EndsWith(") a {0} b\n", l.Line),
            l => Assert.Equal((LogLevel.Warning, true), (l.Level, l.Line.EndsWith(") x 42\n"))),
            l => Assert.Equal(LogLevel.Error, l.Level)
        );
    }

    [Fact]
    public void Fatal_with_braces_is_written_as_it_stands_at_the_exception_level()
    {
        using var log = new CapturedLog();
        // string.Format would throw on {state}, so this passes only if Fatal leaves the text
        // unformatted.
        Log.LogWriter.Fatal("bad {state} {0}");
        var (level, line) = Assert.Single(log.Console.Lines);
        Assert.Equal(LogLevel.Exception, level);
        Assert.EndsWith(") bad {state} {0}\n", line);
    }

    [Fact]
    public void The_default_console_is_the_engines_with_fatal_lines_at_its_exception_level()
    {
        var seen = new List<(LogLevel, string)>();
        Action<LogLevel, string, Exception?> listener = (level, message, _) => seen.Add((level, message));
        // The event is static: a listener left behind would go on hearing the lines of later
        // tests.
        EngineLog.Logged += listener;
        try
        {
            var writer = new ConsoleLogWriter();
            writer.Warn("careful");
            writer.Fatal("gone {0}");
        }
        finally
        {
            EngineLog.Logged -= listener;
        }
        Assert.Collection(
            seen,
            l => Assert.Equal((LogLevel.Warning, true), (l.Item1, l.Item2.EndsWith(") careful\n"))),
            l => Assert.Equal((LogLevel.Exception, true), (l.Item1, l.Item2.EndsWith(") gone {0}\n")))
        );
    }

    [Fact]
    public void Info_lines_are_made_only_while_someone_listens_to_every_level()
    {
        var problems = new List<(LogLevel, string)>();
        var all = new List<(LogLevel, string)>();
        Action<LogLevel, string, Exception?> hearProblems = (level, message, _) => problems.Add((level, message));
        Action<LogLevel, string, Exception?> hearAll = (level, message, _) => all.Add((level, message));
        var previous = Log.LogWriter;
        var value = new CountedValue();
        // This writer goes to the engine's console, where the listeners decide which levels are
        // wanted. A CapturedLog would hide that.
        Log.LogWriter = new ConsoleLogWriter();
        var tagged = new TaggedLogger("quiet", true);
        var merge = new MergeTaggedLogger("quiet", true);
        // Only problems are heard at first, so warnings have a listener and info lines have none.
        EngineLog.Problems += hearProblems;
        try
        {
            void WriteEach()
            {
                Log.LogWriter.Debug("debug {0}", value);
                tagged.Info("info {0}", value);
                tagged.LogDebug(value);
                merge.Debug("merge {0}", value);
                Log.LogWriter.Warn("careful {0}", value);
            }

            WriteEach();
            Assert.False(Log.Writes(LogLevel.Info) || tagged.Writes(LogLevel.Info));
            // Of the five lines only the warning is wanted, so the value is turned into text once.
            // The other four must be dropped before they are formatted, not after.
            Assert.Equal(1, value.Formatted);
            var warning = Assert.Single(problems);
            Assert.Equal(LogLevel.Warning, warning.Item1);
            Assert.EndsWith(") careful 1\n", warning.Item2);

            EngineLog.Logged += hearAll;
            WriteEach();
            Assert.True(Log.Writes(LogLevel.Info));
            // One from the first round and five from the second. The warning comes last and so
            // carries the number 6.
            Assert.Equal(6, value.Formatted);
            // The slice drops the stamp up to the first ") " and the line break at the end, which
            // leaves the tag and the text.
            Assert.Equal(
                ["debug 2", "[quiet] info 3", "[quiet] 4", "[quiet] merge 5", "careful 6"],
                all.Select(l => l.Item2[(l.Item2.IndexOf(") ", StringComparison.Ordinal) + 2)..^1])
            );
            // Those who hear only problems get the same warning line as those who hear everything, and no info.
            Assert.Equal([LogLevel.Warning, LogLevel.Warning], problems.Select(p => p.Item1));
            Assert.Equal(all[^1], problems[^1]);
        }
        finally
        {
            EngineLog.Problems -= hearProblems;
            EngineLog.Logged -= hearAll;
            Log.LogWriter = previous;
        }
    }

    /// <summary>
    /// Counts how often it is turned into text and returns that count, so a line shows both that it
    /// was formatted and in which turn.
    /// </summary>
    private sealed class CountedValue
    {
        public int Formatted;

        public override string ToString() => (++Formatted).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    [Fact]
    public void Aggregate_exception_writes_one_error_line_per_inner_exception()
    {
        using var log = new CapturedLog();
        Log.LogWriter.Exception(
            new AggregateException(new InvalidOperationException("one"), new ArgumentException("two"))
        );
        // The aggregate itself gets no line: there are exactly two, in the order of the inner
        // exceptions.
        Assert.Collection(log.Lines(LogLevel.Error), l => Assert.Contains("one", l), l => Assert.Contains("two", l));
    }

    [Fact]
    public void Tagged_logger_prefixes_its_tag_and_stays_silent_when_off()
    {
        using var log = new CapturedLog();
        var logger = new TaggedLogger("GameServer", true);
        logger.Warn("login failed");
        logger.Enable(false);
        logger.Warn("dropped");
        logger.Fatal("dropped");
        // The switch silences Warn and even Fatal, but an exception is written all the same.
        logger.Exception(new InvalidOperationException("always"));

        Assert.Collection(
            log.Console.Lines,
            l => Assert.EndsWith("(0) [GameServer] login failed\n", l.Line),
            l => Assert.Contains("always", l.Line)
        );
    }

    [Fact]
    public void Loggers_of_one_class_and_tag_share_a_switch_and_the_two_classes_do_not()
    {
        var first = new TaggedLogger("Shared", true);
        var merged = new MergeTaggedLogger("Shared", true);
        // The switch belongs to the class and tag together, and the newest logger sets it:
        // creating this one with false turns off the first as well. The merge logger has the same
        // tag but a switch of its own.
        var second = new TaggedLogger("Shared", false);

        Assert.False(first.IsEnabled());
        Assert.True(merged.IsEnabled());
        second.Enable(true);
        Assert.True(first.IsEnabled());
        // The name in the list joins the class and the tag, which is what keeps the two switches
        // apart.
        Assert.Contains("Orvane_MergeTaggedLogger_Shared", MergeTaggedLogger.GetAllTags());
    }

    [Fact]
    public void Merge_logger_fatal_ignores_its_values()
    {
        using var log = new CapturedLog();
        var logger = new MergeTaggedLogger("Pendings", true);
        // The value 7 is dropped and {0} is written as it stands, since Fatal does not format.
        logger.Fatal("lost {0}", 7);
        Assert.EndsWith(") [Pendings] lost {0}\n", Assert.Single(log.Lines(LogLevel.Exception)));
    }

    [Fact]
    public void Merge_logger_tags_literal_and_made_texts_alike_and_joins_a_literal_once()
    {
        using var log = new CapturedLog();
        var logger = new MergeTaggedLogger("Poll", true);
        // Joined at run time, this is a different string object from the literal below with the
        // same characters, so both kinds of text are put through the tagging.
        var made = string.Concat("Sync ", "done", ".");
        logger.Debug("Sync done.");
        logger.Info(made);
        logger.Warn("count " + 3);
        // A null message gives the tag and a space, not the <Null> marker that an untagged line
        // gets.
        logger.Error(null);
        Assert.Collection(
            log.All,
            l => Assert.EndsWith(") [Poll] Sync done.\n", l),
            l => Assert.EndsWith(") [Poll] Sync done.\n", l),
            l => Assert.EndsWith(") [Poll] count 3\n", l),
            l => Assert.EndsWith(") [Poll] \n", l)
        );

        // The literal was already tagged by the first Debug call above, so the loop should find
        // the joined text ready. The discarding console keeps captured lines out of the
        // measurement.
        Log.LogWriter = new ConsoleLogWriter(new Discarding());
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
            logger.Debug("Sync done.");
        // Only the writer's finished line is left: no tagged text is made again.
        Assert.InRange((GC.GetAllocatedBytesForCurrentThread() - before) / 10, 0, 200);
    }

    [Fact]
    public void Assert_throws_only_on_false_and_formats_only_then()
    {
        // Two items with one value would make the formatting itself throw, so passing here shows
        // that a true condition never formats.
        Error.Assert(true, "{0} {1}", 1);
        var plain = Assert.Throws<Exception>(() => Error.Assert(false));
        // Without a text the exception carries the framework's default message, taken from a new
        // Exception so that the test holds in any language.
        Assert.Equal(new Exception().Message, plain.Message);
        var formatted = Assert.Throws<Exception>(() => Error.Verify(false, "bad {0}", 5));
        Assert.Equal("bad 5", formatted.Message);
    }
}
