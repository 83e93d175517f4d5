/*
 * Opens the download window in a game that has nothing left to fetch, taps its button, and checks
 * through a counter that the callback ran once.
 */
using Orvane.Game.Content;
using Orvane.Game.Shell.Windows;
using Orvane.UIKit;

namespace Orvane.Game.Tests.Shell;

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
        // The complete state and the download size exclude each other here.
        Assert.True(screen.ShowComplete.Value);
        Assert.False(screen.ShowSize.Value);

        game.TapNode(window.Visuals!, "Go");
        game.Host.Step(60);
        Assert.Equal(1, done);
        Assert.False(window.HasVisuals());
    }
}
