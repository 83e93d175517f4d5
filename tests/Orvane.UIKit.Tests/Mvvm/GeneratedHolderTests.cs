/*
 * Checks the holder classes generated for view models marked with HeldBy, first by their type and
 * registration and then by use in a template. The constructor registers a screen with a tide
 * holder nested in the harbour holder. The test gives each holder its own model and reads the
 * texts that the bindings wrote.
 */
using Orvane.Engine;
using Orvane.UIKit.Mvvm;

namespace Orvane.UIKit.Tests.Mvvm;

/// <summary>A harbour's screen whose holder the build writes.</summary>
[HeldBy("HarbourHolder")]
public sealed class Harbour : IViewModel
{
    public Property<string> Name { get; } = new();
}

/// <summary>A tide table shown through an interface, with two holders of different names.</summary>
[HeldBy("TideHolder")]
[HeldBy("TideBadgeHolder")]
public interface ITide : IViewModel
{
    Property<string> Height { get; }
}

/// <summary>The one tide of the tests.</summary>
public sealed class SpringTide : ITide
{
    public Property<string> Height { get; } = new();
}

public class GeneratedHolderTests : UiTest
{
    /// <summary>
    /// Name lies under HarbourHolder alone, while Height lies under the nested TideBadgeHolder, so
    /// each bind resolves against the model of the nearest holder above it.
    /// </summary>
    public GeneratedHolderTests() =>
        Sources["harbour/screen"] = """
            name: Harbour
            components: [HarbourHolder]
            children:
              - name: Name
                components: [{ TextView: { bind: Name } }]
              - name: Tide
                components: [TideBadgeHolder]
                children:
                  - name: Height
                    components: [{ TextView: { bind: Height } }]
            """;

    [Fact]
    public void A_named_holder_is_a_sealed_holder_of_its_model_in_the_model_namespace_that_templates_bind_through()
    {
        foreach (
            var (holder, model) in new[]
            {
                (typeof(HarbourHolder), typeof(Harbour)),
                (typeof(TideHolder), typeof(ITide)),
                (typeof(TideBadgeHolder), typeof(ITide)),
            }
        )
        {
            Assert.True(holder.IsSealed);
            // The base is closed over the type that carries the attribute, so both tide holders
            // derive from the ModelHolder of ITide, not from one of SpringTide.
            Assert.Equal(typeof(ModelHolder<>).MakeGenericType(model), holder.BaseType);
            Assert.Equal(model.Namespace, holder.Namespace);
            // Templates name a component by its plain class name, so the registry must find the
            // holder without its namespace.
            Assert.Same(holder, ComponentRegistry.Find(holder.Name));
        }

        var root = Show("harbour/screen");
        var harbour = new Harbour();
        harbour.Name.Value = "Gull Quay";
        root.GetComponent<HarbourHolder>()!.ViewModel = harbour;
        var tide = new SpringTide();
        tide.Height.Value = "2.4 m";
        // Nothing in the template links the inner holder to the outer model, so its model is set
        // by hand.
        root.Find("Tide")!.GetComponent<TideBadgeHolder>()!.ViewModel = tide;
        Assert.Equal("Gull Quay", root.Find("Name")!.GetComponent<Text>()!.Value);
        Assert.Equal("2.4 m", root.Find("Tide/Height")!.GetComponent<Text>()!.Value);
        Assert.Same(tide, root.Find("Tide")!.GetComponent<TideBadgeHolder>()!.Model);
        Assert.Empty(Failed);
    }
}
