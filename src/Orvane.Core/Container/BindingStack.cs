using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Orvane.Core;

/// <summary>
/// The stack a binding was made from, kept as the runtime walked it: the methods on it are looked up only when the
/// stack is put into words, which a report asks for almost never.
/// </summary>
/// <remarks>
/// A <see cref="StackTrace"/> looks up every frame's method as it is made, and the first look at a method builds its
/// reflection objects: over a launch's some two hundred and thirty bindings, on stacks of a few dozen frames, that was
/// about half of what recording them cost the launching thread. Here the walk is made by the runtime's own frame
/// helper, the one a <see cref="StackTrace"/> is built from, so the words are the same. A runtime without that helper
/// gets a plain <see cref="StackTrace"/>.
/// </remarks>
public sealed class BindingStack
{
    private const string Helper = "System.Diagnostics.StackFrameHelper, System.Private.CoreLib";

    private static bool _plain;

    // The walked frames; or, on a runtime without the helper, the stack trace made at once.
    private readonly object _captured;
    private readonly int _skip;

    private BindingStack(object captured, int skip)
    {
        _captured = captured;
        _skip = skip;
    }

    /// <summary>The stack of the method that calls this, from that method outwards.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static BindingStack OfCaller()
    {
        if (!_plain)
        {
            try
            {
                var helper = NewHelper();
                Walk(helper, fNeedFileInfo: false, exception: null);
                return new BindingStack(helper, FramesToCaller(helper));
            }
            catch (Exception e) when (e is MissingMemberException or TypeLoadException)
            {
                _plain = true;
            }
        }
        return new BindingStack(new StackTrace(skipFrames: 1, fNeedFileInfo: false), 0);
    }

    // The walk starts in the helper and passes through this class (its accessors and the capture itself): the
    // caller's frame is the first after the last of this class's.
    private static int FramesToCaller(object helper)
    {
        var count = FrameCount(helper);
        var i = 0;
        while (i < count && MethodOf(helper, i)?.DeclaringType != typeof(BindingStack))
            i++;
        while (i < count && MethodOf(helper, i)?.DeclaringType == typeof(BindingStack))
            i++;
        return i;
    }

    /// <summary>The frames by method, one a line, as <see cref="StackTrace.ToString()"/> writes them.</summary>
    public override string ToString()
    {
        if (_captured is StackTrace trace)
            return trace.ToString();
        var count = FrameCount(_captured);
        var frames = new List<StackFrame>(Math.Max(0, count - _skip));
        for (var i = _skip; i < count; i++)
            frames.Add(NewFrame(_captured, i, fNeedFileInfo: false));
        return new StackTrace(frames).ToString();
    }

    [UnsafeAccessor(UnsafeAccessorKind.Constructor)]
    [return: UnsafeAccessorType(Helper)]
    private static extern object NewHelper();

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "InitializeSourceInfo")]
    private static extern void Walk(
        [UnsafeAccessorType(Helper)] object helper,
        bool fNeedFileInfo,
        Exception? exception
    );

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "GetNumberOfFrames")]
    private static extern int FrameCount([UnsafeAccessorType(Helper)] object helper);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "GetMethodBase")]
    private static extern MethodBase? MethodOf([UnsafeAccessorType(Helper)] object helper, int i);

    [UnsafeAccessor(UnsafeAccessorKind.Constructor)]
    private static extern StackFrame NewFrame([UnsafeAccessorType(Helper)] object helper, int i, bool fNeedFileInfo);
}
