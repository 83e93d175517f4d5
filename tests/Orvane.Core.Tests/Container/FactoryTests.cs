/*
 * Covers the Factory container: binding instances, creators and aliases, making objects by
 * reflection, injecting fields, shutting down and printing diagnostics. The small nested types
 * each set up one situation, such as an interface dependency, a choice of constructors or a
 * dependency cycle. Most tests build a fresh Factory, bind what they need and then check identity,
 * the error or the captured log. Static state, namely Counter.Made and
 * Factory.RecordsBindingStacks, outlives a test, so tests compare against a starting value or
 * restore the setting.
 */
using Orvane.Core;

namespace Orvane.Core.Tests.Container;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters here
/// because these tests use static settings and capture the log.
/// </summary>
[Collection(SharedStateCollection.Name)]
public class FactoryTests
{
    public interface IClock;

    public sealed class Clock : IClock;

    public sealed class OtherClock : IClock;

    /// <summary>
    /// Made keeps counting for the whole test run, so only a difference between two readings means
    /// anything.
    /// </summary>
    public sealed class Counter
    {
        public static int Made;

        public Counter() => Made++;
    }

    public sealed class UsesClock(IClock clock)
    {
        public IClock Clock { get; } = clock;
    }

    /// <summary>
    /// The parameter is a concrete class without a mark, so the factory can make one when none is
    /// bound, but logs that it did.
    /// </summary>
    public sealed class NeedsConcrete(Counter counter)
    {
        public Counter Counter { get; } = counter;
    }

    /// <summary>
    /// The same parameter as in NeedsConcrete, but the attribute permits a new instance, so nothing
    /// is logged.
    /// </summary>
    public sealed class AllowsConcrete([FactoryAllowNew] Counter counter)
    {
        public Counter Counter { get; } = counter;
    }

    /// <summary>
    /// Both constructors could be used once a clock is bound, and Chosen records which one ran.
    /// </summary>
    public sealed class TwoConstructors
    {
        public TwoConstructors() => Chosen = "none";

        [Factory]
        public TwoConstructors(IClock clock) => Chosen = "clock";

        public string Chosen { get; }
    }

    /// <summary>
    /// Two public constructors and no mark leave the choice open, which the factory refuses.
    /// </summary>
    public sealed class Unmarked
    {
        public Unmarked() { }

        public Unmarked(IClock clock) { }
    }

    /// <summary>
    /// Writes its name on every disposal, so the log shows both the order and any repeat.
    /// </summary>
    public sealed class Disposer(List<string> log, string name) : IDisposable
    {
        public void Dispose() => log.Add(name);
    }

    /// <summary>
    /// The bottom of the chain Top, Middle, Leaf. Its interface parameter cannot be made anew, so
    /// making it fails as long as no IClock is bound.
    /// </summary>
    public sealed class Leaf(IClock missing)
    {
        public IClock Missing { get; } = missing;
    }

    public sealed class Middle(Leaf leaf)
    {
        public Leaf Leaf { get; } = leaf;
    }

    public sealed class Top(Middle middle)
    {
        public Middle Middle { get; } = middle;
    }

    /// <summary>
    /// Needs an EggFactory, which in turn needs a ChickenFactory, so neither can ever be completed.
    /// </summary>
    public sealed class ChickenFactory(EggFactory egg)
    {
        public EggFactory Egg { get; } = egg;
    }

    public sealed class EggFactory(ChickenFactory chicken)
    {
        public ChickenFactory Chicken { get; } = chicken;
    }

