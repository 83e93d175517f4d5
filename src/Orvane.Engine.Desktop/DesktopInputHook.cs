using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Orvane.Engine.Desktop;

/// <summary>
/// Hears the window's mouse buttons, keys and wheel as they come, not only as they stand once a frame. Raylib keeps the
/// state its window layer reports and reads it at the frame: a press and a release between two frames leave no trace
/// there, and of several wheel turns in a frame only the last is kept. The window layer's button, key and scroll
/// callbacks are taken over here: each report is handed to the listener, then on to Raylib's own callback, so Raylib's
/// state stays as it was. Raylib's library does not export the window layer's functions, so they are found in the
/// library file's symbol table (see <see cref="WindowLayer"/>); where that cannot be done the hook stays off and input
/// is read once a frame as before.
/// </summary>
internal static unsafe class DesktopInputHook
{
    private static IDesktopInputListener? _listener;
    private static nint _window;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _previousButton;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> _previousKey;
    private static delegate* unmanaged[Cdecl]<nint, double, double, void> _previousScroll;
    private static delegate* unmanaged[Cdecl]<nint> _currentWindow;
    private static delegate* unmanaged[Cdecl]<
        nint,
        delegate* unmanaged[Cdecl]<nint, int, int, int, void>,
        delegate* unmanaged[Cdecl]<nint, int, int, int, void>> _setButtonCallback;
    private static delegate* unmanaged[Cdecl]<
        nint,
        delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>,
        delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>> _setKeyCallback;
    private static delegate* unmanaged[Cdecl]<
        nint,
        delegate* unmanaged[Cdecl]<nint, double, double, void>,
        delegate* unmanaged[Cdecl]<nint, double, double, void>> _setScrollCallback;
    private static bool _looked;

    /// <summary>True while the reports of the current window reach <see cref="Attach"/>'s listener.</summary>
    public static bool Active => _window != 0 && _window == CurrentWindow();

    /// <summary>
    /// Sends the reports of the window now open to <paramref name="listener"/>; false when the window layer's
    /// callbacks cannot be reached. Called again for a new window, it hooks that one.
    /// </summary>
    public static bool Attach(IDesktopInputListener listener)
    {
        _listener = listener;
        if (!Raylib.IsWindowReady() || !FindFunctions())
            return false;
        var window = CurrentWindow();
        if (window == 0)
            return false;
        if (window == _window)
            return true;
        delegate* unmanaged[Cdecl]<nint, int, int, int, void> button = &OnButton;
        delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> key = &OnKey;
        delegate* unmanaged[Cdecl]<nint, double, double, void> scroll = &OnScroll;
        // Never handed on to itself, should the layer give a window's callback back as ours.
        var previousButton = _setButtonCallback(window, button);
        _previousButton = (nint)previousButton == (nint)button ? null : previousButton;
        var previousKey = _setKeyCallback(window, key);
        _previousKey = (nint)previousKey == (nint)key ? null : previousKey;
        var previousScroll = _setScrollCallback(window, scroll);
        _previousScroll = (nint)previousScroll == (nint)scroll ? null : previousScroll;
        _window = window;
        return true;
    }

    private static nint CurrentWindow() => _currentWindow is null ? 0 : _currentWindow();

