/*
 * Checks when the engine calls a component's callbacks as its node enters a scene, moves, is
 * switched off or is destroyed. Most tests give a Probe a shared journal, change the node tree,
 * and compare the journal's order with what is expected. Entering a scene creates and enables at
 * once, while start, update and the end of a deferred Destroy need a Host.Step. It therefore
 * matters on which side of a step each assertion stands.
 */
namespace Orvane.Engine.Tests;

public class LifecycleTests : EngineTest
{
    [Fact]
    public void Callbacks_run_in_order_and_start_follows_injection()
    {
        var journal = new List<string>();
        var node = new Node("a");
        var probe = node.AddComponent<Probe>();
        // Set before the node joins the scene, as the created and enabled entries are written
        // during Add.
        probe.Journal = journal;

        World.ActiveScene.Add(node);
        probe.Injected = 7; // what a container does right after instantiation
        Assert.Equal(["p:created", "p:enabled"], journal);

        Host.Step();
        Assert.Equal(["p:created", "p:enabled", "p:started", "p:update", "p:late"], journal);
        Assert.Equal(7, probe.InjectedSeenAtStart);

        journal.Clear();
        // Destroy only marks the node: it still gets the update and late update of the coming
        // frame, and is disabled and destroyed after them.
        node.Destroy();
        Assert.False(node.IsDestroyed);
        Host.Step();
        Assert.Equal(["p:update", "p:late", "p:disabled", "p:destroyed"], journal);
        Assert.True(node.IsDestroyed && probe.IsDestroyed);
    }

    [Fact]
    public void A_tree_is_created_whole_before_anything_is_enabled()
    {
        var journal = new List<string>();
        var root = new Node("root");
        root.AddComponent<Probe>().Set(journal, "root");
        var child = new Node("child", root);
        child.AddComponent<Probe>().Set(journal, "child");

        World.ActiveScene.Add(root);

        // All created entries come before any enabled one, so a component being enabled can count
        // on the whole tree below its root having been created.
        Assert.Equal(["root:created", "child:created", "root:enabled", "child:enabled"], journal);
    }

    [Fact]
    public void Inactive_nodes_wait_and_activation_toggles_enable()
    {
        var journal = new List<string>();
        var root = World.ActiveScene.Create("root");
        var child = new Node("child");
        child.SetActive(false);
        child.AddComponent<Probe>().Journal = journal;
        // Joining a live scene while inactive brings no callback at all, not even created; that
        // waits for the first activation.
        child.SetParent(root);
        Assert.Empty(journal);

        child.SetActive(true);
        // Switching the parent off and on disables and enables the child again but does not create
        // it twice. No step runs in this test, so the probe is never started.
        root.SetActive(false);
        root.SetActive(true);
        Assert.Equal(["p:created", "p:enabled", "p:disabled", "p:enabled"], journal);
        Assert.False(child.GetComponent<Probe>()!.IsStarted);
    }

    [Fact]
    public void Destroy_tokens_cancel_at_frame_end_and_children_go_too()
    {
        var root = World.ActiveScene.Create("root");
        var child = new Node("child", root);
        var probe = child.AddComponent<Probe>();
        // Both tokens are taken while the nodes live, and the root is destroyed rather than the
        // child, so their cancelling shows that destruction reaches down the tree.
        var nodeToken = child.DestroyToken;
        var componentToken = probe.DestroyToken;

        root.Destroy();
        Assert.False(nodeToken.IsCancellationRequested);
        Host.Step();

        Assert.True(nodeToken.IsCancellationRequested && componentToken.IsCancellationRequested);
        Assert.True(child.IsDestroyed && Node.IsGone(child) && Node.IsGone(null));
        Assert.Empty(World.ActiveScene.Roots);
    }

    // An effect under a window waits on its item's token and goes back to its pool when the item goes: the window's
    // destruction walks on over its other children, and the effect taken out is left alive where it went.
    [Fact]
    public void A_child_taken_out_by_a_sibling_s_destroy_token_is_left_alive()
    {
        var window = World.ActiveScene.Create("window");
        var item = new Node("item", window);
        var effect = new Node("effect", window);
        var last = new Node("last", window);
        var pool = World.ActiveScene.Create("pool");
        // Runs while the window's children are being destroyed and removes the next one from under
        // that walk. The node "last" stands behind it to show that the walk neither stops nor
        // skips a child when the list shrinks.
        item.DestroyToken.Register(() => effect.SetParent(pool));

        window.Destroy();
        Host.Step();

        Assert.True(item.IsDestroyed && last.IsDestroyed);
        Assert.False(effect.IsDestroyed);
        Assert.Same(pool, effect.Parent);
    }

    [Fact]
    public void Emptying_the_update_list_mid_pass_skips_the_rest()
    {
        var journal = new List<string>();
        var a = World.ActiveScene.Create("a");
        var b = World.ActiveScene.Create("b");
        // Node a is made first and its Killer switches b off during the update pass, before b's
        // turn. The probe on b was enabled when the frame began, yet must get no update in it.
        a.AddComponent<Killer>().Victim = b;
        b.AddComponent<Probe>().Journal = journal;
        Host.Step();
        Assert.DoesNotContain("p:update", journal);
        Assert.Contains("p:disabled", journal);
    }

