/*
 * Exercises the life cycle of pooled assets: request, release, reuse, destroy, preload and unload,
 * for nodes made from templates and for sprite references. PoolWorld gives each test a fresh
 * headless host and an initialised pool, and its Run steps frames until a task ends. Ref2Count
 * ties the tests together: it counts the users of a name, free instances included, and drops the
 * name after the last one unless it is pinned. The second class adds an atlas and a template with
 * a hidden image to follow texture pages too.
 */
using Orvane.Engine;

namespace Orvane.Content.Tests.Pool;

public sealed class AssetPoolTests : PoolWorld
{
    [Fact]
    public void Released_instances_come_back_newest_first_and_only_for_the_same_name()
    {
        var a = Assets.Request("ui/coin");
        var b = Assets.Request("ui/coin");
        Assets.Release(a);
        Assets.Release(b);
        Assert.False(b.ActiveSelf);
        Assert.Same(b, Assets.Request("ui/coin"));
        Assert.Same(a, Assets.Request("ui/coin"));
        Assert.NotSame(a, Assets.Request("ui/panel"));
        // Both coins still count after being released and reused: taking or giving back a free
        // instance leaves the count alone.
        Assert.Equal(2u, Assets.Ref2Count["ui/coin"]);
        Assert.Equal(1u, Assets.Ref2Count["ui/panel"]);
    }

    [Fact]
    public void Destroying_an_instance_counts_its_user_down_once_and_the_last_one_lets_the_name_go()
    {
        var a = Assets.Request("ui/coin");
        var b = Assets.Request("ui/coin");
        // One instance goes through the pool and the other through its own Destroy. Each path
        // lowers the count by one, 2 to 1 and then 1 to 0, where the entry is removed; the count
        // is read after a frame step.
        Assets.Destroy(a);
        Host.Step();
        Assert.Equal(1u, Assets.Ref2Count["ui/coin"]);
        b.Destroy();
        Host.Step();
        Assert.False(Assets.Ref2Count.ContainsKey("ui/coin"));
        // A pinned name stays at 0, so one more count-down would go below it.
        Assets.KeepInMemory(["ui/panel"]);
        Assets.RegisterPrefab("ui/panel");
        Assets.UnregisterPrefab("ui/panel");
        var error = Assert.Throws<InvalidOperationException>(() => Assets.UnregisterPrefab("ui/panel"));
        Assert.Equal("Reference count < 0 for ui/panel", error.Message);
    }

    [Fact]
    public void A_pinned_name_stays_counted_until_a_bundle_unload_unpins_it()
    {
        Assets.KeepInMemory(["ui/coin"]);
        Assets.Request("ui/coin").Destroy();
        Host.Step();
        Assert.Equal(0u, Assets.Ref2Count["ui/coin"]);
        Run(Assets.UnloadUnused(0, AssetUnloadMode.Pool).ContinueWith(_ => 0));
        Assert.True(Assets.Ref2Count.ContainsKey("ui/coin"));
        // Bundle mode with the name listed drops the pin, and the entry, already at 0, goes with
        // it.
        Run(Assets.UnloadUnused(0, AssetUnloadMode.Bundles, ["ui/coin"]).ContinueWith(_ => 0));
        Assert.False(Assets.Ref2Count.ContainsKey("ui/coin"));
        Assert.False(Assets.IsKeepInMemoryAsses("ui/coin"));
    }

    [Fact]
    public void A_fault_inside_an_unload_fails_its_task_instead_of_the_caller()
    {
        Assets.KeepInMemory(["ui/coin"]);
        // The released coin stays in the pool with a count of 1, and the pin keeps the entry when
        // the next count-down reaches 0, so the unload finds both an instance and a count.
        Assets.Release(Assets.Request("ui/coin"));
        // Counted down behind the pool's back, the instance's own count-down would go below zero.
        Assets.UnregisterPrefab("ui/coin");
        var unload = Assets.UnloadUnused(0, AssetUnloadMode.Pool);
        // No frame is stepped in between, so the unload has met its error before returning, and
        // hands it over wrapped in the task's AggregateException.
        Assert.True(unload.IsFaulted);
        Assert.Equal("Reference count < 0 for ui/coin", unload.Exception!.InnerException!.Message);
    }

