using System.Runtime.InteropServices;

namespace Orvane.Engine.Desktop;

/// <summary>
/// Lets texture pages give their memory back. Page images and software-drawn textures are large native blocks; by
/// default the C library on Linux starts keeping blocks of that size in its heap once one has been freed, so a page
/// let go still counts against the process. Large blocks are mapped on their own instead, and the heap is trimmed
/// after pages go.
/// </summary>
internal static partial class NativeHeap
{
    private const int MmapThreshold = -3;
    private const int LargeBlockBytes = 1 << 20;
    private static bool _unavailable = !OperatingSystem.IsLinux();

    /// <summary>Maps blocks of a megabyte or more on their own; call before the window opens.</summary>
    public static void MapLargeBlocks() => Call(() => mallopt(MmapThreshold, LargeBlockBytes));

    /// <summary>Hands free heap pages back to the system.</summary>
    public static void Trim() => Call(() => malloc_trim(0));

    // Another C library (or none) simply keeps its own habits.
    private static void Call(Func<int> call)
    {
        if (_unavailable)
            return;
        try
        {
            call();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
