/*
 * Checks that the audio guard leaves one enabled listener in a world, so a leftover listener on
 * some scene node can't set the volume the player hears. The first two tests call Ensure on a bare
 * world, and the last looks for the guard in a fully started game.
 */
using Orvane.Engine;
using Orvane.Game.Sounds;

namespace Orvane.Game.Tests.Sounds;

public sealed class AudioListenerGuardTests
{
    [Fact]
    public void The_guard_keeps_one_ear_and_silences_a_stray_one()
    {
        using var world = new World();
        var output = new FakeSoundDevice();
        world.Audio = output;
        var stray = world.ActiveScene.Create("Camera").AddComponent<AudioListener>();
        stray.Volume = 0.3f;
        // Before the guard exists, the stray listener does reach the output, which gives the later
        // checks their meaning.
        Assert.Equal(0.3f, output.ListenerVolume);

        // Ensure puts its own listener on the persistent scene, turns the stray one off and brings
        // the output back to full volume.
        var kept = GlobalAudioListenerGuard.Ensure(world);
        Assert.Equal(GlobalAudioListenerGuard.NodeName, kept.Node.Name);
        Assert.Same(world.PersistentScene, kept.Node.Scene);
        Assert.True(kept.Enabled);
        Assert.False(stray.Enabled);
        Assert.Equal(1f, output.ListenerVolume);

        // Only the enabled ear sets what the player hears.
        stray.Volume = 0f;
        Assert.Equal(1f, output.ListenerVolume);
        kept.Volume = 0.5f;
        Assert.Equal(0.5f, output.ListenerVolume);
    }

    [Fact]
    public void A_second_start_finds_the_guard_again_and_enables_its_ear()
    {
        using var world = new World();
        var kept = GlobalAudioListenerGuard.Ensure(world);
        // Switched off by hand, so the second Ensure has something to repair and must not simply
        // return what it finds.
        kept.Enabled = false;

        Assert.Same(kept, GlobalAudioListenerGuard.Ensure(world));
        Assert.True(kept.Enabled);
        Assert.Single(world.PersistentScene.Roots, r => r.Name == GlobalAudioListenerGuard.NodeName);
    }

    [Fact]
    public void The_running_game_hears_through_its_guard()
    {
        using var game = TestGame.New();
        var guard = game.Host.World.PersistentScene.FindComponent<GlobalAudioListenerGuard>();
        Assert.NotNull(guard);
        Assert.True(guard!.GetComponent<AudioListener>()?.Enabled);
    }
}
