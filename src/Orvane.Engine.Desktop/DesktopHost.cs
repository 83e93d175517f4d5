using Raylib_cs;

namespace Orvane.Engine.Desktop;

/// <summary>Runs the engine's frame loop in the real window: input in, one world step, the draw list drawn, until the window closes.</summary>
public sealed class DesktopHost : IDisposable
{
    // A frame longer than this (a dragged window, a debugger stop) is not played out as one jump.
    private const float LongestFrame = 0.1f;
    private static readonly Raylib_cs.Color Background = new(244, 226, 196, 255);

    private readonly WindowOpening? _opening;
    private readonly string _contentRoot;
    private readonly LaunchPages<DesktopRenderer.DecodedPage>? _launchPages;
    private DesktopWindow? _window;
    private readonly HostOptions _options;
    private DesktopRenderer? _renderer;
    private readonly DesktopInput _input = new();
    private bool? _focused;
    private readonly DrawList _drawList = new();
    private readonly HeapAtRest _heapAtRest = new();
    private FatalError? _fatal;
    private double? _stepSeconds;
    private int _framesDrawn;

    // A launch's trace tells its first frames; the frames after those are the game's, not its launch's.
    private const int TracedFrames = 12;

    private DesktopAudio? _audio;
    private readonly Func<DesktopAudio?>? _openingAudio;

    /// <param name="launchPages">The launch's pages, when the host started decoding them before the window opened.</param>
    public DesktopHost(
        DesktopWindow window,
        HostOptions options,
        string contentRoot,
        DesktopAudio? audio = null,
        LaunchPages<DesktopRenderer.DecodedPage>? launchPages = null
    )
        : this(options, contentRoot, audio, launchPages)
    {
        _window = window;
        _renderer = new DesktopRenderer(contentRoot, launchPages);
    }

    /// <summary>
    /// A host whose window is still opening: <see cref="Run"/> steps the world unseen until the window is open, so
    /// that the game's start goes on beside the window's own, then draws in it.
    /// </summary>
    /// <param name="audio">The sound device, taken with the window: it may still be opening beside it.</param>
    public DesktopHost(
        WindowOpening opening,
        HostOptions options,
        string contentRoot,
        Func<DesktopAudio?> audio,
        LaunchPages<DesktopRenderer.DecodedPage>? launchPages = null
    )
        : this(options, contentRoot, null, launchPages)
    {
        _opening = opening;
        _openingAudio = audio;
    }

    private DesktopHost(
        HostOptions options,
        string contentRoot,
        DesktopAudio? audio,
        LaunchPages<DesktopRenderer.DecodedPage>? launchPages
    )
    {
        _options = options;
        _audio = audio;
        _contentRoot = contentRoot;
        _launchPages = launchPages;
        Dialog = new WindowDialog(() => DialogFont.Load(contentRoot, DialogFontName));
    }

    private DesktopWindow Window => _window ?? throw new InvalidOperationException("the window is not open yet");

    private const string DialogFontName = "inter";

    /// <summary>The window's system dialogs; the host gives them to the world it runs.</summary>
    public WindowDialog Dialog { get; }

    /// <summary>Frames the game asks to have saved; the host gives it to the world it runs.</summary>
    public WindowCapture Capture { get; } = new();

    /// <summary>Simulated taps for automated play, through the same input poll as the mouse; for the world it runs.</summary>
    public IInputDriver InputDriver(World world) => new DesktopInputDriver(_input, world);

    /// <summary>The error that stopped the game, if one did.</summary>
    public FatalError? Fatal => _fatal;

    private static readonly TimeSpan ScreenshotPatience = TimeSpan.FromMinutes(2);

    /// <summary>Runs until the window closes, the game quits, a screenshot is saved or the frame count is reached; returns the exit code.</summary>
    public int Run(World world, Func<bool> isReady)
    {
        world.ShowsFrames = false;
        StepUnseenUntilOpen(world);
        StepUnshownUntilReady(world, isReady);
        world.ShowsFrames = true;
        Raylib.SetTargetFPS(_options.TargetFps);
        var waitingSince = default(DateTime?);
        for (var frame = 0; !Window.CloseRequested && !world.QuitRequested; frame++)
        {
            // A screenshot still waits for a game that is slow to start, up to a bound, rather than miss its frame.
            if (_options.Frames is { } limit && frame >= limit)
            {
                waitingSince ??= DateTime.UtcNow;
                if (_options.ScreenshotPath is null || DateTime.UtcNow - waitingSince > ScreenshotPatience)
                    break;
            }
            // With a frame count as well, the screenshot shows the last frame, once the game is ready.
            var last = _options.Frames is not { } count || frame >= count - 1;
            var done = _fatal is null ? GameFrame(world, last, isReady) : FatalFrame(world);
            if (done)
                break;
        }
        return _fatal is null ? 0 : 1;
    }

