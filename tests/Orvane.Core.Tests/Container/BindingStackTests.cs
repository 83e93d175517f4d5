/*
 * Checks that the stack kept for each binding reads like a regular .NET stack trace. One test
 * captures both kinds at the same spot and compares the texts; the other looks at the frames in a
 * factory's full diagnostics.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Orvane.Core;

namespace Orvane.Core.Tests.Container;

public class BindingStackTests
{
    [Fact]
    public void A_kept_stack_reads_as_a_stack_trace_taken_in_the_same_place()
    {
        var (kept, taken) = Nested(3);
        Assert.Equal(taken, kept.ToString());
        Assert.StartsWith($"   at {typeof(BindingStackTests).FullName}.{nameof(Both)}(", taken);
    }

    [Fact]
    public void The_full_diagnostics_list_every_frame_from_the_binding_call_outwards()
    {
        var factory = new Factory();
        factory.Bind<IDisposable>(null);
        var trace = factory.DiagTraceBindings(true);
        Assert.Contains($"   at {typeof(Factory).FullName}.{nameof(Factory.Bind)}(", trace);
        Assert.Contains(nameof(The_full_diagnostics_list_every_frame_from_the_binding_call_outwards), trace);
        // The innermost frame comes first, so Bind must stand before the test method that called
        // it.
        Assert.True(
            trace.IndexOf(nameof(Factory.Bind), StringComparison.Ordinal)
                < trace.IndexOf(
                    nameof(The_full_diagnostics_list_every_frame_from_the_binding_call_outwards),
                    StringComparison.Ordinal
                ),
            trace
        );
    }

    /// <summary>
    /// Without inlining, each recursion level remains a frame of its own, so the compared traces
    /// contain repeated frames.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (BindingStack Kept, string Taken) Nested(int depth) => depth == 0 ? Both() : Nested(depth - 1);

    /// <summary>
    /// Both captures happen in one method, so the two traces share the same top frame, Both itself.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (BindingStack, string) Both() =>
        (BindingStack.OfCaller(), new StackTrace(fNeedFileInfo: false).ToString());
}
