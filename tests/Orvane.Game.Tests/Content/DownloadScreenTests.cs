/*
 * Drives the download window through a headless game by tapping its nodes and stepping frames,
 * then reads the texts and flags it shows. One test uses content that is already present; the
 * other registers a load manager whose fetches end only when the test says so, and goes through
 * offline, failed, abandoned and finished. The counter raised by the callback shows whether the
 * caller was told.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Content;
using Orvane.Game.Server;
using Orvane.Game.Windows;

namespace Orvane.Game.Tests.Content;

public sealed class DownloadScreenTests
{
    [Fact]
    public void With_the_content_already_here_the_button_closes_and_the_caller_hears_of_it_once()
    {
        using var game = TestGame.New();
        var done = 0;
        var window = game.Host.Run(UIDownload.Show<LocationLoadManager>(game.Factory, () => done++), 300);
        game.Host.Step(30);
        var screen = window.Visuals!.GetComponent<UIDownload>()!;
        // Nothing is left to fetch, so the window opens in its finished state and shows no size.
        Assert.True(screen.ShowComplete.Value);
        Assert.False(screen.ShowSize.Value);

        game.TapNode(window.Visuals!, "Go");
        game.Host.Step(60);
        Assert.Equal(1, done);
        Assert.False(window.HasVisuals());
    }

    [Fact]
    public void Offline_the_button_only_says_so_then_a_failed_fetch_is_tried_again_and_a_close_mid_fetch_tells_no_one()
    {
        using var game = TestGame.New();
        var network = new Switch { IsReachable = false };
        game.Host.World.Network = network;
        var content = new ControlledContent();
        game.Host.Step(30);
        // Registered before the window opens, because Show is given only the manager's type.
        game.Factory.Get<GameLoadManager>().AddLoadManager(content);
        var done = 0;
        var window = game.Host.Run(UIDownload.Show<ControlledContent>(game.Factory, () => done++), 300);
        var screen = window.Visuals!.GetComponent<UIDownload>()!;
        game.Host.Step(30);
        // 1,572,864 bytes are 1.5 MiB, in two decimals of the player's own number format.
        Assert.Equal((1.5.ToString("F2") + " MB", "Fetch"), (screen.SizeText.Value, screen.ButtonText.Value));

        game.TapNode(window.Visuals!, "Go");
        Assert.NotNull(game.Window<UIFromConfWindow<UINoInternet>>());
        // The tap opened the no-internet window and started no fetch.
        Assert.Equal(0, content.Started);
        game.Window<UIFromConfWindow<UINoInternet>>()!.Close();
        game.Host.Step(60);

        network.IsReachable = true;
        game.TapNode(window.Visuals!, "Go");
        // The button already reads OK while the fetch is still pending.
        Assert.Equal((1, "OK"), (content.Started, screen.ButtonText.Value));
        content.Finish(false);
        game.Host.Step(2);
        Assert.Equal(
            ("Try again", content.GetLoadingErrorDescription()),
            (screen.ButtonText.Value, screen.Description.Value)
        );

        // Tried again, then closed while the fetch runs: the fetch goes on, and the caller hears nothing.
        game.TapNode(window.Visuals!, "Go");
        Assert.Equal(2, content.Started);
        game.TapNode(window.Visuals!, "Close");
        game.Host.RunUntil(() => !window.HasVisuals(), 120);
        content.Finish(true);
        game.Host.Step(2);
        // The fetch succeeded after the window closed, so the callback was not raised for it.
        Assert.Equal(0, done);

        // The abandoned fetch left the content in place, so a new window opens as complete and its
        // button reports to the caller at once.
        window = game.Host.Run(UIDownload.Show<ControlledContent>(game.Factory, () => done++), 300);
        screen = window.Visuals!.GetComponent<UIDownload>()!;
        game.Host.Step(30);
        Assert.Equal(
            (true, content.GetLoadingCompleteDescription()),
            (screen.ShowComplete.Value, screen.Description.Value)
        );
        game.TapNode(window.Visuals!, "Go");
        game.Host.RunUntil(() => !window.HasVisuals(), 120);
        Assert.Equal(1, done);
    }

    private sealed class Switch : IReachability
    {
        public bool IsReachable { get; set; }
    }

    /// <summary>1.5 MiB of content whose every fetch waits for the test to say how it ended.</summary>
    private sealed class ControlledContent : ILoadManager
    {
        /// <summary>
        /// Replaced by each new fetch and null until the first, so Finish may be called only once
        /// per started fetch.
        /// </summary>
        private TaskCompletionSource<bool>? _fetch;
        private bool _here;

        public int Started { get; private set; }

        public void Finish(bool ok)
        {
            // Set before the task completes, because continuations can run inside SetResult and
            // may ask whether the content is here.
            _here = ok;
            _fetch!.SetResult(ok);
        }

        public Task<long> GetLoadSize() => Task.FromResult(0L);

        /// <summary>
        /// The size sits in the background part alone: 1.5 × 1024 × 1024 = 1,572,864 bytes until
        /// the fetch succeeds, then 0.
        /// </summary>
        public Task<long> GetBackgroundLoadSize() => Task.FromResult(_here ? 0L : 1_572_864L);

        public Task<bool> Load(IProgress<float>? progress) => Task.FromResult(true);

        public Task<bool> LoadInBackground(IProgress<float>? progress)
        {
            // Content already here returns without counting, so Started counts real fetches only.
            if (_here)
                return Task.FromResult(true);
            Started++;
            _fetch = new TaskCompletionSource<bool>();
            return _fetch.Task;
        }

        public bool NeedLoad() => false;

        public bool NeedLoadInBackground() => !_here;

        public string GetNeedLoadDescription() => "ready to fetch";

        public string GetLoadingDescription() => "fetching";

        public string GetLoadingErrorDescription() => "not fetched";

        public string GetLoadingCompleteDescription() => "fetched";
    }
}