    // Press is 1 and release 0; a repeat (2) is no change.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // Raylib's pointer has followed the window layer's motion reports up to this one, which come in order with it:
        // it stands where the press or release was made, though the pointer may be elsewhere by the frame.
        if (window == _window && button == (int)MouseButton.Left && action is 0 or 1)
            _listener?.ButtonHeard(action == 1, Raylib.GetMousePosition());
        if (_previousButton is not null)
            _previousButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (window == _window && action is 0 or 1)
            _listener?.KeyHeard(key, action == 1);
        if (_previousKey is not null)
            _previousKey(window, key, scancode, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnScroll(nint window, double x, double y)
    {
        if (window == _window)
            _listener?.Scrolled(y);
        if (_previousScroll is not null)
            _previousScroll(window, x, y);
    }

    private static bool FindFunctions()
    {
        if (_looked)
            return _setButtonCallback is not null && _currentWindow is not null;
        _looked = true;
        var found = WindowLayer.Functions;
        if (found.Failure is { } failure)
        {
            EngineLog.Info("The window's input reports are not reachable (" + failure + ")");
            return false;
        }
        var (button, key, scroll, current) = (
            found.SetMouseButtonCallback,
            found.SetKeyCallback,
            found.SetScrollCallback,
            found.GetCurrentContext
        );
        if (button == 0 || key == 0 || scroll == 0 || current == 0)
        {
            EngineLog.Info("The window's input reports are not reachable; input is read once a frame");
            return false;
        }
        _setButtonCallback = (delegate* unmanaged[Cdecl]<
            nint,
            delegate* unmanaged[Cdecl]<nint, int, int, int, void>,
            delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)button;
        _setKeyCallback = (delegate* unmanaged[Cdecl]<
            nint,
            delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>,
            delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>>)key;
        _setScrollCallback = (delegate* unmanaged[Cdecl]<
            nint,
            delegate* unmanaged[Cdecl]<nint, double, double, void>,
            delegate* unmanaged[Cdecl]<nint, double, double, void>>)scroll;
        _currentWindow = (delegate* unmanaged[Cdecl]<nint>)current;
        return true;
    }
}

/// <summary>Reads function symbols from a 64-bit little-endian ELF file's symbol table.</summary>
internal static class ElfSymbols
{
    private const int SymbolTable = 2;
    private const int Function = 2;

    /// <summary>The values of those of <paramref name="names"/> that the file defines as functions.</summary>
    public static Dictionary<string, ulong> Read(ReadOnlySpan<byte> file, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>();
        // The magic, the 64-bit class and the little-endian encoding.
        if (file.Length < 64 || !file[..4].SequenceEqual("\u007fELF"u8) || file[4] != 2 || file[5] != 1)
            return found;
        var sections = (long)BinaryPrimitives.ReadUInt64LittleEndian(file[0x28..]);
        var sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3A..]);
        var sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(file[0x3C..]);
        for (var i = 0; i < sectionCount; i++)
        {
            var header = Slice(file, sections + (long)i * sectionSize, 64);
            if (header.IsEmpty || BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable)
                continue;
            var table = Section(file, header);
            var strings = BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var stringsHeader = Slice(file, sections + (long)strings * sectionSize, 64);
            if (stringsHeader.IsEmpty)
                continue;
            var text = Section(file, stringsHeader);
            for (var at = 0; at + 24 <= table.Length; at += 24)
            {
                var symbol = table.Slice(at, 24);
                if ((symbol[4] & 0xF) != Function || BinaryPrimitives.ReadUInt16LittleEndian(symbol[6..]) == 0)
                    continue;
                var nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                if (nameAt >= text.Length)
                    continue;
                var end = text[nameAt..].IndexOf((byte)0);
                if (Wanted(end < 0 ? text[nameAt..] : text.Slice(nameAt, end), names) is { } name)
                    found.TryAdd(name, BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]));
            }
        }
        return found;
    }

    // The wanted name spelled by these bytes, compared without making a text of each of the file's thousands of symbols.
    private static string? Wanted(ReadOnlySpan<byte> symbol, IReadOnlyCollection<string> names)
    {
        foreach (var name in names)
            if (name.Length == symbol.Length && System.Text.Ascii.Equals(symbol, name))
                return name;
        return null;
    }

    private static ReadOnlySpan<byte> Section(ReadOnlySpan<byte> file, ReadOnlySpan<byte> header) =>
        Slice(
            file,
            (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]),
            (long)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..])
        );

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> file, long start, long length) =>
        start < 0 || length < 0 || start + length > file.Length ? default : file.Slice((int)start, (int)length);
}
