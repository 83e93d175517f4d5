/*
 * Checks how the log previews a raw record file and that it refuses a second logger of the same
 * kind.
 */
namespace Orvane.Quillon.Tests;

public sealed class LogTests
{
    [Fact]
    public void A_record_file_preview_shows_each_payload_from_its_last_opening_brace()
    {
        // The preview starts at the last opening brace, so {"a":{"v":"1"}} loses its outer part.
        // The second record has no brace and adds nothing.
        object text = System.Text.Encoding.ASCII.GetBytes("$\u0003abcd{\"a\":{\"v\":\"1\"}}\r\n$\u0004none\r\n");
        Log.PreprocessMessage(ref text);
        Assert.Equal(
            "[Orvane.Quillon][Thread " + Environment.CurrentManagedThreadId + "] File content:\n{\"v\":\"1\"}}\r\n",
            text
        );
        object none = new byte[] { 0x24, 0x01, 0xFF };
        Log.PreprocessMessage(ref none);
        Assert.EndsWith("] File content:\n", (string)none);
    }

    [Fact]
    public void A_logger_kind_is_registered_once()
    {
        Log.Register(LoggerType.runtime_console);
        // Three registrations of one kind, two of them in a single list, must leave one logger.
        Log.Register(new Config.Log { types = [LoggerType.runtime_console, LoggerType.runtime_console] });
        Assert.Equal(1, Log.Loggers.Count(l => l.GetLoggerType() == LoggerType.runtime_console));
    }
}
