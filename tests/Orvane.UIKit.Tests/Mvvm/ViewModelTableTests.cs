/*
 * Checks the table in ReflectionBakery that maps view-model classes to their bindable properties
 * and methods. The tests read the entries of the small classes nested below, and one builds the
 * registry from the table and looks members up through it. Those classes are the test data: their
 * access, bases, member order and attributes decide the expected lists, so a change to them
 * changes the results.
 */
using Orvane.UIKit.Mvvm;

namespace Orvane.UIKit.Tests.Mvvm;

public class ViewModelTableTests
{
    private static ViewModelLazyInitInfo Entry<T>() => ReflectionBakery.AllViewModelsWithLazyInit[typeof(T)];

    [Fact]
    public void Lists_observable_members_of_any_access_own_first_then_inherited()
    {
        // Welcome's own members come in declaration order, the private Hidden included, and
        // Inherited from the base comes last. Flag is left out because it is a plain bool.
        Assert.Equal(["Hidden", "Shown", "Inherited"], Entry<Welcome>().BindablePropertiesNames);
        Assert.Equal(["Inherited"], Entry<Plain>().BindablePropertiesNames); // all from the base class
        Assert.Empty(Entry<Empty>().BindablePropertiesNames);
        Assert.NotSame(Entry<Empty>().BindablePropertiesNames, Entry<Plain>().BindablePropertiesNames);
    }

    [Fact]
    public void Methods_keep_their_parameter_types_and_entries_without_share_one_empty_list()
    {
        var methods = Entry<Welcome>().BindableMethods;
        // Filter is listed although it is private; NotBindable is left out for want of the
        // attribute.
        Assert.Equal(["Clear", "Filter"], methods.Select(m => m.MethodName));
        Assert.Empty(methods[0].ArgTypes);
        Assert.Equal([typeof(string)], methods[1].ArgTypes);
        // Checks identity and not just emptiness: both entries must hold the very
        // NoBindableMethods object.
        Assert.Same(ReflectionBakery.NoBindableMethods, Entry<Plain>().BindableMethods);
        Assert.Same(ReflectionBakery.NoBindableMethods, Entry<Empty>().BindableMethods);
    }

    /// <summary>
    /// The names are sorted before the comparison, so the result does not depend on which part of
    /// Split is read first.
    /// </summary>
    [Fact]
    public void A_partial_view_model_is_listed_whole_even_when_its_first_part_names_no_base() =>
        Assert.Equal(["Early", "Late"], Entry<Split>().BindablePropertiesNames.Order());

    [Fact]
    public void Only_classes_that_can_be_made_have_entries()
    {
        var keys = ReflectionBakery.AllViewModelsWithLazyInit.Keys;
        Assert.Contains(typeof(Hidden), keys); // a private nested class, found all the same
        Assert.DoesNotContain(typeof(Base), keys);
        // Generic implements IViewModel directly but has no entry, because an open generic type
        // cannot be constructed without a type argument.
        Assert.DoesNotContain(keys, k => k.IsGenericType || k.IsAbstract || k.IsInterface);
    }

    [Fact]
    public void The_registry_built_from_the_table_binds_private_members_and_methods()
    {
        try
        {
            // The registry is process-wide, so an earlier one is shut down first, and the finally
            // block clears this one even when an assertion fails.
            ViewModelService.Shutdown();
            ViewModelService.CreateWithLazyInit(ReflectionBakery.AllViewModelsWithLazyInit);
            var welcome = new Welcome();
            // Hidden is found in spite of its private access, while Flag is not in the table and
            // gives null.
            Assert.NotNull(ViewModelService.Instance.FindProperty(welcome, "Hidden"));
            Assert.Null(ViewModelService.Instance.FindProperty(welcome, "Flag"));
            Assert.Equal(
                [typeof(string)],
                ViewModelService.Instance.GetMethodInfo(welcome, "Filter")!.GetParameters().Select(p => p.ParameterType)
            );
        }
        finally
        {
            ViewModelService.Shutdown();
        }
    }

    public abstract class Base : IViewModel
    {
        public Property<int> Inherited { get; } = new();
    }

    public sealed class Welcome : Base
    {
        private Property<string> Hidden { get; } = new();
        public ViewModelProperty<Plain> Shown { get; } = new();
        public bool Flag { get; set; }

        [BindableMethod]
        public void Clear() { }

        [BindableMethod]
        private void Filter(string text) => _ = text;

        public void NotBindable() { }
    }

    /// <summary>
    /// Has no members of its own, so whatever its entry lists must come from Base.
    /// </summary>
    public sealed class Plain : Base;

    public sealed class Empty : IViewModel;

    public sealed class Generic<T> : IViewModel
    {
        public Property<T> Value { get; } = new();
    }

    private sealed class Hidden : IViewModel;

    // The part without a base comes first, as a feature's second file often does.
    public sealed partial class Split
    {
        public Property<int> Late { get; } = new();
    }

    public sealed partial class Split : IViewModel
    {
        public Property<int> Early { get; } = new();
    }
}
