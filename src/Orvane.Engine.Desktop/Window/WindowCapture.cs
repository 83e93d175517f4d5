using Orvane.Engine;

namespace Orvane.Engine.Desktop;

/// <summary>Saves frames of the real window as the game asks: the host writes each at the end of its next frame.</summary>
public sealed class WindowCapture : IScreenCapture
{
    private readonly Queue<(string Path, TaskCompletionSource Done)> _pending = new();

    public Task CaptureNextFrame(string path)
    {
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _pending.Enqueue((path, done));
        return done.Task;
    }

    /// <summary>Called by the host while the frame is still on screen.</summary>
    internal void SavePending()
    {
        while (_pending.TryDequeue(out var request))
        {
            try
            {
                FrameCapture.SavePng(request.Path);
                request.Done.SetResult();
            }
            catch (Exception error)
            {
                request.Done.SetException(error);
            }
        }
    }
}
