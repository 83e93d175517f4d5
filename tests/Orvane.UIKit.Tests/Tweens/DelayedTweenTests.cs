/*
 * Checks two components that animate nodes after set delays: TweenAnimObj, which moves a pivot,
 * and TweenSpawnObj, which reveals sub-objects and swings bone chains. Each test fills in the
 * properties in code, calls StartAnimation, then steps time past chosen delays and reads the
 * nodes' transforms.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.UIKit.Tweens;

namespace Orvane.UIKit.Tests.Tweens;

public class DelayedTweenTests : ScenarioFixture
{
    [Fact]
    public void An_anim_object_plays_once_after_each_delay_and_not_at_all_when_inactive()
    {
        var node = Live();
        var target = Live("Target");
        var anim = node.AddComponent<TweenAnimObj>();
        anim.mainObjectProps = new TweenAnimObj.TweenAnimProperties
        {
            Pivot = target,
            ActiveOnStart = true,
            Delay = 0.2f,
            Duration = 0.5f,
            PositionXStart = 0,
            PositionXEnd = 4,
        };
        // Has no Pivot and matters only for the total: it ends at 0.6 + 0.3 = 0.9, later than the
        // main object's 0.2 + 0.5 = 0.7.
        anim.SimpleSubObjectsList.Add(new TweenAnimObj.TweenAnimProperties { Delay = 0.6f, Duration = 0.3f });
        Assert.Equal(0.9f, anim.TotalDuration(), 4);
        anim.StartAnimation();
        Run(1);
        Assert.Equal(4f, target.LocalPosition.X, 3);
        // Moves the target off its end value, so a second run would bring it back to 4; staying at
        // 0 shows that the repeated start did nothing.
        target.LocalPosition = Vector3.Zero;
        anim.StartAnimation();
        Run(1);
        Assert.Equal(0f, target.LocalPosition.X);

        var sleeping = Live("Sleeping");
        sleeping.SetActive(false);
        var off = sleeping.AddComponent<TweenAnimObj>();
        off.mainObjectProps.Pivot = target;
        off.StartAnimation();
        Assert.True(off.Idle);
    }

    [Fact]
    public void A_spawn_pops_sub_objects_in_late_and_swings_each_bone_less_than_its_parent()
    {
        var node = Live();
        var badge = Live("Badge");
        badge.LocalPosition = new Vector3(2, 3, 0);
        var bones = new Node[4];
        // Each bone is the child of the one before, which gives a single chain of four below
        // Bone0.
        for (var i = 0; i < 4; i++)
            bones[i] = i == 0 ? Live("Bone0") : new Node("Bone" + i, bones[i - 1]);
        var spawn = node.AddComponent<TweenSpawnObj>();
        spawn.SimpleSubObjectsList.Add(
            new TweenSpawnObj.SubObject
            {
                Pivot = badge,
                Delay = 0.5f,
                Duration = 0.2f,
            }
        );
        spawn.BoneChainSubObjectsList.Add(
            new TweenSpawnObj.BoneChainSubObject
            {
                RootBone = bones[0],
                Delay = 5,
                ChainDelay = 0.1f,
                ChainAttenuation = 0.5f,
                Direction = TweenSpawnObj.MainDirectionEnum.Right,
            }
        );
        spawn.StartAnimation();
        // At 0.45 seconds the 0.5 delay still hides the badge; at 0.85 its pop, due to end at 0.7,
        // is over and it is back at its own position and full scale.
        Run(0.45);
        Assert.False(badge.ActiveSelf);
        Run(0.4);
        Assert.True(badge.ActiveSelf);
        Assert.Equal((2f, 3f, 1f), (badge.LocalPosition.X, badge.LocalPosition.Y, badge.LocalScale.X));
        // The chain's Delay of 5 has not run out yet, so these are the angles held while waiting.
        // Each is the parent's times ChainAttenuation: 20, 10, 5, 2.5.
        Assert.Equal([20f, 10f, 5f, 2.5f], bones.Select(b => MathF.Round(b.LocalEulerAngles.Z, 2)));
    }
}
