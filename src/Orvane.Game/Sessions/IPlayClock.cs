using Orvane.Engine;

namespace Orvane.Game.Sessions;

/// <summary>The frames the pure play timer counts: the scaled frame time and the waits for the next frame.</summary>
public interface IPlayClock
{
    float FrameTime { get; }

    /// <summary>False when cancelled.</summary>
    Task<bool> NextFrame(CancellationToken token);

    /// <summary>Waits, checking once a frame, until the condition holds; false when cancelled.</summary>
    Task<bool> Until(Func<bool> condition, CancellationToken token);
}

/// <summary>The play clock of the running world.</summary>
public sealed class FramePlayClock : IPlayClock
{
    public float FrameTime => World.Current?.Time.DeltaTime ?? 0f;

    public Task<bool> NextFrame(CancellationToken token) => Wrap(Frames.Next(token));

    public Task<bool> Until(Func<bool> condition, CancellationToken token) => Wrap(Frames.Until(condition, token));

    private static async Task<bool> Wrap(Task wait)
    {
        try
        {
            await wait;
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }
}
