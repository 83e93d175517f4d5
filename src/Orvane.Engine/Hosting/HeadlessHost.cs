using System.Numerics;

namespace Orvane.Engine;

/// <summary>Runs a world without a window: fixed frame steps on a virtual clock, a seeded generator and injected input.</summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(int width = 1080, int height = 1920, int seed = 1, double frameSeconds = 1.0 / 60)
    {
        World = new World(seed);
        FrameSeconds = frameSeconds;
        World.Camera.SetScreenSize(width, height);
    }

    public World World { get; }

    /// <summary>Virtual seconds per stepped frame.</summary>
    public double FrameSeconds { get; set; }

    /// <summary>The commands of the last stepped frame.</summary>
    public DrawList DrawList { get; } = new();

    public Scene Scene => World.ActiveScene;

    /// <summary>
    /// Whether each frame waits, in real time, for the answers the loop awaits from outside the game, up to
    /// <see cref="AnswerPatience"/>, as it ends and again before the next: an answer then lands at the start of the
    /// frame after it was asked for whatever the peer's speed, answers land in the order they were asked for, and no
    /// peer is still at work on a request while the host's caller acts between frames (moves a virtual clock the peer
    /// reads). A play on a virtual clock against a real server is then the same play at every run.
    /// </summary>
    public bool WaitsForAnswers
    {
        get => World.Context.HoldsAnswers;
        set => World.Context.HoldsAnswers = value;
    }

    public TimeSpan AnswerPatience { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>Steps frames, each followed by drawing, as a real host does.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            if (WaitsForAnswers)
                WaitForAnswers();
            World.Step(FrameSeconds);
            World.Render(DrawList);
            World.Allocations?.End("drawing", null);
            if (WaitsForAnswers)
                WaitForAnswers();
        }
    }

    // A peer that never answers leaves the frames to go on as a real host's would; its answer lands whenever it comes.
    private void WaitForAnswers()
    {
        var deadline = DateTime.UtcNow + AnswerPatience;
        while (World.Context.AnswersAwaited > 0 && DateTime.UtcNow < deadline)
            Thread.Sleep(1);
        World.Context.ReleaseAnswers();
    }

    public void StepSeconds(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / FrameSeconds - 1e-9);
        Step(Math.Max(1, frames));
    }

    /// <summary>Steps until the condition holds; fails after <paramref name="maxFrames"/>.</summary>
    public void RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return;
            Step();
        }
        if (!condition())
            throw new TimeoutException($"Condition not met within {maxFrames} frames.");
    }

    /// <summary>Steps until the task ends and returns its result, rethrowing its failure.</summary>
    public T Run<T>(Task<T> task, int maxFrames = 10_000)
    {
        RunUntil(() => task.IsCompleted, maxFrames);
        return task.GetAwaiter().GetResult();
    }

    public void Run(Task task, int maxFrames = 10_000)
    {
        RunUntil(() => task.IsCompleted, maxFrames);
        task.GetAwaiter().GetResult();
    }

    public void PointerDown(Vector2 screen, int pointer = 0) =>
        World.Input.Feed(new RawPointerEvent(RawPointerKind.Down, pointer, screen));

    public void PointerMove(Vector2 screen, int pointer = 0) =>
        World.Input.Feed(new RawPointerEvent(RawPointerKind.Move, pointer, screen));

    public void PointerUp(Vector2 screen, int pointer = 0) =>
        World.Input.Feed(new RawPointerEvent(RawPointerKind.Up, pointer, screen));

    /// <summary>Presses and releases at a window pixel, one frame each.</summary>
    public void Tap(Vector2 screen)
    {
        PointerDown(screen);
        Step();
        PointerUp(screen);
        Step();
    }

    /// <summary>
    /// Taps at a window pixel once what lies there takes a press, as a person waits for a window to open before
    /// touching it; <paramref name="target"/> (or <paramref name="what"/>) names what the tap is meant for.
    /// </summary>
    public void TapWhenReady(Vector2 screen, Node? target = null, string? what = null, int maxFrames = 600)
    {
        WaitUntilPressable(screen, target, what, maxFrames);
        Tap(screen);
    }

    /// <summary>Steps until a press at the point would count; fails naming what never became ready, and why.</summary>
    public void WaitUntilPressable(Vector2 screen, Node? target = null, string? what = null, int maxFrames = 600)
    {
        var why = World.Input.WhyPressWouldMiss(screen);
        for (var i = 0; i < maxFrames && why is not null; i++)
        {
            Step();
            why = World.Input.WhyPressWouldMiss(screen);
        }
        if (why is not null)
            throw new TimeoutException(
                $"{what ?? target?.Path ?? $"the point {screen}"} never took a press in {maxFrames} frames: {why}"
            );
    }

    public void TapWorld(Vector2 world) => Tap(World.Camera.WorldToScreen(new Vector3(world, 0)));

    /// <summary>Presses at one pixel, moves to another in <paramref name="steps"/> frames, and releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        PointerDown(from);
        Step();
        for (var i = 1; i <= steps; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        PointerUp(to);
        Step();
    }

    /// <summary>Presses and releases a key, one frame each.</summary>
    public void Press(Key key)
    {
        World.Input.FeedKey(key, true);
        Step();
        World.Input.FeedKey(key, false);
        Step();
    }

    public void Scroll(Vector2 screen, float lines)
    {
        PointerMove(screen);
        World.Input.FeedScroll(lines);
        Step();
    }

    public void Dispose() => World.Dispose();
}
