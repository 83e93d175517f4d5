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
        node.SetActive(false);
        var mask = node.AddComponent<Mask>();
        var switcher = node.AddComponent<RectMaskPaddingSwitcher>();
        switcher._targetObject = pin.Node;
        switcher._paddingDefault = new Vector4(1, 2, 3, 4);
        switcher._paddingSwitched = new Vector4(10, 20, 30, 40);
        node.SetActive(true);

        Host.Step();
        Assert.Equal(new Vector4(1, 4, 2, 3), mask.Padding);

        (pin.IsTopLocked, pin.IsLeftLocked) = (true, true);
        Host.Step();
        Assert.Equal(new Vector4(10, 4, 2, 30), mask.Padding);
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