    /// <summary>
    /// One frame as <see cref="Run"/> plays it, for a caller that runs the loop itself to measure it: input, the
    /// world stepped by the seconds given (the frame's own time when none are), the sound, the draw and the heap's
    /// look at rest. An error stops the game as in <see cref="Run"/>, and <see cref="Fatal"/> tells it.
    /// </summary>
    public void Frame(World world, double? seconds = null)
    {
        _stepSeconds = seconds;
        GameFrame(world, last: false, NeverReady);
    }

    private static readonly Func<bool> NeverReady = static () => false;

    /// <summary>When set, runs while each frame takes its input and steps the world, and stops before the sound and the draw.</summary>
    public System.Diagnostics.Stopwatch? LogicClock { get; set; }

    /// <summary>The renderer that draws the frames.</summary>
    public DesktopRenderer Renderer => _renderer ?? throw new InvalidOperationException("the window is not open yet");

    /// <summary>The draw list of the last frame.</summary>
    public DrawList DrawList => _drawList;

    /// <summary>How often the heap was collected at rest so far.</summary>
    public int RestCollections => _heapAtRest.Collections;

    /// <summary>Stops the game with an error shown in the window; the first report wins.</summary>
    public void ReportFatal(FatalError error) => _fatal ??= error;

    // Whether the frame is the one to capture is passed as it is, not folded into a closure: a closure here would be
    // an allocation in every frame of an otherwise idle game.
    private bool GameFrame(World world, bool last, Func<bool> isReady)
    {
        try
        {
            Step(world);
        }
        catch (Exception error)
        {
            // Logged at the fatal level, so the report reaches the log and the screen the same way as any other.
            EngineLog.Exception(error);
            ReportFatal(FatalError.From(error));
        }
        if (_fatal is not null)
            return FatalFrame(world);
        if (Window.Minimized)
            return IdleFrame();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Background);
        Renderer.Draw(_drawList, world.Camera);
        Dialog.Frame();
        Capture.SavePending();
        var ready = last && isReady();
        var done = ready && CaptureIfAsked();
        // The frame is on screen once its buffers are swapped: a launch timed to it does not sleep out the rest of
        // the frame's time after the swap, as the frame limiter would.
        if (ready && _options.ExitWhenShown)
            Raylib.SetTargetFPS(0);
        Raylib.EndDrawing();
        if (_framesDrawn < TracedFrames && _options.LaunchStep is { } step)
            step($"frame {++_framesDrawn} drawn");
        _heapAtRest.Frame();
        if (ready && _options.ExitWhenShown)
        {
            Console.Out.WriteLine("shown");
            Console.Out.Flush();
            return true;
        }
        return done;
    }

    // The game hears when the player moves to another window and back; the first frame only notes where it starts.
    private void TellFocus(World world)
    {
        var focused = Window.Focused;
        if (_focused is { } before && before != focused)
            world.SetFocus(focused);
        _focused = focused;
    }

    private void Step(World world)
    {
        LogicClock?.Start();
        if (Dialog.IsOpen)
            ListenForDialog();
        else
            _input.Poll(world.Input);
        var (width, height) = Window.Size;
        world.Camera.SetScreenSize(width, height);
        world.SetPaused(Window.Minimized && !world.RunInBackground);
        TellFocus(world);
        var delta = (float?)_stepSeconds ?? Math.Min(Raylib.GetFrameTime(), LongestFrame);
        world.Step(delta);
        LogicClock?.Stop();
        _audio?.Update(delta);
        world.Render(_drawList);
    }

    private static readonly TimeSpan UnseenNap = TimeSpan.FromMilliseconds(1);

    // Until the window is open the world steps with nothing drawn and no input, on the frame's own time, at the size
    // the window was asked for, or a portrait one where it is to fit the screen (it gets its size at its first frame,
    // as a resize does). A step with nothing to do waits a moment for the window instead of turning at once.
    private void StepUnseenUntilOpen(World world)
    {
        if (_window is not null || _opening is null)
            return;
        var (width, height) = _opening.AskedSize ?? DesktopWindow.FallbackSize;
        world.Camera.SetScreenSize(width, height);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        while (!_opening.Opened && _fatal is null && !world.QuitRequested)
        {
            var now = clock.Elapsed;
            StepUnseen(world, now - last);
            last = now;
            // A step that did work goes straight on to the next: on a busy machine a thread that naps gives its core
            // away, and gets it back only a scheduler's slice later.
            if (clock.Elapsed - now < UnseenNap)
                _opening.WaitOpened(UnseenNap);
        }
        _window = _opening.Take();
        _options.LaunchStep?.Invoke("window taken");
        _renderer = new DesktopRenderer(_contentRoot, _launchPages);
        _audio = _openingAudio?.Invoke();
    }

    // A step before any frame is drawn: a fault in it is reported as a frame's would be.
    private void StepUnseen(World world, TimeSpan elapsed)
    {
        try
        {
            world.Step(Math.Min((float)elapsed.TotalSeconds, LongestFrame));
        }
        catch (Exception error)
        {
            EngineLog.Exception(error);
            ReportFatal(FatalError.From(error));
        }
    }

    /// <summary>How long an open window stays empty at most while the game starts: past it, the loading screen shows.</summary>
    public static readonly TimeSpan LongestUnshownStart = TimeSpan.FromSeconds(1);

    // The window shows nothing until the game is ready or asks the player something, so that its first frame is the
    // started game whole (the town with its menu), not a loading screen and a town still without its menu, each a
    // frame drawn for nothing. A start slower than a player should wait at an empty window shows what it has from then
    // on: the loading screen and its progress. Until then the world steps at the window's own size, as the frames after
    // will draw it, with no input; a step with nothing to do waits a moment rather than turning at once.
    private void StepUnshownUntilReady(World world, Func<bool> isReady)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var last = TimeSpan.Zero;
        while (_fatal is null && !world.QuitRequested && clock.Elapsed < LongestUnshownStart && !isReady())
        {
            var (width, height) = Window.Size;
            world.Camera.SetScreenSize(width, height);
            var now = clock.Elapsed;
            StepUnseen(world, now - last);
            last = now;
            if (clock.Elapsed - now < UnseenNap)
                Thread.Sleep(UnseenNap);
        }
        if (_options.LaunchStep is { } step)
            step(isReady() ? "ready unshown" : "shown before ready");
    }

    // While the window is minimised nobody sees a frame: the loop only takes the window's events, a few times a second.
    private static bool IdleFrame()
    {
        Raylib.BeginDrawing();
        Raylib.EndDrawing();
        Thread.Sleep(MinimisedNap);
        return false;
    }

    private const int MinimisedNap = 100;

    // A dialog on screen is modal: the game under it hears nothing, and the click let go over it is the dialog's,
    // also one pressed and let go between two frames.
    private void ListenForDialog()
    {
        if (_input.TakeRelease() is { } at)
            Dialog.Click(at);
    }

    private bool FatalFrame(World world)
    {
        // The world no longer steps, but answers of the fatal dialog still come back through its queue.
        world.RunPosted();
        if (Dialog.IsOpen)
            ListenForDialog();
        Raylib.BeginDrawing();
        var detail = _fatal!.Log is { } log ? $"{_fatal.Detail}\n\nThe full report is in {log}" : _fatal.Detail;
        FatalScreen.Draw(_fatal.Title, detail);
        Dialog.Frame();
        // A launch timed from outside ends on its error too, with the error's exit code, rather than wait on the
        // error screen for a player who is not there.
        var done = CaptureIfAsked() || _options.Frames is not null || _options.ExitWhenShown;
        Raylib.EndDrawing();
        return done;
    }

    private bool CaptureIfAsked()
    {
        if (_options.ScreenshotPath is not { } path)
            return false;
        FrameCapture.SavePng(path);
        return true;
    }

    public void Dispose()
    {
        _renderer?.Dispose();
        Dialog.Dispose();
    }
}