    [Fact]
    public void A_preload_cut_off_by_the_end_of_its_world_is_cancelled_not_failed()
    {
        var preload = Assets.PreloadAsync<Node>("ui/coin", 1);
        // No frame has run, so the preload is still pending; disposing the world must settle it
        // without a further step.
        Assert.False(preload.IsCompleted);
        Host.World.Dispose();
        Assert.True(preload.IsCanceled, $"the preload ended {preload.Status}: {preload.Exception}");
    }

    [Fact]
    public void Preloading_makes_only_the_missing_instances_as_inactive_copies_under_the_mark()
    {
        Assets.Release(Assets.Request("ui/coin"));
        // The number is a target for free instances, not an amount to add: one coin is free
        // already, so 3 makes 2 more and the repeat makes none.
        Assert.Equal(2, Run(Assets.PreloadAsync<Node>("ui/coin", 3, 7)));
        Assert.Equal(0, Run(Assets.PreloadAsync<Node>("ui/coin", 3, 7)));
        Assert.Equal(3, Assets.CountFreeInPool("ui/coin", typeof(Node)).Count);
        Assert.Equal(3u, Assets.Ref2Count["ui/coin"]);
        Assert.Equal(0, Run(Assets.PreloadAsync<Node>("ui/panel", 0, 9)));
        Assert.NotNull(Assets.CountFreeInPool("ui/panel", typeof(Node)).Asset);

        var kept = Assets.Request("ui/coin");
        // Taking one coin leaves two free, and unloading mark 7 leaves one, because the coin from
        // the plain request at the top was not preloaded under that mark. The coin in use
        // survives, as does the panel asset, preloaded under 9.
        Run(Assets.UnloadUnused(7, AssetUnloadMode.Pool).ContinueWith(_ => 0));
        Host.Step();
        Assert.Equal(1, Assets.CountFreeInPool("ui/coin", typeof(Node)).Count);
        Assert.False(kept.IsDestroyed);
        Assert.NotNull(Assets.CountFreeInPool("ui/panel", typeof(Node)).Asset);
    }

    [Fact]
    public void A_free_instance_destroyed_behind_the_pools_back_is_skipped()
    {
        var a = Assets.Request("ui/coin");
        var b = Assets.Request("ui/coin");
        Assets.Release(a);
        Assets.Release(b);
        // As the newest free instance b is next in line, so the request meets it dead and has to
        // move on to a.
        b.DestroyNow();
        Assert.Same(a, Assets.Request("ui/coin"));
    }

    [Fact]
    public void Two_async_requests_in_one_frame_each_get_their_own_instance()
    {
        var first = Assets.RequestAsync("ui/coin", Assets.DefaultParams);
        var second = Assets.RequestAsync("ui/coin", Assets.DefaultParams);
        var a = Run(first);
        var b = Run(second);
        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.NotSame(a, b);
    }

    [Fact]
    public void A_missing_name_is_none_when_allowed_and_an_error_otherwise()
    {
        var maybe = new Assets.Params(true, null, CanBeNull: true);
        // With CanBeNull both request forms return null for an unknown name; with the default
        // parameters both throw, the async one when Run reads the task's result.
        Assert.Null(Run(Assets.RequestAsync("ui/nowhere", maybe)));
        Assert.Null(Assets.Request<Node>("ui/nowhere", maybe));
        var error = Assert.Throws<InvalidOperationException>(() => Assets.Request("ui/nowhere"));
        Assert.Equal("Failed to load asset: ui/nowhere", error.Message);
        Assert.ThrowsAny<Exception>(() => Run(Assets.RequestAsync("ui/nowhere", Assets.DefaultParams)));
        Assert.Throws<ArgumentException>(() => Assets.Request(""));
    }

    [Fact]
    public void Releasing_what_the_pool_did_not_make_changes_nothing()
    {
        var stranger = new Node("stranger");
        Assets.Release(stranger);
        Assets.Destroy(stranger);
        Assert.False(stranger.IsDestroyed);
        var a = Assets.Request("ui/coin");
        Assets.Release(a);
        Assets.Release(a);
        Assert.Same(a, Assets.Request("ui/coin"));
    }
}

