/*
 * Covers scene-tree behaviour: recursive injection, child lookup, searches that respect the active
 * flag, and random draws. A headless host supplies the world, and process state is reset around
 * each test. The private components below record what the injector does to them, so a test can
 * compare the exact sequence.
 */
using Orvane.Core;

namespace Orvane.Core.Tests.Scene;

[Collection(SharedStateCollection.Name)]
public class SceneTests : IDisposable
{
    private readonly HeadlessHost _host;

    public SceneTests()
    {
        World.ResetProcessState();
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        _host.Dispose();
        World.ResetProcessState();
    }

    private sealed class Target : Component, IInjectionTarget
    {
        /// <summary>
        /// Static so that all targets append to one list and their relative order shows. It
        /// outlives a test instance, so the injection test clears it first.
        /// </summary>
        public static readonly List<string> Calls = [];

#pragma warning disable CS0649 // filled by injection
        [Inject]
        public Service? Service;
#pragma warning restore CS0649

        public void BeforeInjection() => Calls.Add($"{Node.Name} before {Service is null}");

        public void FinishInjection() => Calls.Add($"{Node.Name} after {Service is null}");
    }

    private sealed class Proxy : Component, IInjectionProxy
    {
        public IFactory? Factory;
        public IReadOnlyList<object>? Args;

        /// <summary>
        /// The interface property can only be set, so the value goes into a public field that the
        /// test can read.
        /// </summary>
        public IFactory InjectionFactory
        {
            set => Factory = value;
        }

        public IReadOnlyList<object> InjectionArguments
        {
            set => Args = value;
        }
    }

    private sealed class Service;

    [Fact]
    public void A_tree_is_injected_in_hierarchy_order_inactive_parts_too()
    {
        Target.Calls.Clear();
        var root = new Node("window");
        root.AddComponent<Target>();
        var hidden = new Node("hidden", root);
        hidden.SetActive(false);
        // This node is active itself but sits under an inactive parent, so it proves that
        // injection does not stop at inactive branches.
        new Node("deep", hidden).AddComponent<Target>();
        var proxy = new Node("proxy", root).AddComponent<Proxy>();
        var factory = new Factory();
        factory.Bind<Service>(new Service());

        factory.InjectRecursive(root, "arg");

        // "True" means Service was still null. Each target finishes before the next begins, and
        // the parent comes before its descendants.
        Assert.Equal(
            ["window before True", "window after False", "deep before True", "deep after False"],
            Target.Calls
        );
        Assert.Same(factory, proxy.Factory);
        Assert.Equal(["arg"], proxy.Args!);
    }

    [Fact]
    public void Children_are_found_by_name_or_path_and_a_missing_one_names_the_parent()
    {
        var root = new Node("root");
        var a = new Node("a", root);
        var b = new Node("b", a);
        // GetChild follows a slash-separated path and throws when nothing matches. FindChild
        // returns null instead, and does not look below direct children for a plain name.
        Assert.Same(b, root.GetChild("a/b"));
        Assert.Null(root.FindChild("b"));
        Assert.Equal("root/a/b", b.GetFullPath());
        var error = Assert.Throws<Exception>(() => root.GetChild("zz"));
        Assert.Equal("Child not found zz in root", error.Message);
    }

    [Fact]
    public void A_recursive_search_for_active_nodes_skips_inactive_branches()
    {
        var root = new Node("root");
        _host.World.ActiveScene.Add(root);
        var off = new Node("off", root);
        // The target is not switched off itself; its parent is, and that alone hides it from the
        // active-only search.
        var inside = new Node("target", off);
        off.SetActive(false);
        Assert.Null(root.FindRecursive("target", onlyActive: true));
        Assert.Same(inside, root.FindRecursive("target", onlyActive: false));
    }

    [Fact]
    public void Weighted_and_engine_draws_follow_their_rules()
    {
        // The outcomes are certain despite the randomness: a zero weight cannot win against 5, and
        // when the weights are all zero the first item is returned.
        Assert.Equal("b", new List<WeightedItem<string>> { new("a", 0), new("b", 5) }.GetWeightedRandom());
        Assert.Equal("a", new List<WeightedItem<string>> { new("a", 0), new("b", 0) }.GetWeightedRandom());
        Assert.Null(new List<string>().EngineRandomValue());
        var list = new List<uint> { 1, 2, 3, 4 };
        list.Shuffle();
        // Sorting the shuffled list checks that no element was lost or repeated, without depending
        // on the random order.
        Assert.Equal(new uint[] { 1, 2, 3, 4 }, list.Order());
        // The weights sum to one more than int.MaxValue, and the addition must throw instead of
        // wrapping to a negative total.
        Assert.Throws<OverflowException>(() =>
            new List<WeightedItem<string>> { new("a", int.MaxValue), new("b", 1) }.GetWeightedRandom()
        );
    }
}
