/*
 * Checks the life of a VFX and the static list VFX.VFXs that TickAll and RemoveByTag work on. Make
 * builds an effect with its Animator in the active scene, and the tests add it with AddVFX. The
 * list is shared by the process, so Dispose empties it before the host goes.
 */
using Orvane.Engine;
using Orvane.UIKit.Effects;

namespace Orvane.UIKit.Tests.Effects;

public sealed class VFXTests : IDisposable
{
    private readonly HeadlessHost _host;

    public VFXTests()
    {
        World.ResetProcessState();
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        VFX.VFXs.Clear();
        _host.Dispose();
    }

    private static VFX Make(string name)
    {
        var node = new Node(name);
        node.SetScene(World.Current!.ActiveScene);
        var vfx = node.AddComponent<VFX>();
        vfx.Animator = node.AddComponent<Animator>();
        return vfx;
    }

    [Fact]
    public void An_effect_without_particles_starts_clean_on_every_reuse_and_lives_its_time()
    {
        var vfx = Make("spark");
        vfx.OnRelease();
        Assert.True(vfx.dead);

        vfx.OnReuse();
        VFX.AddVFX(vfx);
        // With a ttl of 0.5, a tick of 0.25 gives progress 0.5; 0.3 more makes 0.55, past the ttl,
        // so the effect leaves the list.
        vfx.ttl = 0.5f;
        Assert.False(vfx.dead);
        VFX.TickAll(0.25f);
        Assert.Equal(0.5f, vfx.GetProgress(), 3);
        Assert.Single(VFX.VFXs);
        VFX.TickAll(0.3f);
        Assert.Empty(VFX.VFXs);
    }

    [Fact]
    public void Removing_from_the_middle_keeps_every_index_true_and_tags_end_on_the_next_tick()
    {
        var effects = Enumerable.Range(0, 4).Select(i => VFX.AddVFX(Make("fx" + i))).ToList();
        foreach (var e in effects)
        {
            e.OnReuse();
            e.manual = true;
        }
        effects[2].tag_id = 7;

        // Takes out index 1 of 0 to 3, so ListIndex has to be corrected for what fills the gap.
        effects[1].OnRelease();
        Assert.All(VFX.VFXs, v => Assert.Equal(VFX.VFXs.IndexOf(v), v.ListIndex));

        // Removal by tag only marks: the count stays 3, and effects[2] is done after its next
        // tick, even one of zero length.
        VFX.RemoveByTag(7);
        Assert.Equal(3, VFX.VFXs.Count);
        effects[2].Tick(0);
        Assert.True(effects[2].IsDone());
        Assert.False(effects[0].IsDone());
    }
}
