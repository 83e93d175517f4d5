using Orvane.Core;
using Orvane.Script;

namespace Orvane.Game.Tests.Shell;

public sealed class ScriptMachineTests
{
    // The frame loop ticks the VM it finds under the try-provider; a provider the services made under another of
    // its names would leave the scripts' fibers standing still.
    [Fact]
    public void The_frame_loop_finds_the_machine_the_lobby_s_services_made_and_a_new_layer_makes_its_own()
    {
        using var game = TestGame.New();
        var first = game.Factory.Find<ITryVMProvider>();
        Assert.NotNull(first?.TryVM);
        Assert.Same(first, game.Factory.Get<IVMProvider>());
        Assert.Same(first, game.Factory.Get<SharedVMProvider>());

        game.RestartLayer();

        var second = game.Factory.Find<ITryVMProvider>();
        Assert.NotNull(second?.TryVM);
        Assert.NotSame(first, second);
        Assert.Null(first.TryVM);
    }
}
