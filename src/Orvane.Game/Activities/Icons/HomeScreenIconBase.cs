using System.Numerics;
using Orvane.Engine;
using Orvane.Game.Lobby;
using Orvane.UIKit.Effects;

namespace Orvane.Game.Activities.Icons;

/// <summary>
/// The root of every icon in the home screen's columns: tied to the keeper that offered it, whose record gives its
/// name, weight and forced hiding, and the hooks through which a column spawns, refreshes and animates it.
/// </summary>
public abstract class HomeScreenIconBase : Component, IReusable, IReleasable, IHomeScreenSkippableReward
{
    public IHomeScreenIconKeeper? IconKeeper;

    /// <summary>The name under which the column spawned this icon.</summary>
    public string SpawnedIcon = "";

    public string IconPrefab => IconKeeper?.IconConfig?.icon_prefab ?? "";

    public float Weight => IconKeeper?.IconConfig?.weight ?? 0;

    public bool ForceHide => IconKeeper?.IconConfig?.force_hide ?? false;

    public bool CanShowIcon() => IconKeeper?.CanShowIconHandler() ?? false;

    /// <summary>The icon's reaction to a reward.</summary>
    public abstract Task ReactAnimation();

    /// <summary>Whether the icon plays a reward animation that later icons must wait for.</summary>
    public abstract bool HaveRewardAnimation();

    public abstract Task WaitForRewardAnimation();

    public virtual Task IdleActionAnimation() => Frames.Delay(0.1f);

    public abstract bool NeedReactAnimation();

    /// <summary>Refreshes what the icon shows from its data.</summary>
    public abstract void UpdateStaticData();

    /// <summary>Called once the column has spawned the icon, before its keeper is set.</summary>
    public abstract void Init();

    public abstract bool IsReactAnimationInProccess { get; }

    public virtual void SkipAnimation() { }

    public virtual bool IsSkippable() => true;

    /// <summary>Back from the pool: the icon stands where its column puts it and shows its data again.</summary>
    public virtual void OnReuse()
    {
        Node.LocalPosition = Vector3.Zero;
        Node.LocalRotation = Quaternion.Identity;
        Node.LocalScale = Vector3.One;
        UpdateStaticData();
    }

    public virtual void OnRelease()
    {
        IconKeeper = null;
        Node.SetActive(false);
    }

    public virtual Task WaitForMajorAnimationComplete(object? animator) => Frames.Delay(0.1f);

    public virtual void HapticReaction() { }
}
