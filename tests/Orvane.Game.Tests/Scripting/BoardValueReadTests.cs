namespace Orvane.Game.Tests.Scripting;

public sealed class BoardValueReadTests
{
    // A lesson waiting for the player reads the cells it points at every frame; those reads must cost nothing.
    [Fact]
    public void A_waiting_script_that_reads_a_board_position_every_frame_allocates_nothing()
    {
        var probe = new ScriptProbe(
            """
            coro func void watch() {
                var p = NewM2Pos(2, 3);
                var sum = 0;
                while (true) {
                    sum = sum + p.x + p.y;
                    if (!p.Is(p.x, p.y)) {
                        note("moved");
                    }
                    yield;
                }
            }
            """
        );
        probe.Run("watch", ticks: 50);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 200; i++)
            Assert.True(probe.Tick());
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Empty(probe.Notes);
    }
}
