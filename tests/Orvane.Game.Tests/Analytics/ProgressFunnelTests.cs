/*
 * Checks that each funnel step reaches analytics once, even when the controller is replaced
 * through a save and load. The constructor binds a hub whose reporter appends each step number to
 * a shared list, so the steps of both controllers land in one sequence.
 */
using Orvane.Core;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Schema;

namespace Orvane.Game.Tests.Analytics;

public sealed class ProgressFunnelTests
{
    private readonly List<uint> _steps = [];
    private readonly Factory _factory = new();

    public ProgressFunnelTests()
    {
        var hub = new Analytic();
        hub.AddReporter(new Steps(_steps));
        hub.Initialize();
        _factory.Bind<Analytic>(hub);
    }

    private sealed class Steps(List<uint> steps) : IAnalyticsReporter
    {
        public void Initialize() { }

        public void HandleEvent(AnalyticsEvent e) => steps.Add(((ProgressFunnel)e).step);
    }

    [Fact]
    public void Each_step_is_reported_once_across_a_save_and_load()
    {
        var funnel = new ProgressFunnelController(_factory);
        funnel.SendFunnelData(EnumProgressFunnelStep.GDPRWindowShow);
        for (var i = 0; i < 3; i++)
            funnel.SendOrderComplete();
        // Only this saved state links the two controllers, so whatever the second one skips it
        // must have learnt from here.
        var state = new DataGame();
        funnel.Save(state);

        var next = new ProgressFunnelController(_factory);
        next.Load(state);
        next.SendFunnelData(EnumProgressFunnelStep.GDPRWindowShow);
        for (var i = 0; i < 8; i++)
            next.SendOrderComplete();
        next.SendComixSlide();

        // The three orders before the save give 2000 to 2020. The eight after it give seven steps,
        // 2030 to 2090, so the last order adds nothing.
        Assert.Equal([1020u, 2000, 2010, 2020, 2030, 2040, 2050, 2060, 2070, 2080, 2090, 1060], _steps);
    }
}
