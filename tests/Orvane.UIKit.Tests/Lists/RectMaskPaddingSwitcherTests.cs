/*
 * Checks how RectMaskPaddingSwitcher sets the padding of the Mask on its node from the locked
 * edges of a target. An edge takes its switched value while an IDirectionsLocker on the target
 * reports it locked, and its default value otherwise. The tests set the flags on Locks and step a
 * frame before reading the mask.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.UIKit.Lists;

namespace Orvane.UIKit.Tests.Lists;

public class RectMaskPaddingSwitcherTests : WorldTest
{
    [Fact]
    public void Each_locked_edge_takes_its_switched_padding_in_the_masks_own_order()
    {
        var pin = Live("Pin").AddComponent<Locks>();
        var node = Live("Viewport");
        // Kept inactive until the target and paddings are set, so the switcher does not start
        // without them.
        node.SetActive(false);
        var mask = node.AddComponent<Mask>();
        var switcher = node.AddComponent<RectMaskPaddingSwitcher>();
        switcher._targetObject = pin.Node;
        switcher._paddingDefault = new Vector4(1, 2, 3, 4);
        switcher._paddingSwitched = new Vector4(10, 20, 30, 40);
        node.SetActive(true);

        Host.Step();
        // The mask takes the switcher's X, W, Y, Z in that order, so (1, 2, 3, 4) becomes (1, 4,
        // 2, 3). Locking top and left then replaces only the first and last parts, by 10 and 30.
        Assert.Equal(new Vector4(1, 4, 2, 3), mask.Padding);

        (pin.IsTopLocked, pin.IsLeftLocked) = (true, true);
        Host.Step();
        Assert.Equal(new Vector4(10, 4, 2, 30), mask.Padding);
    }

    // A template makes the mask before its children, so a pinned row among them gets its locker after the switcher.
    [Fact]
    public void A_locker_made_after_the_switcher_still_moves_the_mask()
    {
        var node = Live("Viewport");
        var mask = node.AddComponent<Mask>();
        var switcher = node.AddComponent<RectMaskPaddingSwitcher>();
        var pin = Live("Pin");
        switcher._targetObject = pin;
        switcher._paddingSwitched = new Vector4(0, 0, 0, -140);
        var locks = pin.AddComponent<Locks>();
        locks.IsBottomLocked = true;

        Host.Step();
        Assert.True(switcher.Enabled);
        // The bottom edge is the switcher's W and the mask's Y; the other edges stay at zero.
        Assert.Equal(new Vector4(0, -140, 0, 0), mask.Padding);
    }

    [Fact]
    public void Without_a_locker_on_its_target_it_says_so_and_switches_itself_off()
    {
        var node = Live("Viewport");
        node.SetActive(false);
        node.AddComponent<Mask>();
        var switcher = node.AddComponent<RectMaskPaddingSwitcher>();
        switcher._targetObject = Live("Plain");
        node.SetActive(true);
        Host.Step();
        Assert.False(switcher.Enabled);
        Assert.Contains(Lines.All, l => l.Contains("Can't find IRectMaskPaddingSwitcherTarget on target object"));
    }

    private sealed class Locks : Component, IDirectionsLocker
    {
        public bool IsTopLocked { get; set; }

        public bool IsBottomLocked { get; set; }

        public bool IsLeftLocked { get; set; }

        public bool IsRightLocked { get; set; }
    }
}
