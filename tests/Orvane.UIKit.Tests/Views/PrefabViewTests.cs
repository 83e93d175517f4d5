/*
 * Checks how a prefab view deals with asynchronous loads when its bound path changes or repeats.
 * The constructor loads two templates, initialises the assets, binds the view to PanelScreen.Name
 * and parents it last. Tests write paths, step the host so that loads can finish, and read the
 * result through Shown.
 */
using Orvane.Content;
using Orvane.Engine;
using Orvane.UIKit.Bindings;
using Orvane.UIKit.Views;
using Orvane.UIKit.Views.Prefabs;

namespace Orvane.UIKit.Tests.Views;

/// <summary>Shows the template named by the bound text.</summary>
public sealed class NamedPrefabView : PrefabViewBase<string>
{
    protected override string? ToPrefab(string val) => val;
}

public class PrefabViewTests : UiTest
{
    private readonly PanelScreen _screen = new();
    private readonly NamedPrefabView _view;

    public PrefabViewTests()
    {
        Sources["fx/boat"] = "name: Boat";
        Sources["fx/gull"] = "name: Gull";
        Load("fx/boat");
        Load("fx/gull");
        AddressableAssetsEntries.Load("""{"Addresses":[]}""", """{"Addresses":[]}""");
        Assets.Loader.UseAddressables(new NoAddressables());
        Assets.Init();
        var root = World.ActiveScene.Create("Panel");
        var holder = root.AddComponent<PanelHolder>();
        holder.ViewModel = _screen;
        var node = new Node("slot");
        _view = node.AddComponent<NamedPrefabView>();
        _view.Async = true;
        _view.BindingParameters = new BindingParameters { ModelHolderBase = holder, Target = "Name" };
        node.SetParent(root);
    }

    /// <summary>
    /// Counts active children only, so an instance that is kept but switched off does not appear.
    /// </summary>
    private string[] Shown() => [.. _view.Node.Children.Where(c => c.ActiveSelf).Select(c => c.Name)];

    [Fact]
    public void A_load_overtaken_by_a_newer_path_is_dropped_and_the_newer_one_shown()
    {
        _screen.Name.Value = "fx/boat";
        Host.Step(3);
        Assert.Equal(["Boat"], Shown());
        // No frame runs between these three writes, so each one meets the load before it still
        // unfinished.
        _screen.Name.Value = "fx/gull";
        _screen.Name.Value = "fx/boat"; // back to what is shown: the gull's load is dropped, the boat kept
        _screen.Name.Value = "fx/gull";
        Host.Step(5);
        Assert.Equal(["Gull"], Shown());
    }

    [Fact]
    public void The_same_path_again_keeps_its_load_going()
    {
        _screen.Name.Value = "fx/gull";
        // Repeats the path while its load is pending. The load must carry on and end in a single
        // Gull.
        _screen.Name.Force("fx/gull");
        Host.Step(5);
        Assert.Equal(["Gull"], Shown());
        _screen.Name.Value = "";
        Host.Step();
        Assert.Empty(Shown());
    }
}
