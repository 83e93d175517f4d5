using Raylib_cs;

namespace Orvane.Engine.Desktop;

/// <summary>The system clipboard, through the window.</summary>
public sealed class WindowClipboard : IClipboard
{
    public string GetText() => Raylib.GetClipboardText_() ?? "";

    public void SetText(string text) => Raylib.SetClipboardText(text);
}
