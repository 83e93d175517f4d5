using Orvane.Game.Tutorial;
using Orvane.Game.Tutorial.Overlay;

namespace Orvane.Game.Tests.Tutorial;

public sealed class FocusSearchTests
{
    // A lesson looks for its target every frame until it shows; the search must cost nothing while it waits.
    [Fact]
    public void Looking_for_a_focus_target_finds_it_and_allocates_nothing_while_it_is_missing()
    {
        using var game = TestGame.New();
        var world = game.Host.World;
        Assert.NotNull(TutorialFocusTarget.Find(world, "Play"));
        TutorialFocusTarget.Find(world, "nothing by this tag");

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
            Assert.Null(TutorialFocusTarget.Find(world, "nothing by this tag"));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
