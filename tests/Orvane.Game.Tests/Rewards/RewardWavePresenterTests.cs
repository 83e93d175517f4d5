/*
 * Checks that RewardWavePresenter splits awards into windows of at most six and runs waves
 * strictly in turn. The nested Windows service stands in for the screen: each ShowAsync returns a
 * task that stays pending until the test calls CloseOpen, which lets the presenter go on. The
 * tests step through the windows this way, reading Open for the current one and Shown for the
 * whole history.
 */
using Orvane.Core;
using Orvane.Game.Pendings;
using Orvane.Game.Rewards;
using Orvane.Schema;

namespace Orvane.Game.Tests.Rewards;

public sealed class RewardWavePresenterTests
{
    private static readonly RewardWaveRequestLocalization Texts = new("Title", "", "Tap");

    [Theory]
    [InlineData(6, new[] { 6 })]
    [InlineData(7, new[] { 6, 1 })]
    [InlineData(13, new[] { 6, 6, 1 })]
    public void A_wave_shows_windows_of_at_most_six_one_after_another(int count, int[] windows)
    {
        var service = new Windows();
        var presenter = new RewardWavePresenter(service, new MergeTaggedLogger("test", false));

        var wave = presenter.StartWaveAsync(Awards(count, 0), CancellationToken.None, Texts);
        foreach (var size in windows)
        {
            // The wave's task must stay pending while a window is up: 13 awards take three
            // closings (6, 6, 1) before it completes.
            Assert.False(wave.IsCompleted);
            Assert.Equal(size, service.Open!.Value.Awards.Count);
            service.CloseOpen();
        }
        Assert.True(wave.IsCompletedSuccessfully);
        Assert.Equal(count, service.Shown.Sum(a => a.Count));
    }

    [Fact]
    public void A_second_wave_waits_for_the_first_and_a_disposed_presenter_cancels_what_waits()
    {
        var service = new Windows();
        var presenter = new RewardWavePresenter(service, new MergeTaggedLogger("test", false));
        var first = presenter.StartWaveAsync(Awards(7, 0), CancellationToken.None, Texts);
        var second = presenter.StartWaveAsync(Awards(1, 100), CancellationToken.None, Texts);
        var third = presenter.StartWaveAsync(Awards(1, 200), CancellationToken.None, Texts);

        // The first wave's seven awards have ids 0 to 6, so closing its first window brings up one
        // holding id 6 alone. Id 100, from the second wave, may appear after that one closes too.
        service.CloseOpen();
        Assert.Equal(6u, service.Open!.Value.Awards[0].proto_id);
        service.CloseOpen();
        Assert.True(first.IsCompletedSuccessfully);
        Assert.Equal(100u, service.Open!.Value.Awards[0].proto_id);

        presenter.Dispose();
        service.CloseOpen();
        // The second wave's window was already open at Dispose, so either ending is accepted for
        // it. The third was still waiting and must be cancelled without ever being shown.
        Assert.True(second.IsCanceled || second.IsCompletedSuccessfully);
        Assert.True(third.IsCanceled);
        Assert.DoesNotContain(service.Shown, a => a[0].proto_id == 200);
    }

    [Fact]
    public void A_cancelled_token_or_no_awards_queue_nothing()
    {
        var service = new Windows();
        var presenter = new RewardWavePresenter(service, new MergeTaggedLogger("test", false));

        // A token cancelled beforehand gives a cancelled task, while an empty list counts as a
        // finished wave; neither opens a window.
        Assert.True(presenter.StartWaveAsync(Awards(2, 0), new CancellationToken(true), Texts).IsCanceled);
        Assert.True(presenter.StartWaveAsync([], CancellationToken.None, Texts).IsCompletedSuccessfully);
        Assert.Null(service.Open);
    }

    /// <summary>
    /// Ids run upwards from first, so starting waves at 0, 100 and 200 lets an assert tell whose
    /// window is open.
    /// </summary>
    private static List<ItemAmount> Awards(int count, uint first) =>
        [.. Enumerable.Range(0, count).Select(i => new ItemAmount { proto_id = first + (uint)i, amount = 1 })];

    /// <summary>Reward windows that stay open until the test closes them.</summary>
    private sealed class Windows : IRewardWindowService
    {
        private TaskCompletionSource? _closed;

        public (IReadOnlyList<ItemAmount> Awards, CancellationToken Token)? Open { get; private set; }

        public List<IReadOnlyList<ItemAmount>> Shown { get; } = [];

        public Task ShowAsync(
            IReadOnlyList<ItemAmount> awards,
            CancellationToken cancellationToken,
            RewardWaveRequestLocalization localization
        )
        {
            Open = (awards, cancellationToken);
            Shown.Add(awards);
            _closed = new TaskCompletionSource();
            return _closed.Task;
        }

        public void CloseOpen()
        {
            // Both fields are cleared before the task completes, because SetResult can run the
            // presenter's continuation inline, and that may call ShowAsync for the next window.
            // Clearing them afterwards would wipe out the window just opened.
            var closed = _closed;
            Open = null;
            _closed = null;
            closed?.SetResult();
        }
    }
}