    [Fact]
    public void A_subtree_taken_out_of_its_scene_stops_updating_also_once_destroyed()
    {
        var journal = new List<string>();
        var screen = new Node("screen", World.ActiveScene.Create("ui"));
        var card = new Node("card", screen);
        card.AddComponent<Probe>().Journal = journal;
        Host.Step();
        journal.Clear();

        // Leaving the scene disables the card, and the destruction that follows adds only its own
        // entry: a second "p:disabled" would fail the test. The two steps afterwards would show an
        // update still registered for it.
        screen.SetParent(null);
        screen.DestroyNow();
        Host.Step();
        Host.Step();

        Assert.Equal(["p:disabled", "p:destroyed"], journal);
    }

    [Fact]
    public void A_component_knows_its_scene_and_world_through_every_move_of_its_tree()
    {
        var other = World.CreateScene("other");
        var screen = new Node("screen", World.ActiveScene.Create("ui"));
        var card = new Node("card", new Node("row", screen));
        var probe = card.AddComponent<Probe>();
        // Asks both the card's node and its component, two levels below the node being moved, so a
        // move that updated only the top of the tree would be caught.
        void Sees(Scene? scene)
        {
            Assert.Same(scene, card.Scene);
            Assert.Same(scene?.World, probe.World);
        }

        Sees(World.ActiveScene);
        // Under a root of another scene, then out of every scene.
        screen.SetParent(other.Create("dock"));
        Sees(other);
        screen.SetParent(null);
        Sees(null);
        Assert.False(probe.IsActiveAndEnabled);

        // Built detached and then put in, as a window's tree is: every node below learns its scene.
        var holder = new Node("holder");
        screen.SetParent(holder);
        Sees(null);
        other.Add(holder);
        Sees(other);
        Assert.True(probe.IsActiveAndEnabled);
        holder.SetScene(World.ActiveScene);
        Sees(World.ActiveScene);
        // The copy goes straight into the given scene, and is looked up by its path below the
        // cloned screen, hence "row/card".
        var copy = screen.Clone(World.ActiveScene).Find("row/card")!;
        Assert.Same(World.ActiveScene, copy.Scene);

        // A scene that is replaced takes its world with it; a destroyed tree stands in no scene.
        var leaving = World.ActiveScene;
        // The old scene was kept in a variable first, because ActiveScene no longer leads to it
        // after this call.
        World.LoadScene("next");
        Assert.Null(copy.World);
        holder.DestroyNow();
        Sees(null);
        Assert.True(probe.IsDestroyed);
        Assert.False(leaving.IsLoaded);
    }

    [Fact]
    public void Scene_load_destroys_roots_except_survivors()
    {
        var keep = World.ActiveScene.Create("keep");
        var lose = World.ActiveScene.Create("lose");
        // Must come before the load. A survivor is moved to the persistent scene, which is why
        // keep's scene is compared with that one and not with the new scene.
        keep.SurviveSceneLoad();

        var next = Host.Run(World.LoadSceneAsync("Next"));

        Assert.Equal("Next", next.Name);
        Assert.True(lose.IsDestroyed);
        Assert.False(keep.IsDestroyed);
        Assert.Same(World.PersistentScene, keep.Scene);
    }

    [Fact]
    public void Pause_focus_and_quit_reach_live_components()
    {
        var node = World.ActiveScene.Create("n");
        var listener = node.AddComponent<AppListener>();
        // No frame is stepped here, so these calls reach a component that has not been through its
        // first update; disposing the world is what sends the quit.
        World.SetPaused(true);
        World.SetFocus(false);
        World.Dispose();
        Assert.Equal(["pause:True", "focus:False", "quit"], listener.Calls);
    }

    private sealed class Killer : Component
    {
        public Node? Victim;

        /// <summary>
        /// Switches off the victim's whole node, not just one component; without a victim it does
        /// nothing.
        /// </summary>
        protected override void OnUpdate() => Victim?.SetActive(false);
    }

    private sealed class AppListener : Component
    {
        public readonly List<string> Calls = [];

        protected override void OnPause(bool paused) => Calls.Add($"pause:{paused}");

        protected override void OnFocus(bool focused) => Calls.Add($"focus:{focused}");

        protected override void OnQuit() => Calls.Add("quit");
    }
}

internal static class ProbeExtensions
{
    /// <summary>
    /// Returns the probe so that it can be chained onto AddComponent. The tag tells apart probes
    /// that write to one journal; call it before the node enters a scene, or the first entries are
    /// missed.
    /// </summary>
    public static Probe Set(this Probe probe, List<string> journal, string tag)
    {
        probe.Journal = journal;
        probe.Tag = tag;
        return probe;
    }
}
