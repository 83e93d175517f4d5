/*
 * Carries a script failure out of the machine: the constructor renders the trace compactly into
 * the exception message, and the trace itself stays on the object, so that a caller can render it
 * again with instruction positions.
 */
using System.Text;

namespace Orvane.Script;

public sealed partial class VM
{
    /// <summary>A script failure with the script stack trace, innermost call first.</summary>
    public sealed class Error(List<TraceItem> trace, Exception? e) : Exception(ToString(trace, TraceFormat.Compact), e)
    {
        /// <summary>How a trace is rendered.</summary>
        public enum TraceFormat
        {
            Verbose = 1,
            Compact = 2,
        }

        public readonly List<TraceItem> trace = trace;

        public static string ToString(List<TraceItem> trace, TraceFormat format)
        {
            // The leading line break keeps the innermost call on a line of its own when other text
            // precedes the message.
            var sb = new StringBuilder("\n");
            foreach (var t in trace)
            {
                sb.Append("at ").Append(t.func);
                if (format == TraceFormat.Compact)
                    sb.Append("(..) in ");
                else
                    sb.Append("(..) +").Append(t.ip).Append(" in ");
                sb.Append(t.file).Append(':').Append(t.line).Append('\n');
            }
            return sb.ToString();
        }
    }
}
