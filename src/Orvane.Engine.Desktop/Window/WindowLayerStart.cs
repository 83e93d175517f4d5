using System.Runtime.InteropServices;

namespace Orvane.Engine.Desktop;

/// <summary>
/// Starts the window layer, and with it the connection to the display, before Raylib opens its window. Raylib goes on
/// from a start of its window layer that failed and sets up its renderer all the same, whose first GL call, never
/// loaded, jumps to an address of zero: a display that turned the connection away killed the game before it could
/// say so. A display server that has just lost its last client resets, and turns away whoever connects meanwhile (a
/// game started again at once after one was killed, on a display nothing else holds), so a start turned away is
/// tried again for a while, and one still turned away then is told as a display that cannot be reached. Raylib's own
/// start then finds the layer started and goes straight on.
/// </summary>
internal static unsafe class WindowLayerStart
{
    /// <summary>How long, in waits between tries, a display that turns the connection away is tried again.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(3);

    private static readonly TimeSpan FirstPause = TimeSpan.FromMilliseconds(20);
    private static readonly TimeSpan LongestPause = TimeSpan.FromMilliseconds(250);

    /// <summary>
    /// Starts the layer where its start function can be reached; elsewhere leaves it to Raylib, as before. Throws
    /// <see cref="DisplayUnavailableException"/> with the layer's reason when the display turns it away for good.
    /// </summary>
    public static void Run()
    {
        var found = WindowLayer.Functions;
        if (found.Init == 0)
            return;
        var init = (delegate* unmanaged[Cdecl]<int>)found.Init;
        var error = found.GetError;
        Start(() => init() != 0, () => Reason(error), Patience, Thread.Sleep);
    }

    /// <summary>
    /// Tries <paramref name="start"/> until it succeeds, waiting a little longer after each refusal, and gives up once
    /// the waits add up to <paramref name="patience"/>; returns the number of tries.
    /// </summary>
    internal static int Start(Func<bool> start, Func<string?> reason, TimeSpan patience, Action<TimeSpan> wait)
    {
        var waited = TimeSpan.Zero;
        var pause = FirstPause;
        for (var tries = 1; ; tries++)
        {
            if (start())
                return tries;
            // The layer keeps only its last error, and a later call may clear it: it is read at each refusal.
            var why = reason();
            if (waited >= patience)
                throw new DisplayUnavailableException(
                    $"the display turned the window away {tries} times in {waited.TotalSeconds:0.#} s"
                        + (why is null ? "" : $" ({why})")
                );
            wait(pause);
            waited += pause;
            pause = pause * 2 < LongestPause ? pause * 2 : LongestPause;
        }
    }

    // The description of the layer's last error, which stays valid until its next call.
    private static string? Reason(nint getError)
    {
        if (getError == 0)
            return null;
        byte* description = null;
        ((delegate* unmanaged[Cdecl]<byte**, int>)getError)(&description);
        return description is null ? null : Marshal.PtrToStringUTF8((nint)description);
    }
}
