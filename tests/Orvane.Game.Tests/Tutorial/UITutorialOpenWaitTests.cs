using Orvane.Game.Tutorial;
using Orvane.Game.Tutorial.Overlay;
using Orvane.Game.Windows;
using Orvane.Script;

namespace Orvane.Game.Tests.Tutorial;

public sealed class UITutorialOpenWaitTests
{
    [Fact]
    public void An_overlay_that_opens_after_its_script_was_stopped_is_closed_and_never_blocks_the_town()
    {
        using var game = TestGame.New();
        var exec = new ExecState();
        var wait = new UITutorialOpenWait();

        // The lesson is stopped while its overlay is still on its way.
        wait.Init(exec, new FuncArgsInfo(0));
        wait.Destruct(exec);
        game.Host.Step(120);

        Assert.Null(game.Window<UIFromConfWindow<UITutorial>>());
        Assert.Empty(game.Errors);

        // A use that stays gets its overlay.
        wait.Init(exec, new FuncArgsInfo(0));
        game.Host.RunUntil(() => game.Window<UIFromConfWindow<UITutorial>>() is not null, 120);
        Assert.NotNull(game.Window<UIFromConfWindow<UITutorial>>());
    }
}