public sealed class PoolDataAndTextureTests : PoolWorld
{
    /// <summary>
    /// Runs after the PoolWorld constructor, so the host exists by now. The template's only image
    /// sits in an inactive child, which gives the tests a page that no visible node draws.
    /// </summary>
    public PoolDataAndTextureTests()
    {
        Host.World.Assets.AddAtlas(
            new AtlasData
            {
                Name = "shells",
                Pages =
                [
                    new AtlasPage
                    {
                        File = "atlases/shells_0.png",
                        Width = 64,
                        Height = 64,
                    },
                ],
                Sprites =
                [
                    new AtlasSprite
                    {
                        Name = "conch",
                        Width = 32,
                        Height = 32,
                    },
                ],
            }
        );
        Host.World.Assets.AddTemplate(
            Compile(
                "ui/shell_card",
                """
                name: ShellCard
                children:
                  - name: Hidden
                    active: false
                    components: [{ Image: { sprite: shells/conch } }]
                """
            )
        );
    }

    [Fact]
    public void A_preload_asks_the_renderer_for_the_pages_of_its_inactive_parts_once()
    {
        var page = Host.World.Assets.Sprite("shells/conch")!.Page;
        var taken = new List<int>();
        // The pending requests are shared across the process, so they are drained first.
        // TakePrefetches adds to the list it is given, hence the Clear.
        TexturePages.Shared.TakePrefetches(taken);
        taken.Clear();

        Assert.Equal(2, Run(Assets.PreloadAsync<Node>("ui/shell_card", 2)));
        TexturePages.Shared.TakePrefetches(taken);
        Assert.Equal([page], taken);
        // The first take handed the request over, so this one adds nothing and the list keeps its
        // one page.
        TexturePages.Shared.TakePrefetches(taken);
        Assert.Single(taken);
    }

    [Fact]
    public void Pages_held_for_hidden_instances_stay_held_until_each_holder_lets_go()
    {
        var page = Host.World.Assets.Sprite("shells/conch")!.Page;
        var pages = TexturePages.Shared;
        var (first, second) = (new List<int>(), new List<int>());
        // Each list records what one holder has taken, and the page counts its holders: 2 here, 1
        // after the first list is released, 0 after the second.
        Assets.HoldTextures(Host.World.Assets.Template("ui/shell_card")!.Instantiate(null), first);
        Assets.HoldTextures(Host.World.Assets.Template("ui/shell_card")!.Instantiate(null), second);
        // Only the art of the inactive part: the card's own nodes draw nothing and hold no page.
        Assert.Equal([page], first);
        var taken = new List<int>();
        pages.TakePrefetches(taken);
        Assert.Contains(page, taken);
        Assert.True(pages.IsHeld(page));

        Assets.ReleaseTextures(first);
        Assert.Empty(first);
        Assert.True(pages.IsHeld(page));
        Assets.ReleaseTextures(second);
        Assert.False(pages.IsHeld(page));
        // Letting go once more of a page no longer held changes nothing.
        pages.Release(page);
        // Had the extra release taken the count to -1, this hold would only bring it back to 0 and
        // the page would not read as held.
        pages.Hold(page);
        Assert.True(pages.IsHeld(page));
        Assert.False(pages.IsHeld(TexturePages.White));
    }

    [Fact]
    public void Sprite_references_are_counted_copies_that_the_pool_reuses_and_unloads()
    {
        var a = Assets.Request<SpriteRef>("shells/conch")!;
        var b = Assets.Request<SpriteRef>("shells/conch")!;
        Assert.NotSame(a, b);
        Assert.Same(a.Sprite, b.Sprite);
        Assert.Equal(2u, Assets.Ref2Count["shells/conch"]);

        Assets.Release(b);
        Assert.Same(b, Assets.Request<SpriteRef>("shells/conch"));
        Assets.Destroy(a);
        // Destroying the same reference again must not count twice: 2 goes to 1, not 0. No frame
        // step is needed, unlike with nodes.
        a.Destroy();
        Assert.Equal(1u, Assets.Ref2Count["shells/conch"]);

        // A free reference goes with a pool unload, and with it the last user of the name.
        Assets.Release(b);
        Run(Assets.UnloadUnused(0, AssetUnloadMode.Pool).ContinueWith(_ => 0));
        Assert.True(b.IsDestroyed);
        Assert.False(Assets.Ref2Count.ContainsKey("shells/conch"));

        var later = Run(Assets.RequestAsync<SpriteRef>("shells/conch"));
        Assert.Same(a.Sprite, later!.Sprite);
        var maybe = new Assets.Params(true, null, CanBeNull: true);
        Assert.Null(Assets.Request<SpriteRef>("shells/nothing", maybe));
        Assert.Null(Run(Assets.RequestAsync<SpriteRef>("shells/nothing", maybe)));
    }
}
