using System.Runtime.InteropServices;
using Raylib_cs;

namespace Orvane.Engine.Desktop;

/// <summary>
/// The few functions of the window layer inside Raylib's library that the game calls itself: the input callbacks, and
/// the current context, which a window opened on another thread hands over, the layer's own start and the work area
/// of a monitor. The library does not export them, so they are found once, for every caller, in the file's symbol
/// table.
/// </summary>
internal static class WindowLayer
{
    private static readonly Lazy<Found> Looked = new(Look, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Each function's place, 0 where it was not found, or why none could be looked for.</summary>
    public sealed record Found(
        nint SetMouseButtonCallback,
        nint SetKeyCallback,
        nint SetScrollCallback,
        nint GetCurrentContext,
        nint MakeContextCurrent,
        nint Init,
        nint GetError,
        nint GetMonitors,
        nint GetMonitorWorkarea,
        nint GetWindowFrameSize,
        string? Failure = null
    );

    public static Found Functions => Looked.Value;

    private static Found Look()
    {
        try
        {
            var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            var found = Find(
                library,
                [
                    "glfwSetMouseButtonCallback",
                    "glfwSetKeyCallback",
                    "glfwSetScrollCallback",
                    "glfwGetCurrentContext",
                    "glfwMakeContextCurrent",
                    "glfwInit",
                    "glfwGetError",
                    "glfwGetMonitors",
                    "glfwGetMonitorWorkarea",
                    "glfwGetWindowFrameSize",
                ]
            );
            return new Found(
                found[0],
                found[1],
                found[2],
                found[3],
                found[4],
                found[5],
                found[6],
                found[7],
                found[8],
                found[9]
            );
        }
        catch (Exception e)
        {
            return new Found(0, 0, 0, 0, 0, 0, 0, 0, 0, 0, e.Message);
        }
    }

    // Each name's exported function where the library exports it; otherwise, on Linux, its place in the loaded
    // library taken from the file's symbol table, measured from an exported function whose place is known. The file
    // is read once for all the names missing from the exports; a name found nowhere is 0.
    private static nint[] Find(nint library, string[] names)
    {
        var found = new nint[names.Length];
        var missing = new List<string>();
        for (var i = 0; i < names.Length; i++)
            if (NativeLibrary.TryGetExport(library, names[i], out var exported))
                found[i] = exported;
            else
                missing.Add(names[i]);
        if (
            missing.Count == 0
            || !OperatingSystem.IsLinux()
            || !NativeLibrary.TryGetExport(library, Anchor, out var anchor)
        )
            return found;
        if (LoadedFile(anchor) is not { } path)
            return found;
        var symbols = ElfSymbols.Read(File.ReadAllBytes(path), [Anchor, .. missing]);
        if (!symbols.TryGetValue(Anchor, out var anchorValue))
            return found;
        for (var i = 0; i < names.Length; i++)
            if (found[i] == 0 && symbols.TryGetValue(names[i], out var value))
                found[i] = (nint)(anchor - (long)anchorValue + (long)value);
        return found;
    }

    private const string Anchor = "InitWindow";

    // The file mapped where the given address lies.
    private static string? LoadedFile(nint address)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var dash = line.IndexOf('-');
            var space = line.IndexOf(' ');
            var slash = line.IndexOf('/');
            if (dash < 0 || space < dash || slash < 0)
                continue;
            var start = Convert.ToUInt64(line[..dash], 16);
            var end = Convert.ToUInt64(line[(dash + 1)..space], 16);
            if ((ulong)address >= start && (ulong)address < end)
                return line[slash..];
        }
        return null;
    }
}
