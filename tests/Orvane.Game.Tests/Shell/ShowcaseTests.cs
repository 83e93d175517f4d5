/*
 * Starts the game's showcase scene from the shipped content in a headless 540 by 960 host and
 * checks clicks, dragging, draw batching and tab animation. The constructor builds a fresh host
 * for each test and steps it once, so a test begins with a frame already drawn. Nodes are looked
 * up by path under the showcase root, and input goes through screen points worked out from their
 * rectangles.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Game.Shell;

namespace Orvane.Game.Tests.Shell;

public sealed class ShowcaseTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly string _data;

    public ShowcaseTests()
    {
        // Process-wide state is cleared before the host is made, and again in Dispose, so that
        // tests don't inherit it from one another.
        World.ResetProcessState();
        _host = new HeadlessHost(540, 960);
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        // A new folder name for each instance keeps one test's saved data out of the next.
        _data = Path.Combine(Path.GetTempPath(), "tirra-showcase-" + Guid.NewGuid().ToString("N"));
        // Set before the start is launched, so that its awaits resume on the world's own context,
        // which the host runs.
        SynchronizationContext.SetSynchronizationContext(_host.World.Context);
        _host.Run(GameEntry.StartAsync(_host.World, new GameStart(content, _data, Developer: false, Showcase: true)));
        _host.Step();
    }

    /// <summary>
    /// A missing node fails with its path in the message, which tells more than a null reference
    /// further on.
    /// </summary>
    private Node Find(string path) =>
        _host.Scene.Find("Showcase/" + path) ?? throw new Xunit.Sdk.XunitException($"no {path}");

    // The middle of a node's rectangle: its position is its pivot, which may lie on an edge.
    private Vector2 ScreenOf(Node node) =>
        _host.World.Camera.WorldToScreen(new Vector3(node.GetComponent<RectTransform>()!.WorldRect.Center, 0));

    [Fact]
    public void The_shipped_showcase_takes_a_click_on_its_button()
    {
        var play = Find("Ui/Panel/Buttons/Play").GetComponent<Button>()!;
        var clicks = 0;
        play.Clicked += () => clicks++;

        _host.Tap(ScreenOf(play.Node));

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_shipped_showcase_scrolls_its_reward_list_by_a_drag()
    {
        var content = Find("Ui/Panel/Rewards/Content").GetComponent<RectTransform>()!;
        var before = content.AnchoredPosition.X;
        var from = ScreenOf(Find("Ui/Panel/Rewards"));

        // The pointer goes 120 to the left in six moves; the check asks for only 40 of list
        // movement, so it does not depend on the exact distance.
        _host.Drag(from, from - new Vector2(120, 0), steps: 6);

        Assert.True(
            content.AnchoredPosition.X < before - 40,
            $"the list moved from {before} to {content.AnchoredPosition.X}"
        );
    }

    [Fact]
    public void The_shipped_showcase_draws_from_atlases_in_few_batches()
    {
        var list = _host.DrawList;
        var pages = new HashSet<int>();
        var switches = 0;
        // No page yet, so the first quad counts as a switch: pages 0, 0, 1, 0 give three switches
        // but two distinct pages.
        var last = -1;
        foreach (ref readonly var command in list.Commands)
        {
            // Other commands are passed over without ending a run of quads on the same page.
            if (command.Kind != DrawKind.Quad)
                continue;
            pages.Add(command.Page);
            if (command.Page != last)
                switches++;
            last = command.Page;
        }

        Assert.True(list.Count > 100, $"only {list.Count} commands were drawn");
        Assert.Contains(pages, page => list.Pages.NameOf(page).StartsWith("atlases/", StringComparison.Ordinal));
        Assert.Contains(pages, page => list.Pages.NameOf(page).StartsWith("fonts/", StringComparison.Ordinal));
        Assert.True(switches < 60, $"{switches} texture switches for {list.Count} commands");
    }

    [Fact]
    public void The_shipped_tabs_open_showing_the_chosen_one_and_animate_a_switch()
    {
        var tabs = Find("Ui/Panel/Tabs").Children.ToList();
        float Face(Node tab) => tab.Find("On")!.GetComponent<CanvasGroup>()!.Alpha;

        // Shown in the very first frame, before any switch: only the chosen tab wears its cream face.
        Assert.Equal([1f, 0f, 0f], tabs.Select(Face));

        tabs[1].GetComponent<Orvane.UIKit.Widgets.TabToggle>()!.IsOn = true;
        // Two frames are enough to begin the fade but not to finish it; the half second below
        // completes it.
        _host.Step(2);
        Assert.InRange(Face(tabs[1]), 0.01f, 0.99f); // a switch fades, it does not jump
        _host.StepSeconds(0.5);
        Assert.Equal([0f, 1f, 0f], tabs.Select(Face));
    }

    /// <summary>
    /// The host is shut down before its data folder is deleted, and the folder is checked for first
    /// because deleting a missing one throws.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        TestGame.KeepPreferences();
        World.ResetProcessState();
        if (Directory.Exists(_data))
            Directory.Delete(_data, recursive: true);
    }
}
