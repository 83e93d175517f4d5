/*
 * Checks the two ways to fill the view-model registry: from a table of listed names and by
 * reflection over an assembly. Each test creates the registry in one mode and then looks up
 * members of Screen through ViewModelService.Instance. That instance is shared across the process,
 * so it is shut down before and after each test.
 */
using Orvane.UIKit.Mvvm;

namespace Orvane.UIKit.Tests.Mvvm;

[Collection("view-model registry")]
public class ViewModelServiceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so this and Dispose bracket every
    /// one.
    /// </summary>
    public ViewModelServiceTests() => ViewModelService.Shutdown();

    public void Dispose() => ViewModelService.Shutdown();

    [Fact]
    public void Table_mode_finds_listed_members_only_for_the_exact_class()
    {
        ViewModelService.CreateWithLazyInit(
            new Dictionary<Type, ViewModelLazyInitInfo>
            {
                [typeof(Screen)] = new()
                {
                    BindablePropertiesNames = ["Title", "Missing"],
                    BindableMethods = [new("Close", [])],
                },
            }
        );
        var screen = new Screen();
        Assert.Same(screen.Title, ViewModelService.Instance.FindProperty(screen, "Title"));
        // The table lists Missing but Screen has no such member: the lookup gives null instead of
        // throwing. Names are also case-sensitive.
        Assert.Null(ViewModelService.Instance.FindProperty(screen, "Missing"));
        Assert.Null(ViewModelService.Instance.FindProperty(screen, "title"));
        Assert.Equal("Close", ViewModelService.Instance.GetMethodInfo(screen, "Close")?.Name);
        // DerivedScreen inherits Title, yet the table is keyed by Screen itself and the lookup
        // does not fall back to the base class.
        Assert.Null(ViewModelService.Instance.FindProperty(new DerivedScreen(), "Title"));
    }

    [Fact]
    public void Reflection_mode_reads_property_types_and_marked_methods()
    {
        ViewModelService.Create([typeof(Screen).Assembly]);
        var screen = new Screen();
        Assert.Same(screen.Title, ViewModelService.Instance.FindProperty(screen, "Title"));
        // Plain is a bool and not a Property, and Unmarked lacks the BindableMethod attribute, so
        // neither is found.
        Assert.Null(ViewModelService.Instance.FindProperty(screen, "Plain"));
        Assert.NotNull(ViewModelService.Instance.GetMethodInfo(screen, "Close"));
        Assert.Null(ViewModelService.Instance.GetMethodInfo(screen, "Unmarked"));
    }

    private class Screen : IViewModel
    {
        public Property<string> Title { get; } = new();
        public bool Plain { get; set; }

        [BindableMethod]
        public void Close() { }

        public void Unmarked() { }
    }

    private sealed class DerivedScreen : Screen;
}
