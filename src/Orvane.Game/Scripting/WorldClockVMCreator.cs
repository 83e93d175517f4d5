using Orvane.Engine;
using Orvane.Script;

namespace Orvane.Game.Scripting;

/// <summary>
/// Makes the game's VM with the host's real-time millisecond counter for its waits: the same clock as the system's
/// in a window, and the virtual one on a headless host, whose frames run faster than the wall clock.
/// </summary>
public sealed class WorldClockVMCreator(IVMCreator inner) : IVMCreator
{
    public VM MakeVM()
    {
        var vm = inner.MakeVM();
        if (World.Current is { } world)
            vm.clock = () => world.Time.MillisecondsSinceStart;
        return vm;
    }
}
