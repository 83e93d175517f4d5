using Orvane.Engine.Desktop;
using Area = Orvane.Engine.Desktop.WindowPlacement.Area;
using Frame = Orvane.Engine.Desktop.WindowPlacement.Frame;

namespace Orvane.Engine.Tests;

public sealed class WindowPlacementTests
{
    public static TheoryData<Area, Frame, int?, int?, Area> Places =>
        new()
        {
            // A size that fits is centred as asked.
            { new(0, 0, 1280, 2100), default, 540, 960, new(370, 570, 540, 960) },
            // One taller than the screen is shrunk to its height, keeping its shape, and centred across it.
            { new(0, 0, 1920, 1080), default, 1080, 1920, new(656, 0, 607, 1080) },
            // A fit to a screen with a panel on top leaves room for the panel and the title bar above the window.
            { new(0, 27, 1920, 1053), new(1, 30, 1, 1), null, null, new(702, 108, 516, 919) },
            // A second monitor to the right of the first.
            { new(1920, 0, 2560, 1440), default, 540, 960, new(2930, 240, 540, 960) },
        };

    [Theory]
    [MemberData(nameof(Places))]
    public void The_window_opens_wholly_on_the_work_area_frame_and_all_and_centred_there(
        Area workArea,
        Frame frame,
        int? width,
        int? height,
        Area expected
    )
    {
        var place = WindowPlacement.For(workArea, frame, width is { } w ? (w, height!.Value) : null);
        Assert.Equal(expected, place);
        Assert.InRange(place.X - frame.Left, workArea.X, workArea.X + workArea.Width);
        Assert.InRange(place.Y - frame.Top, workArea.Y, workArea.Y + workArea.Height);
        Assert.InRange(place.X + place.Width + frame.Right, workArea.X, workArea.X + workArea.Width);
        Assert.InRange(place.Y + place.Height + frame.Bottom, workArea.Y, workArea.Y + workArea.Height);
    }
}
