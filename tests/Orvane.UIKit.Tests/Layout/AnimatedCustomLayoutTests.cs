/*
 * Drives an AnimatedCustomLayout frame by frame and checks where its items stand, which scenarios
 * they play and when. Item builds a child and registers its player in _players; Step hooks the
 * scenarios of those players before each frame and logs their ends in _played. Time therefore has
 * to advance through Step or StepSeconds, as a direct Host.Step would not renew the hooks. The
 * tests on movement clear _played first, to drop what the first placement logged.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.UIKit.Layout;
using Orvane.UIKit.Tweens;

namespace Orvane.UIKit.Tests.Layout;

public sealed class AnimatedCustomLayoutTests : WorldTest
{
    private readonly AnimatedCustomLayout _layout;

    /// <summary>Scenarios played, by item and name, with the time they were played at.</summary>
    private readonly List<(string Item, string Scenario, double Time)> _played = [];

    public AnimatedCustomLayoutTests()
    {
        var canvas = Live("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().SizeDelta = new Vector2(1080, 1920);
        var list = new Node("List", canvas);
        list.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 1000);
        _layout = list.AddComponent<AnimatedCustomLayout>();
    }

    private AnimatedCustomLayoutItem Item(string name, int main, float height = 50)
    {
        var node = new Node(name, _layout.Node);
        var rect = node.AddComponent<RectTransform>();
        // Anchored to the list's top left corner, so the first row stands at y 0 and later ones at
        // negative y.
        rect.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        rect.SizeDelta = new Vector2(100, height);
        // The scenarios are given nothing but a name; the tests need only that name and the moment
        // of the end.
        var player = node.AddComponent<TweenScenarioPlayer>();
        foreach (var scenario in new[] { "StartMoveUp", "StartMoveDown", "StopMoveUp", "StopMoveDown", "Appear" })
            player.scenarios.Add(new Scenario { name = scenario });
        var item = node.AddComponent<AnimatedCustomLayoutItemWithAppear>();
        item._mainSortOrder = main;
        item._tweenPlayer = player;
        item._visualRoot = new Node("Visual", node);
        _players.Add((name, player));
        return item;
    }

    private readonly List<(string Item, TweenScenarioPlayer Player)> _players = [];
    /// <summary>
    /// Scenarios with a live hook, so that Step does not add a second one and log an end twice.
    /// </summary>
    private readonly HashSet<Scenario> _listening = [];

    /// <summary>Steps frame by frame, noting every scenario that ends; a scenario forgets its listeners once it ends.</summary>
    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            foreach (var (item, player) in _players)
            foreach (var scenario in player.scenarios)
                if (_listening.Add(scenario))
                    scenario.OnComplete += () =>
                    {
                        // Freed here so that the next Step hooks the scenario again for its next
                        // run.
                        _listening.Remove(scenario);
                        _played.Add((item, scenario.name, World.Time.Time));
                    };
            Host.Step();
        }
    }

    private void StepSeconds(double seconds)
    {
        var end = World.Time.Time + seconds;
        // The small margin keeps rounding in the summed frame times from costing an extra frame.
        while (World.Time.Time < end - 1e-6)
            Step();
    }

    private static Vector2 At(AnimatedCustomLayoutItem item) => item.RectTransform.AnchoredPosition;

    [Fact]
    public void Items_stack_by_their_keys_with_spacing_and_equal_keys_keep_their_making_order()
    {
        var tall = Item("Tall", 1, 80);
        var small = Item("Small", 0, 50);
        var twin = Item("Twin", 1, 20);
        Step();

        // Heights plus a gap of 10: Tall starts at 50 + 10 = 60, Twin at 60 + 80 + 10 = 150. Tall
        // and Twin share key 1 and stay in the order they were made.
        Assert.Equal(new Vector2(0, 0), At(small));
        Assert.Equal(new Vector2(0, -60), At(tall));
        Assert.Equal(new Vector2(0, -150), At(twin));
        Assert.Equal(new Vector2(0, 1), tall.RectTransform.Pivot);
    }

    [Theory]
    [InlineData(-1, true)]
    [InlineData(5, false)]
    public void An_item_that_changes_its_own_order_lifts_glides_and_settles_while_the_others_only_glide(
        int newKey,
        bool up
    )
    {
        var a = Item("A", 0);
        var b = Item("B", 1);
        var c = Item("C", 2);
        Step(40); // placed at once, then revealed one by one
        _played.Clear();
        var mover = up ? c : a;
        // With rows 50 high and gaps of 10 the slots are 0, -60 and -120; C goes up to the first,
        // or A down to the last.
        var (from, to) = (At(mover), up ? Vector2.Zero : new Vector2(0, -120));
        var start = World.Time.Time;

        mover.SetSortOrder(newKey, 0);
        var (frontWhileMoving, othersMoved) = (true, false);
        // Passes over the lift before the checks below begin: waits until the mover has left Idle
        // and 0.2 s are gone. The 0.75 s limit ends the wait if it does not move.
        while (_layout.PhaseOf(mover) == AnimatedCustomLayout.AnimPhase.Idle || World.Time.Time - start < 0.2)
        {
            Step();
            if (World.Time.Time - start > 0.75)
                break;
        }
        for (var i = 0; i < 60 && _layout.PhaseOf(mover) != AnimatedCustomLayout.AnimPhase.Idle; i++)
        {
            // Index 2 is the last of three siblings, which is drawn on top. B starts in the middle
            // slot, so it has to leave -60 in both cases.
            frontWhileMoving &= mover.Node.SiblingIndex == 2;
            othersMoved |= At(b) != new Vector2(0, -60);
            Step();
        }
        var idleAt = World.Time.Time - start;

        Assert.Equal(to, At(mover));
        Assert.NotEqual(from, to);
        Assert.True(frontWhileMoving, "the item that moved by itself was not drawn on top");
        Assert.True(othersMoved, "the pushed items did not glide");
        var direction = up ? "Up" : "Down";
        var scenarios = _played.Select(p => (p.Item, p.Scenario)).ToList();
        // The whole list is compared, so a scenario played by a pushed item would fail here too.
        Assert.Equal(
            [(mover.Node.Name, "StartMove" + direction), (mover.Node.Name, "StopMove" + direction)],
            scenarios
        );
        Assert.InRange(_played[0].Time - start, 0.09, 0.14);
        Assert.InRange(_played[1].Time - start, 0.49, 0.54);
        Assert.InRange(idleAt, 0.59, 0.66);
        Assert.Equal(up ? [c, a, b] : [b, c, a], _layout.Items);
    }

    [Fact]
    public void Turning_animations_off_mid_move_places_all_at_once_then_reveals_them_one_by_one()
    {
        var a = Item("A", 0);
        var b = Item("B", 1);
        Step(20);
        _played.Clear();
        b.SetSortOrder(-1, 0);
        Step(15);

        _layout.AnimationsEnabled = false;

        // Read with no frame in between: setting the flag itself has to place the items. B, now
        // first, shows its visual at once, while A's waits for its turn.
        Assert.Equal((Vector2.Zero, new Vector2(0, -60)), (At(b), At(a)));
        Assert.Equal(AnimatedCustomLayout.AnimPhase.Idle, _layout.PhaseOf(b));
        Assert.Equal((true, false), (b._visualRoot!.ActiveSelf, a._visualRoot!.ActiveSelf));
        StepSeconds(0.12);
        Assert.True(a._visualRoot.ActiveSelf);
        Assert.Equal(["Appear", "Appear"], _played.Select(p => p.Scenario).Where(s => s == "Appear"));
    }

    [Fact]
    public void A_bound_flag_raises_the_chosen_key_exactly_while_it_is_set()
    {
        var item = Item("Item", 7);
        var view = item.Node.AddComponent<AnimatedCustomLayoutItemOrderByBoolView>();
        // _divValue is added to the key: 7 + 100 = 107. The second false must give 7 again, so the
        // amount cannot pile up.
        view._divValue = 100;
        var keys = new List<int>();
        foreach (var flag in new[] { false, true, false, true })
        {
            view.OnValueChanged(flag);
            keys.Add(item.MainSortOrder);
        }
        Assert.Equal([7, 107, 7, 107], keys);
    }
}
