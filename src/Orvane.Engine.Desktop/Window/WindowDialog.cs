using System.Numerics;
using Raylib_cs;

namespace Orvane.Engine.Desktop;

using Color = Raylib_cs.Color;

/// <summary>
/// The window's own system dialogs: a modal panel drawn by the host over whatever is on screen, also over the fatal
/// error screen, answered by a click on one of its buttons or by Enter for the first one. Its font is loaded when the
/// first dialog is drawn: most runs never show one, and a launch need not wait for it.
/// </summary>
public sealed class WindowDialog(Func<DialogFont> loadFont) : ISystemDialog, IDisposable
{
    private const int TitleSize = 30;
    private const int TextSize = 22;
    private const int ButtonSize = 22;
    private const float Pad = 24;
    private const float ButtonHeight = 56;
    private const float Radius = 0.3f;

    private static readonly Color Outline = new(74, 44, 34, 255);
    private static readonly Color Shadow = new(58, 34, 25, 110);
    private static readonly Color Cream = new(255, 243, 220, 255);
    private static readonly Color CreamShade = new(240, 217, 181, 255);
    private static readonly Color Go = new(108, 194, 74, 255);
    private static readonly Color GoShade = new(75, 152, 49, 255);
    private static readonly Color Wood = new(201, 138, 85, 255);
    private static readonly Color WoodShade = new(162, 102, 58, 255);
    private static readonly Color White = new(255, 255, 255, 255);

    private readonly Queue<Open> _queue = new();
    private DialogFont? _font;
    private Vector2? _click;

    private DialogFont Font => _font ??= loadFont();

    /// <summary>True while a dialog waits for an answer; the game gets no input then.</summary>
    public bool IsOpen => _queue.Count > 0;

    public bool Busy { get; private set; }

    /// <summary>The title of the dialog on screen, if any.</summary>
    public string? Title => _queue.TryPeek(out var open) ? open.Title : null;

    public Task ShowAsync(string title, string message, string ok) => Enqueue(title, message, [ok]);

    public async Task<bool> AskAsync(string title, string message, string yes, string no) =>
        await Enqueue(title, message, [yes, no]) == 0;

    public void SetBusy(bool busy) => Busy = busy;

    /// <summary>Answers the dialog on screen as if its button number <paramref name="index"/> was pressed.</summary>
    public void Press(int index)
    {
        if (!_queue.TryDequeue(out var open))
            return;
        open.Answer.TrySetResult(Math.Clamp(index, 0, open.Buttons.Length - 1));
    }

    /// <summary>
    /// A click let go at <paramref name="at"/>, in window points, for the dialog on screen to take at its next frame;
    /// the window's input hears it, as it hears a click made between two frames.
    /// </summary>
    public void Click(Vector2 at) => _click = at;

    /// <summary>Takes this frame's click or key, then draws the dialog on screen; call between begin and end of drawing.</summary>
    public void Frame()
    {
        if (!_queue.TryPeek(out var open))
        {
            _click = null;
            return;
        }
        var layout = Layout(open);
        if (Raylib.IsKeyPressed(KeyboardKey.Enter))
        {
            Press(0);
            return;
        }
        if (_click is { } click)
        {
            _click = null;
            for (var i = 0; i < layout.Buttons.Length; i++)
                if (Raylib.CheckCollisionPointRec(click, layout.Buttons[i]))
                {
                    Press(i);
                    return;
                }
        }
        Draw(open, layout);
    }

    private Task<int> Enqueue(string title, string message, string[] buttons)
    {
        var open = new Open(title, message, buttons, new TaskCompletionSource<int>());
        _queue.Enqueue(open);
        return open.Answer.Task;
    }

    private Placed Layout(Open open)
    {
        var screenW = Raylib.GetScreenWidth();
        var screenH = Raylib.GetScreenHeight();
        var width = Math.Min(screenW - 2 * Pad, 520);
        var inner = width - 2 * Pad;
        var title = Font.Wrap(open.Title, inner, TitleSize).ToArray();
        var text = Font.Wrap(open.Message, inner, TextSize).ToArray();
        var height =
            Pad
            + title.Length * Font.LineHeight(TitleSize)
            + Pad / 2
            + text.Length * Font.LineHeight(TextSize)
            + Pad
            + open.Buttons.Length * (ButtonHeight + Pad / 2)
            + Pad / 2;
        var panel = new Rectangle((screenW - width) / 2, (screenH - height) / 2, width, height);
        var buttons = new Rectangle[open.Buttons.Length];
        var y = panel.Y + height - Pad / 2 - open.Buttons.Length * (ButtonHeight + Pad / 2);
        for (var i = 0; i < buttons.Length; i++, y += ButtonHeight + Pad / 2)
            buttons[i] = new Rectangle(panel.X + Pad, y, inner, ButtonHeight);
        return new Placed(panel, title, text, buttons);
    }

    private void Draw(Open open, Placed layout)
    {
        Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), new Color(58, 34, 25, 150));
        var panel = layout.Panel;
        Chunky(panel, Cream, CreamShade, 0.12f);
        var y = panel.Y + Pad;
        foreach (var line in layout.Title)
        {
            Centred(line, panel, y, TitleSize, Outline);
            y += Font.LineHeight(TitleSize);
        }
        y += Pad / 2;
        foreach (var line in layout.Text)
        {
            Centred(line, panel, y, TextSize, Outline);
            y += Font.LineHeight(TextSize);
        }
        for (var i = 0; i < layout.Buttons.Length; i++)
        {
            var rect = layout.Buttons[i];
            // The first button is the way on; any other is drawn in wood so the one green stays "go".
            Chunky(rect, i == 0 ? Go : Wood, i == 0 ? GoShade : WoodShade, Radius);
            var label = open.Buttons[i];
            var labelY = rect.Y + (rect.Height - Font.LineHeight(ButtonSize)) / 2;
            Centred(label, rect, labelY, ButtonSize, White);
        }
    }

    /// <summary>A rounded shape with a soft shadow, a dark warm outline and a shaded lower half.</summary>
    private static void Chunky(Rectangle rect, Color fill, Color shade, float roundness)
    {
        Raylib.DrawRectangleRounded(Offset(rect, 0, 6), roundness, 8, Shadow);
        Raylib.DrawRectangleRounded(Grow(rect, 3), roundness, 8, Outline);
        Raylib.DrawRectangleRounded(rect, roundness, 8, shade);
        Raylib.DrawRectangleRounded(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height * 0.55f), roundness, 8, fill);
    }

    private void Centred(string line, Rectangle area, float y, int size, Color color) =>
        Font.Draw(line, area.X + (area.Width - Font.Measure(line, size)) / 2, y, size, color);

    private static Rectangle Offset(Rectangle r, float x, float y) => new(r.X + x, r.Y + y, r.Width, r.Height);

    private static Rectangle Grow(Rectangle r, float by) =>
        new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private sealed record Open(string Title, string Message, string[] Buttons, TaskCompletionSource<int> Answer);

    private sealed record Placed(Rectangle Panel, string[] Title, string[] Text, Rectangle[] Buttons);

    public void Dispose()
    {
        _font?.Dispose();
        _font = null;
    }
}
