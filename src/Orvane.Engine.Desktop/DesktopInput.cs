using System.Numerics;
using Raylib_cs;

namespace Orvane.Engine.Desktop;

/// <summary>
/// Feeds Raylib's mouse and keyboard to the engine once a frame: the mouse is the touch pointer, the wheel scrolls,
/// Escape is back. The left button's and the keys' presses and releases and the wheel's turns are heard as they come,
/// so none falls between two frames and fast turns add up.
/// </summary>
public sealed class DesktopInput : IDesktopInputListener
{
    private static readonly (Key Key, KeyboardKey Raylib)[] Keys = BuildKeyTable();

    /// <summary>The pointer id of simulated taps, apart from the mouse's.</summary>
    public const int SimulatedPointerId = 77;

    private readonly Queue<(RawPointerEvent[] Steps, TaskCompletionSource Done)> _gestures = new();
    private (RawPointerEvent[] Steps, TaskCompletionSource Done)? _playing;
    private int _step;
    private readonly DesktopInputButton _button = new();
    private readonly DesktopInputButton[] _keys = new DesktopInputButton[Keys.Length];
    private readonly Dictionary<int, int> _keyByCode = [];
    private readonly Queue<(double Lines, long AfterButtonReports)> _turns = new();
    private Vector2 _last = new(float.NaN);
    private double? _lastPoll;

    public DesktopInput()
    {
        for (var i = 0; i < Keys.Length; i++)
        {
            _keys[i] = new DesktopInputButton();
            _keyByCode[(int)Keys[i].Raylib] = i;
            if (RightHand(Keys[i].Raylib) is { } right)
                _keyByCode[(int)right] = i;
        }
    }

    void IDesktopInputListener.ButtonHeard(bool down, Vector2? at) => _button.Heard(down, at);

    void IDesktopInputListener.KeyHeard(int code, bool down)
    {
        if (_keyByCode.TryGetValue(code, out var index))
            _keys[index].Heard(down);
    }

    // Each turn waits behind the button's reports heard before it: a tap and then a turn, within one slow frame, reach
    // the game as the tap and then the turn, not as a press held while the list scrolled under it.
    void IDesktopInputListener.Scrolled(double lines) => _turns.Enqueue((lines, _button.HeardCount));

    /// <summary>
    /// Queues a simulated tap at a window point: the pointer goes down at the next poll and up at the one after, as
    /// a short real press would; the task ends once it is up. Gestures queued together are played one after another.
    /// </summary>
    public Task Tap(Vector2 position) =>
        Play([
            new RawPointerEvent(RawPointerKind.Down, SimulatedPointerId, position),
            new RawPointerEvent(RawPointerKind.Up, SimulatedPointerId, position),
        ]);

    /// <summary>Queues a simulated drag: down at one point, a move each poll along the line, up at the other.</summary>
    public Task Drag(Vector2 from, Vector2 to, int moves)
    {
        var steps = new List<RawPointerEvent> { new(RawPointerKind.Down, SimulatedPointerId, from) };
        for (var i = 1; i <= moves; i++)
            steps.Add(
                new RawPointerEvent(RawPointerKind.Move, SimulatedPointerId, Vector2.Lerp(from, to, i / (float)moves))
            );
        steps.Add(new RawPointerEvent(RawPointerKind.Up, SimulatedPointerId, to));
        return Play([.. steps]);
    }