    [Fact]
    public void Get_makes_once_and_caches()
    {
        var factory = new Factory();
        var calls = 0;
        factory.BindCreator<IClock>(() =>
        {
            calls++;
            return new Clock();
        });
        Assert.Same(factory.Get<IClock>(), factory.Get<IClock>());
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_key_bound_to_nothing_is_present_and_never_created()
    {
        var factory = new Factory();
        // Binding null counts as a binding: the key is found, the creator added afterwards never
        // runs, and Get returns null instead of failing.
        factory.Bind<IClock>(null);
        factory.BindCreator<IClock>(() => throw new InvalidOperationException("must not run"));
        factory.Find(typeof(IClock), out var found);
        Assert.True(found);
        Assert.Null(factory.Get(typeof(IClock)));
    }

    [Fact]
    public void A_creator_bound_after_the_instance_changes_nothing()
    {
        var factory = new Factory();
        var first = factory.MakeAndBind<Clock>();
        // The stored instance wins over a creator that arrives later, so Get does not replace it.
        factory.BindCreator<Clock>(() => new Clock());
        Assert.Same(first, factory.Get<Clock>());
    }

    [Fact]
    public void Find_never_creates()
    {
        var factory = new Factory();
        factory.BindCreator<IClock>(() => new Clock());
        // Find looks only at stored instances; the creator is known but is not run.
        Assert.Null(factory.Find<IClock>());
        Assert.True(factory.HasCreator(typeof(IClock)));
    }

    [Fact]
    public void An_alias_shares_one_instance_stored_under_both_keys_target_first()
    {
        var factory = new Factory();
        factory.BindCreator<Clock>(typeof(Clock));
        factory.BindAlias<IClock, Clock>();
        var viaAlias = factory.Get<IClock>();
        Assert.Same(viaAlias, factory.Get<Clock>());
        // FindAll is joined to itself and yields two items in all, so each call returns one: the
        // instance stored under two keys is listed once.
        Assert.Equal([viaAlias, viaAlias], factory.FindAll<object>().Concat(factory.FindAll<object>()));
        // An alias that points to itself could never be resolved, so it is refused when bound.
        Assert.Throws<Exception>(() => factory.BindAlias<IClock, IClock>());
    }

    [Fact]
    public void Explicit_arguments_win_in_Make_and_lose_in_Inject()
    {
        var factory = new Factory();
        var bound = new Clock();
        var explicitArg = new OtherClock();
        factory.Bind<IClock>(bound);

        // Make prefers the argument passed in over the binding, while Inject below prefers the
        // binding and leaves the argument unused.
        Assert.Same(explicitArg, factory.Make<UsesClock>(explicitArg).Clock);

        var target = new FieldTarget();
        factory.Inject(target, explicitArg);
        Assert.Same(bound, target.Clock);
    }

    [Fact]
    public void Unbound_concrete_parameters_are_made_anew_with_a_warning_unless_allowed()
    {
        using var log = new CapturedLog();
        var factory = new Factory();
        // Taken as the starting value, because other tests also add to this static count.
        var made = Counter.Made;

        var first = factory.Make<NeedsConcrete>();
        var second = factory.Make<NeedsConcrete>();
        // An instance made for an unbound parameter is not stored, so two calls give two counters
        // and two log lines, written at error level.
        Assert.NotSame(first.Counter, second.Counter);
        Assert.Equal(made + 2, Counter.Made);
        Assert.Equal(
            2,
            log.Lines(LogLevel.Error)
                .Count(l => l.Contains("ATTENTION: ReflectionCreator 'NeedsConcrete' call make for 'Counter counter'!"))
        );

        // The two earlier messages must go first, or the check for an empty log would fail.
        log.Console.Lines.Clear();
        factory.Make<AllowsConcrete>();
        Assert.Empty(log.Console.Lines);
    }

    [Fact]
    public void The_marked_constructor_is_chosen_and_an_unmarked_choice_fails()
    {
        var factory = new Factory();
        factory.Bind<IClock>(new Clock());
        Assert.Equal("clock", factory.Make<TwoConstructors>().Chosen);
        var error = Assert.Throws<Exception>(() => factory.Make<Unmarked>());
        Assert.Contains("Add constructor with FactoryAttribute for", error.Message);
    }

    [Fact]
    public void Get_of_an_unbound_key_is_fatal_and_prints_the_bindings()
    {
        using var log = new CapturedLog();
        var factory = new Factory();
        factory.Bind<Clock>(new Clock());
        var error = Assert.Throws<InvalidOperationException>(() => factory.Get<IClock>());
        Assert.Contains("nor found neither has ICreator", error.Message);
        Assert.Contains(log.Lines(LogLevel.Error), l =>
            l.Contains("Existing bindings:\n") && l.Contains("Clock Instance")
        );
    }

    [Fact]
    public void A_creator_that_returns_nothing_is_fatal()
    {
        using var log = new CapturedLog();
        var factory = new Factory();
        // A creator without a delegate can be bound without complaint; the error comes when Get
        // receives nothing from it.
        factory.BindCreator(typeof(IClock), new DelegateCreator(null));
        var error = Assert.Throws<InvalidOperationException>(() => factory.Get<IClock>());
        Assert.StartsWith("Creator ", error.Message);
    }

    [Fact]
    public void A_failing_nested_Make_reports_the_chain_once_and_leaves_the_stack_empty()
    {
        using var log = new CapturedLog();
        var factory = new Factory();
        // Top needs Middle, Middle needs Leaf, and Leaf needs an IClock that nobody bound, so the
        // failure starts three levels down.
        Assert.ThrowsAny<Exception>(() => factory.Make<Top>());
        // The exception passes through each nested Make on its way out, yet the hint must be
        // logged only once, with the whole chain in it.
        var chain = Assert.Single(log.Lines(LogLevel.Error), l => l.Contains("Did you forget"));
        Assert.Contains($"Did you forget to inject a Middle instance into {factory}?", chain);
        Assert.Contains($"{typeof(Top)} -> {typeof(Middle)} -> {typeof(Leaf)}!", chain);

        log.Console.Lines.Clear();
        // A direct Make<Leaf> has no chain to report. Had the failed run left Top and Middle on
        // the stack, this call would look nested and print the hint again.
        Assert.ThrowsAny<Exception>(() => factory.Make<Leaf>());
        Assert.DoesNotContain(log.All, l => l.Contains("Did you forget"));
    }

    [Fact]
    public void Creators_that_need_each_other_hit_the_depth_guard()
    {
        using var log = new CapturedLog();
        var factory = new Factory();
        factory.BindCreator<ChickenFactory>(typeof(ChickenFactory));
        factory.BindCreator<EggFactory>(typeof(EggFactory));
        // Each creator asks for the other without end. The depth limit turns that into an ordinary
        // exception, where a real stack overflow would end the process.
        var error = Assert.Throws<InvalidOperationException>(() => factory.Get<ChickenFactory>());
        Assert.StartsWith("Reflection creator reached max recursion depth 255", error.Message);
    }

    [Fact]
    public void Injection_fills_base_fields_first_and_lists_every_missing_one()
    {
        using var log = new CapturedLog();
        var factory = new Factory();
        factory.Bind<Clock>(new Clock());
        var target = new DerivedTarget();
        // Only Clock is bound, so IClock and Counter are both missing. One exception names them
        // both, and ConcreteClock is filled all the same: a missing field does not stop the
        // others.
        var error = Assert.Throws<InvalidOperationException>(() => factory.Inject(target));
        Assert.Contains(typeof(IClock).FullName!, error.Message);
        Assert.Contains(typeof(Counter).FullName!, error.Message);
        Assert.NotNull(target.ConcreteClock);
        // No Counter is bound, so the optional field keeps the object its constructor put there.
        Assert.Same(target.Keep, target.OptionalKeeps);

        // Inherited fields come before the type's own, but not strictly from the root down: _Clock
        // of MiddleTarget stands before _BaseField of BaseTarget. Leading underscores are trimmed
        // for the comparison.
        Assert.Equal(
            ["Clock", "BaseField", "OptionalKeeps", "ConcreteClock", "Required"],
            ReflectionInjector.GetInjectableFields(typeof(DerivedTarget)).Select(i => i.Field.Name.TrimStart('_'))
        );
    }

    [Fact]
    public void Shutdown_disposes_each_instance_once_in_order_of_entry()
    {
        var log = new List<string>();
        var factory = new Factory();
        factory.BindCreator<Disposer>(() =>
        {
            // The dependency is created while the service's creator is still running, so it enters
            // the factory first and is disposed first.
            factory.BindCreator<IDisposable>(() => new Disposer(log, "dependency"));
            factory.Get<IDisposable>();
            return new Disposer(log, "service");
        });
        var service = factory.Get<Disposer>();
        // A second key for the same object must not lead to a second disposal.
        factory.Bind<object>(service);
        factory.Shutdown();
        Assert.Equal(["dependency", "service"], log);
    }

    [Fact]
    public void A_failing_disposal_ends_the_shutdown()
    {
        var log = new List<string>();
        var factory = new Factory();
        // Stored under the Clock key although it is no Clock. Its exception leaves Shutdown at
        // once, so the Disposer bound after it is never reached.
        factory.Bind<Clock>(new ThrowingDisposable());
        factory.Bind<Disposer>(new Disposer(log, "after"));
        Assert.Throws<InvalidOperationException>(factory.Shutdown);
        Assert.Empty(log);
    }

    [Fact]
    public void Diagnostics_show_a_rebinding_after_the_first_binding()
    {
        var factory = new Factory();
        factory.Bind<IClock>(new Clock());
        factory.Bind<IClock>(new OtherClock());
        var trace = factory.DiagTraceBindings(false);
        // The first binding follows the heading, and a later one for the same key is appended
        // after an arrow.
        Assert.Contains($"{typeof(IClock)} Instance:\n{typeof(Clock)} at ", trace);
        Assert.Contains($" -> {typeof(OtherClock)} at ", trace);
        Assert.Contains(nameof(Diagnostics_show_a_rebinding_after_the_first_binding), trace);
        Assert.EndsWith("Use DiagTraceBindings(showFullStackTraces: true) for more info.\n", trace);
    }

    [Fact]
    public void Diagnostics_without_recorded_stacks_still_list_every_binding_and_say_where_is_not_known()
    {
        // The switch is static and affects other factories too, so the finally block must turn it
        // back on for tests that read recorded stacks.
        Factory.RecordsBindingStacks = false;
        try
        {
            var factory = new Factory();
            factory.Bind<IClock>(new Clock());
            factory.Bind<IClock>(new OtherClock());
            foreach (var full in new[] { false, true })
            {
                var trace = factory.DiagTraceBindings(full);
                Assert.Contains($"{typeof(IClock)} Instance:\n{typeof(Clock)} at {DiagInfo.NotRecorded}", trace);
                Assert.Contains($"{typeof(OtherClock)} at {DiagInfo.NotRecorded}", trace);
                Assert.DoesNotContain(
                    nameof(Diagnostics_without_recorded_stacks_still_list_every_binding_and_say_where_is_not_known),
                    trace
                );
            }
        }
        finally
        {
            Factory.RecordsBindingStacks = true;
        }
    }

    [Fact]
    public void Diagnostics_list_the_modes_in_the_order_they_were_first_used()
    {
        var factory = new Factory();
        // A creator, an instance and another creator are bound in turn, so output in plain binding
        // order would put the instance between the two creators. The expected text groups by mode
        // instead.
        factory.BindCreator<IClock>(() => new Clock());
        factory.Bind<Clock>(new Clock());
        factory.BindCreator<OtherClock>(() => new OtherClock());
        var trace = factory.DiagTraceBindings(false);
        var creators = trace.IndexOf($"{typeof(IClock)} Creator:", StringComparison.Ordinal);
        var instances = trace.IndexOf($"{typeof(Clock)} Instance:", StringComparison.Ordinal);
        var second = trace.IndexOf($"{typeof(OtherClock)} Creator:", StringComparison.Ordinal);
        // IndexOf gives -1 for a missing text, which would pass the order check below, so presence
        // is checked first.
        Assert.True(creators >= 0 && instances >= 0 && second >= 0, trace);
        Assert.True(creators < second && second < instances, trace);
    }

    public sealed class FieldTarget
    {
        [Inject]
        public IClock? Clock;
    }

    public class BaseTarget
    {
        [Inject]
        protected Clock? _BaseField;
    }

    /// <summary>
    /// Reflection on a derived type does not return private fields of its base classes, so filling
    /// _Clock requires the injector to look at each base type itself.
    /// </summary>
    public class MiddleTarget : BaseTarget
    {
#pragma warning disable CS0649 // filled by injection
        [Inject]
        private IClock? _Clock;
#pragma warning restore CS0649

        public IClock? Clock => _Clock;
    }

    /// <summary>
    /// Keep and OptionalKeeps start as the same object, so any change made to the optional field by
    /// injection can be seen.
    /// </summary>
    public sealed class DerivedTarget : MiddleTarget
    {
        public readonly Counter Keep = new();

        [InjectOptional]
        public Counter? OptionalKeeps;

        [Inject]
        public Clock? ConcreteClock;

        [Inject]
        public Counter? Required;

        public DerivedTarget() => OptionalKeeps = Keep;
    }

    private sealed class ThrowingDisposable : IDisposable
    {
        public void Dispose() => throw new InvalidOperationException("broken");
    }
}
