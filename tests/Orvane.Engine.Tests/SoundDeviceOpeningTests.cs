using System.Diagnostics;
using Orvane.Engine.Desktop;

namespace Orvane.Engine.Tests;

public class SoundDeviceOpeningTests
{
    [Fact]
    public void A_device_that_never_answers_leaves_the_game_silent_within_the_patience_and_its_late_answer_is_dropped()
    {
        using var answer = new ManualResetEventSlim();
        var late = DesktopAudio.Silent("content");
        var silent = DesktopAudio.Silent("content");
        var opening = new SoundDeviceOpening(
            () =>
            {
                answer.Wait();
                return late;
            },
            () => silent,
            TimeSpan.FromMilliseconds(200)
        );
        var clock = Stopwatch.StartNew();
        opening.Await();
        Assert.InRange(clock.Elapsed, TimeSpan.FromMilliseconds(150), TimeSpan.FromSeconds(5));
        Assert.Same(silent, opening.Audio);
        Assert.Contains("did not answer", opening.Silence);

        // Given up once, the device is not waited for again, and its late answer does not replace the silent one.
        clock.Restart();
        opening.Await();
        Assert.True(clock.Elapsed < TimeSpan.FromMilliseconds(150));
        answer.Set();
        Thread.Sleep(100);
        Assert.Same(silent, opening.Audio);
        opening.Dispose();
    }

    [Fact]
    public void A_device_that_answers_in_time_is_the_game_s_and_a_failure_to_open_it_is_told_where_it_is_taken()
    {
        // A driver that answers at once with no device ready (a machine without sound) is taken as it is, and the
        // log is told why the game is silent.
        var device = DesktopAudio.Silent("content");
        using var opened = new SoundDeviceOpening(
            () => device,
            () => throw new InvalidOperationException(),
            TimeSpan.FromSeconds(5)
        );
        Assert.Same(device, opened.Audio);
        Assert.Contains("could not be opened", opened.Silence);

        using var failed = new SoundDeviceOpening(
            () => throw new DllNotFoundException("no sound library"),
            () => throw new InvalidOperationException(),
            TimeSpan.FromSeconds(5)
        );
        failed.Await();
        Assert.Equal("no sound library", Assert.Throws<DllNotFoundException>(() => failed.Audio).Message);
    }
}
