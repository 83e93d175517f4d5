using Orvane.Core;

namespace Orvane.Game.Tests.Shell;

public sealed class StartupStepsTests
{
    // A launch's steps are the figures a slow start is read from: a step timed twice, one inside the other, counts its
    // time twice.
    [Fact]
    public void A_launch_times_each_of_its_steps_once()
    {
        var steps = new List<string>();
        StartupSteps.Reached = steps.Add;
        try
        {
            using var game = TestGame.New();
        }
        finally
        {
            StartupSteps.Reached = null;
        }
        Assert.Single(steps, s => s == "Init pendings");
        Assert.Contains("game ready", steps);
    }
}
