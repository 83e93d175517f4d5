using System.Runtime.CompilerServices;

namespace Orvane.Script;

public sealed partial class ExecState
{
    // Jumps back made between two looks at the running function's loops. The count is the state's, not a frame's,
    // so that a jump back costs one decrement; a call is credited only with the looks that fall on its own jumps
    // back, so it earns them in proportion to the passes its own loops make.
    internal const int BackEdgesPerLook = 256;

    // Looks falling on one call's jumps back that have its function translated at its next call, some thousand
    // passes of its loops, where the count of calls would wait for the eighth: a function called once or a few
    // times with its work in a loop, as a scripter's entry point or a level's set-up is, would otherwise run on
    // frames to its end. A call whose loops pass a few times never earns that many.
    internal const int LooksBeforeTranslation = 4;

    internal int back_edges = BackEdgesPerLook;

    /// <summary>Credits the running call with a look at its loops, once a whole count of jumps back has been made.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal void LoopsRan()
    {
        back_edges = BackEdgesPerLook;
        if (regions_count == 0)
            return;
        ref var frame = ref frames[regions[regions_count - 1].frame_idx];
        if (++frame.loops != LooksBeforeTranslation || !vm.translates)
            return;
        // A module's start-up code runs once and is no function to translate.
        if (frame.module?.decl.compiled is { } compiled && ReferenceEquals(frame.bytecode, compiled.bytecode))
            NumericFunctions.Of(compiled)?.LoopsHot(frame.start_ip);
    }
}
