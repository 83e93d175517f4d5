/*
 * Checks that an injector placed on a node hands the parts of a running activity to the views
 * below it. The injector is set to one activity type and takes the manager from the factory.
 * Starting a run of that type injects the views again with the new parts, while a run of another
 * type leaves them alone.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Board;
using Orvane.Game.Activities.Schedules;
using Orvane.Game.Tests.Orders;
using Orvane.Schema;
using Orvane.Testing;

namespace Orvane.Game.Tests.Activities;

public sealed class ActivityPartsInjectorTests : IDisposable
{
    private const long Start = 1_700_000_000;

    /// <summary>A view that keeps the finish part it was last given.</summary>
    private sealed class FinishView : Component, IInjectionTarget
    {
        [InjectOptional]
        public ActivityFinish? Finish = null;

        /// <summary>
        /// Counts finished injection passes, which tells a repeated injection from a part that
        /// merely stayed in place.
        /// </summary>
        public int Injections;

        public void FinishInjection() => Injections++;
    }

    private readonly HeadlessHost _host;
    private readonly MemoryConfigs _configs = new();
    private readonly ActivityManager _manager;
    private readonly Factory _factory = new();

    public ActivityPartsInjectorTests()
    {
        // World state is shared by the whole process, so what an earlier test left is cleared
        // before the host is created.
        World.ResetProcessState();
        _host = new HeadlessHost();
        _configs.Add(new ProtoActivity { id = 1, type = EnumActivityType.FAST_DERBY });
        _configs.Add(new ProtoActivity { id = 2, type = EnumActivityType.MAIN_EVENT });
        _manager = new ActivityManager(
            new ActivityScheduleSource(),
            _configs,
            _factory,
            new ManualClock(Start),
            _ => true,
            ActivityPartRegistry.FromAssembly(typeof(ActivityManager).Assembly)
        );
        // Binds the factory to itself and the manager, so that injection into the nodes can supply
        // both.
        _factory.Bind<IFactory>(_factory);
        _factory.Bind<IActivityManager>(_manager);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Starts a run without a schedule. The protos list no parts, yet the run has a finish part
    /// that holds the given stamp.
    /// </summary>
    private void StartRun(uint proto, long finish) =>
        _manager.DebugStartActivity(_configs.Find<ProtoActivity>(proto)!, Start, finish, false, 0, false);

    [Fact]
    public void Views_below_receive_the_parts_of_each_new_run_of_their_type_only()
    {
        var root = new Node("Root");
        var own = root.AddComponent<FinishView>();
        var child = new Node("Card", root).AddComponent<FinishView>();
        var nested = new Node("Timer", child.Node).AddComponent<FinishView>();
        var injector = root.AddComponent<ActivityPartsInjector>();
        // Has to be set before the injection below, after which the injector already has its
        // model.
        injector._activityType = EnumActivityType.FAST_DERBY;
        root.SetScene(_host.World.PersistentScene);

        _factory.InjectRecursive(root);
        Assert.False(injector.Model!.HasRunningActivity.Value);
        // With no run there is no finish part, and the optional injection leaves the field null.
        Assert.Null(child.Finish);

        StartRun(2, Start + 50);
        Assert.False(injector.Model.HasRunningActivity.Value);
        // Taken after the run of the other type, so the single extra injection below can only come
        // from the matching one.
        var before = child.Injections;

        StartRun(1, Start + 100);
        Assert.True(injector.Model.HasRunningActivity.Value);
        Assert.Equal(Start + 100, child.Finish!.FinishStamp.Value);
        // The same part instance reaches the deeper view, not just an equal stamp.
        Assert.Same(child.Finish, nested.Finish);
        Assert.Equal(before + 1, child.Injections);
        // This view sits on the injector's own node, which is not below it, so it receives
        // nothing.
        Assert.Null(own.Finish);
        Assert.Same(_manager.Activities.First(a => a.ActivityType == EnumActivityType.FAST_DERBY), injector.Activity);
    }
}
