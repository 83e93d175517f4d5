/*
 * Checks that the component classes ComponentNames.Of lists for an assembly are those
 * ComponentRegistry.ComponentsOf finds through loaded types. The nested classes are the fixture: a
 * name with Found must be listed and one with Skipped must not, so a new shape needs the matching
 * prefix. The last test registers the names and lets ComponentRegistry turn them into types.
 */
using System.Reflection;
using Orvane.Engine;

namespace Orvane.Engine.Tests;

public class ComponentNamesTests
{
    // Classes of each shape the search must tell apart: nested, behind a generic base, abstract, hidden, generic.
    public class FoundPlain : Component;

    /// <summary>
    /// The outer class is no component itself; only the inner one is listed, with a full name that
    /// joins both by a plus sign.
    /// </summary>
    public class FoundNested
    {
        public class FoundInner : Component;
    }

    public abstract class GenericBase<T> : Component;

    /// <summary>
    /// Component is reached only through a constructed generic type, so the search has to follow
    /// GenericBase&lt;int&gt; back to its definition.
    /// </summary>
    public class FoundThroughGeneric : GenericBase<int>;

    public class FoundThroughDerived : FoundPlain;

    public abstract class SkippedAbstract : Component;

    public class SkippedGeneric<T> : Component;

    public class SkippedNotComponent;

    internal class SkippedHidden : Component;

    private class HiddenOuter
    {
        /// <summary>
        /// Public in itself but nested in a private class, so visibility must be judged along the
        /// whole chain of outer classes.
        /// </summary>
        public class SkippedInsideHidden : Component;
    }

    [Theory]
    [MemberData(nameof(Assemblies))]
    public void MetadataFindsWhatLoadingEveryTypeFinds(string assemblyName)
    {
        var assembly = Assembly.Load(assemblyName);
        var byLoading = ComponentRegistry
            .ComponentsOf(assembly)
            .Select(type => (type.Name, type.FullName!, type.MetadataToken));
        var found = ComponentNames.Of(assembly);
        // Tokens runs parallel to Classes by index. The loop below would not notice surplus
        // tokens, hence the check of the counts.
        Assert.Equal(found.Classes.Count, found.Tokens.Count);
        var byMetadata = found.Classes.Select((c, i) => (c.Name, c.FullName, found.Tokens[i]));
        // Both sides are sorted by full name, so the order of discovery does not matter. An equal
        // token means that both name the same type definition.
        Assert.Equal(byLoading.OrderBy(c => c.Item2), byMetadata.OrderBy(c => c.FullName));
    }

    public static TheoryData<string> Assemblies =>
        [typeof(Component).Assembly.GetName().Name!, typeof(ComponentNamesTests).Assembly.GetName().Name!];

    [Fact]
    public void TheFixtureShowsEveryShape()
    {
        var found = ComponentNames.Of(typeof(ComponentNamesTests).Assembly).Classes.ToDictionary(c => c.FullName);
        string Name(Type type) => type.FullName!;
        Assert.Contains(Name(typeof(FoundPlain)), found);
        Assert.Equal(("FoundInner", Name(typeof(FoundNested.FoundInner))), found[Name(typeof(FoundNested.FoundInner))]);
        Assert.Contains(Name(typeof(FoundThroughGeneric)), found);
        Assert.Contains(Name(typeof(FoundThroughDerived)), found);
        Assert.DoesNotContain(found.Keys, name => name.Contains("Skipped", StringComparison.Ordinal));
    }

    [Fact]
    public void AClassFoundByNameLoadsWhenATemplateNamesIt()
    {
        ComponentRegistry.Register(ComponentNames.Of(typeof(ComponentNamesTests).Assembly));
        Assert.Equal(typeof(FoundThroughGeneric), ComponentRegistry.Find(nameof(FoundThroughGeneric)));
        Assert.Contains(nameof(FoundThroughDerived), ComponentRegistry.Names);
        Assert.Null(ComponentRegistry.Find(nameof(SkippedHidden)));
    }
}