    private Task Play(RawPointerEvent[] steps)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _gestures.Enqueue((steps, done));
        return done.Task;
    }

    public void Poll(InputSystem input)
    {
        PollPointer(input);
        PollTaps(input);
        PollWheel(input, DesktopInputHook.Active ? null : Raylib.GetMouseWheelMove());
        PollKeys(input, IsKeyDown);
        PollText(input);
    }

    private static readonly Func<KeyboardKey, bool> IsKeyDown = key => Raylib.IsKeyDown(key);

    /// <summary>
    /// Hands each key's next change to the game: one a frame, from the reports heard, then as the key stands now, so a
    /// press and release within one frame reach the game as a press and, a frame later, a release.
    /// </summary>
    internal void PollKeys(InputSystem input, Func<KeyboardKey, bool> isDown)
    {
        for (var i = 0; i < Keys.Length; i++)
        {
            var (key, raylib) = Keys[i];
            var button = _keys[i];
            button.Next(isDown(raylib) || RightHand(raylib) is { } right && isDown(right));
            input.FeedKey(key, button.Down);
        }
    }

    /// <summary>
    /// Feeds every wheel turn the window reported since the last poll, but for those heard after a press or release
    /// not yet handed on, which wait for it; <paramref name="polled"/> is the frame's own count where the reports
    /// cannot be heard (Raylib's count keeps only a frame's last turn).
    /// </summary>
    internal void PollWheel(InputSystem input, float? polled)
    {
        var wheel = polled ?? 0;
        while (_turns.TryPeek(out var turn) && turn.AfterButtonReports <= _button.DoneCount)
            wheel += (float)_turns.Dequeue().Lines;
        if (wheel != 0)
            input.FeedScroll(wheel);
    }

    private void PollPointer(InputSystem input)
    {
        if (!DesktopInputHook.Active)
            DesktopInputHook.Attach(this);
        Listened(Raylib.GetTime(), Raylib.GetFrameTime());
        PollPointer(input, Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
    }

    /// <summary>
    /// Notes a poll at <paramref name="now"/> (seconds); after a gap that shows the game was not listening, the
    /// presses, keys and turns heard in it are let go: they were made at a frozen picture (a long load) and were
    /// meant for what it showed then. A slow frame of a busy machine or a large window is no such gap, so the click
    /// that falls in it still lands.
    /// </summary>
    internal void Listened(double now, double frameSeconds)
    {
        if (_lastPoll is { } last && now - last > Math.Max(NotListeningSeconds, 2 * frameSeconds))
            ForgetButtonReports();
        _lastPoll = now;
    }

    /// <summary>
    /// Hands the pointer's next change to the game: the button's next press or release heard, at the point it was
    /// heard at, else as it stands now (<paramref name="downNow"/>), and a move when the pointer stands elsewhere than
    /// at the last poll. A press heard where the pointer no longer stands is handed on there, and the pointer moves on
    /// to where it stands at the next poll, so a quick press and drag starts on what was pressed.
    /// </summary>
    internal void PollPointer(InputSystem input, Vector2 position, bool downNow)
    {
        var change = _button.Next(downNow);
        var at = change is not null && _button.At is { } heard ? heard : position;
        if (change is true)
            input.Feed(new RawPointerEvent(RawPointerKind.Down, 0, at));
        else if (at != _last)
            input.Feed(new RawPointerEvent(RawPointerKind.Move, 0, at));
        if (change is false)
            input.Feed(new RawPointerEvent(RawPointerKind.Up, 0, at));
        _last = at;
    }

    /// <summary>
    /// Where the button was last let go since the last poll, for a dialog that stands over the game, or null. The
    /// presses and releases heard are taken, so a click pressed and let go between two frames answers the dialog too;
    /// nothing heard meanwhile is kept for the game under it.
    /// </summary>
    public Vector2? TakeRelease()
    {
        if (!DesktopInputHook.Active)
            DesktopInputHook.Attach(this);
        return TakeRelease(Raylib.GetMousePosition(), Raylib.IsMouseButtonDown(MouseButton.Left));
    }

    internal Vector2? TakeRelease(Vector2 position, bool downNow)
    {
        Vector2? released = null;
        while (_button.Next(downNow) is { } down)
            if (!down)
                released = _button.At ?? position;
        ForgetButtonReports();
        return released;
    }

    /// <summary>
    /// Lets go of the button's and keys' presses and releases and the wheel's turns heard since the last poll, for a
    /// frame the game does not listen in: they were meant for what stood over it.
    /// </summary>
    public void ForgetButtonReports()
    {
        _button.Forget();
        foreach (var key in _keys)
            key.Forget();
        _turns.Clear();
    }

    /// <summary>
    /// A gap between two polls longer than this, and than two frames, means the game was not listening. It is well
    /// above a slow frame's time: the first click after the window takes focus often falls in one.
    /// </summary>
    public const double NotListeningSeconds = 0.5;

    // One step of the simulated gesture each poll, so the game sees it over as many frames as a hand would take.
    private void PollTaps(InputSystem input)
    {
        if (_playing is null)
        {
            if (!_gestures.TryDequeue(out var next))
                return;
            _playing = next;
            _step = 0;
        }
        var (steps, done) = _playing.Value;
        input.Feed(steps[_step++]);
        if (_step < steps.Length)
            return;
        _playing = null;
        done.SetResult();
    }

    // Shift, Control and Alt count from either side of the keyboard, Enter from the keypad too.
    private static KeyboardKey? RightHand(KeyboardKey left) =>
        left switch
        {
            KeyboardKey.LeftShift => KeyboardKey.RightShift,
            KeyboardKey.LeftControl => KeyboardKey.RightControl,
            KeyboardKey.LeftAlt => KeyboardKey.RightAlt,
            KeyboardKey.Enter => KeyboardKey.KpEnter,
            _ => null,
        };

    private static void PollText(InputSystem input)
    {
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            input.FeedText(char.ConvertFromUtf32(c));
    }

    private static (Key, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(Key, KeyboardKey)>
        {
            (Key.Shift, KeyboardKey.LeftShift),
            (Key.Control, KeyboardKey.LeftControl),
            (Key.Alt, KeyboardKey.LeftAlt),
            (Key.Space, KeyboardKey.Space),
            (Key.Escape, KeyboardKey.Escape),
            (Key.Enter, KeyboardKey.Enter),
            (Key.Backspace, KeyboardKey.Backspace),
            (Key.Tab, KeyboardKey.Tab),
            (Key.Left, KeyboardKey.Left),
            (Key.Right, KeyboardKey.Right),
            (Key.Up, KeyboardKey.Up),
            (Key.Down, KeyboardKey.Down),
        };
        for (var i = 0; i < 12; i++)
            table.Add((Key.F1 + i, KeyboardKey.F1 + i));
        for (var i = 0; i < 26; i++)
            table.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 10; i++)
            table.Add((Key.D0 + i, KeyboardKey.Zero + i));
        return [.. table];
    }
}
