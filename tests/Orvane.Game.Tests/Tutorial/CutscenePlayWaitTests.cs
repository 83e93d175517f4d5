/*
 * Checks that CutscenePlayWait, given cutscene 0 on the script stack, leaves the status at SUCCESS
 * on its first tick.
 */
using Orvane.Game.Tutorial;
using Orvane.Script;

namespace Orvane.Game.Tests.Tutorial;

public sealed class CutscenePlayWaitTests
{
    [Fact]
    public void Playing_cutscene_zero_names_nothing_and_returns_at_once()
    {
        var exec = new ExecState();
        exec.stack.Push(Val.NewInt(0));
        var wait = new CutscenePlayWait();

        wait.Init(exec, new FuncArgsInfo(1));
        // Set after Init, so the assertion sees only what Tick does to the status.
        exec.status = ExecStatus.SUCCESS;
        wait.Tick(exec);

        Assert.Equal(ExecStatus.SUCCESS, exec.status);
    }
}
