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

    /// <summary>
    /// Credits the running call with a look at its loops, once a whole count of jumps back has been made, the last
    /// to <paramref name="head"/>. A call whose loops have run long goes on from that head in its function's
    /// translation where it can: true when it has run there to its end, the frame left to exit with its results.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    internal bool LoopsRan(int head)
    {
        back_edges = BackEdgesPerLook;
        if (regions_count == 0)
            return false;
        int frame_idx = regions[regions_count - 1].frame_idx;
        ref var frame = ref frames[frame_idx];
        if (++frame.loops != LooksBeforeTranslation || !vm.translates)
            return false;
        // A module's start-up code runs once and is no function to translate.
        if (frame.module?.decl.compiled is not { } compiled || !ReferenceEquals(frame.bytecode, compiled.bytecode))
            return false;
        if (NumericFunctions.Of(compiled) is not { } table)
            return false;
        if (frame_idx == frames_count - 1 && table.TryLoop(this, ref frame, frame.start_ip, head))
            return true;
        table.LoopsHot(frame.start_ip);
        return false;
    }
}
