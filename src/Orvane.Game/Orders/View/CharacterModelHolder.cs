/*
 * Plays a character's animations on its rig as the bound model changes. SetViewModel subscribes to
 * the model's IsAlive, IsHappy and IsRewarding values and stores on it how long the reaction
 * lasts, while OnStarted chooses between the entrance and the idle loop. Playback goes through
 * Play, which turns a kind into a configured name, finds that clip on the rig and sets it on track
 * 0. Detach drops the subscriptions before another model is bound and when the holder is
 * destroyed.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Orders;

/// <summary>The animations a character on an order card knows.</summary>
public enum CharacterAnimsEnum
{
    SPAWN = 1,
    IDLE = 2,
    REACT = 3,
    HAPPY = 4,
    REWARDING = 5,
}

/// <summary>Which of the rig's animations plays for one kind.</summary>
public sealed class CharacterAnimsInfo
{
    /// <summary>
    /// The kinds start at 1, so an entry whose Type was not set holds 0 and matches none of them.
    /// </summary>
    public CharacterAnimsEnum Type;
    public string Anim = "";
}

/// <summary>
/// The character on an order card: comes in once, idles, rejoices in a loop while its order can be delivered,
/// reacts when the order is completed and celebrates while the rewards fly.
/// </summary>
public sealed class CharacterModelHolder : ModelHolder<Character>
{
    /// <summary>The character's rig on the card.</summary>
    public CutoutRig? Graphic;

    public List<CharacterAnimsInfo> AnimsInfos = [];

    [NotCopied]
    private Dictionary<CharacterAnimsEnum, CharacterAnimsInfo>? _animsInfoDict;

    /// <summary>
    /// The model the handlers are attached to, kept apart from Model so that Detach unsubscribes
    /// from the right one after Model has changed.
    /// </summary>
    [NotCopied]
    private Character? _bound;

    private Dictionary<CharacterAnimsEnum, CharacterAnimsInfo> Infos
    {
        get
        {
            // Built once at first use, so later changes to AnimsInfos have no effect. When two
            // entries share a Type, the later one wins.
            if (_animsInfoDict is null)
            {
                _animsInfoDict = [];
                foreach (var info in AnimsInfos)
                    _animsInfoDict[info.Type] = info;
            }
            return _animsInfoDict;
        }
    }

    public override void SetViewModel(IViewModel? value, bool withoutOnModelChangedEvent)
    {
        Detach();
        base.SetViewModel(value, withoutOnModelChangedEvent);
        if (Model is not { } model)
            return;
        _bound = model;
        model.IsAlive.OnValueChanged += OnAliveChanged;
        model.IsHappy.OnValueChanged += PlayIdleAnimation;
        model.IsRewarding.OnValueChanged += SetAnimationRewarding;
        // The length is read from the rig now, so Graphic and AnimsInfos must be set before
        // binding. Without a rig or a REACT entry it is 0; the IDLE fallback does not apply here.
        model.DestroyDuration = GetDestroyDuration();
    }

    protected override void OnStarted()
    {
        if (Model is not { } model)
            return;
        // The flag lives on the model, so a new holder for the same character goes straight to its
        // idle loop instead of repeating the entrance.
        if (model.IsSpawned)
            PlayIdleAnimation();
        else
            PlayAnimationOnce(CharacterAnimsEnum.SPAWN, playIdleAfterComplete: true);
        model.IsSpawned = true;
    }

    protected override void OnDestroyed() => Detach();

    public void PlayIdleAnimation() =>
        Play(Model is { IsHappy.Value: true } ? CharacterAnimsEnum.HAPPY : CharacterAnimsEnum.IDLE, loop: true);

    public void SetAnimationReact() => PlayAnimationOnce(CharacterAnimsEnum.REACT, playIdleAfterComplete: false);

    public void SetAnimationHappy() => Play(CharacterAnimsEnum.HAPPY, loop: true);

    public void SetAnimationRewarding() => Play(CharacterAnimsEnum.REWARDING, loop: true);

    /// <summary>Plays one pass; the idle loop follows when asked and the rig took the animation.</summary>
    public void PlayAnimationOnce(CharacterAnimsEnum anim, bool playIdleAfterComplete)
    {
        if (!Play(anim, loop: false) || !playIdleAfterComplete || Graphic is not { } rig)
            return;
        var name = GetAnimationInfo(anim).Anim;
        // Reacts only to its own animation on track 0 and then unsubscribes, so idling starts
        // once. Detach does not remove this handler from the rig, which is why it checks
        // IsDestroyed before playing.
        void OnCompleted(int track, string played)
        {
            if (track != 0 || played != name)
                return;
            rig.Completed -= OnCompleted;
            if (!IsDestroyed)
                PlayIdleAnimation();
        }
        rig.Completed += OnCompleted;
    }

    /// <summary>How long the character's reaction to a completed order lasts, in seconds.</summary>
    public float GetDestroyDuration() =>
        Graphic is { } rig && Infos.TryGetValue(CharacterAnimsEnum.REACT, out var react)
            ? rig.Duration(react.Anim)
            : 0f;

    public CharacterAnimsInfo GetAnimationInfo(CharacterAnimsEnum anim)
    {
        // A kind without an entry falls back to IDLE: if SPAWN is not configured, the entrance
        // plays the idle animation once and then loops it. Without an IDLE entry either, it
        // throws.
        if (Infos.TryGetValue(anim, out var info) || Infos.TryGetValue(CharacterAnimsEnum.IDLE, out info))
            return info;
        throw new InvalidOperationException(
            string.Format(
                "Can't find animation :: {0} in animations list. List Count {1}; {2}",
                anim,
                Infos.Count,
                AnimsInfos.Count
            )
        );
    }

    public AnimationClip? FindAnimation(string animationName)
    {
        if (IsDestroyed || Node.IsDestroyed)
            return null;
        if (Graphic is null)
        {
            Log.Error(
                $"No rig is assigned to the character on '{Node.Name}'; give its template a rig with its animations."
            );
            return null;
        }
        if (animationName.Length == 0)
        {
            Log.Error("Animation name is null or empty! Please provide a valid animation name.");
            return null;
        }
        // A name the rig does not know throws, while a destroyed node, a missing rig or an empty
        // name gives null.
        return Graphic.FindAnimation(animationName)
            ?? throw new InvalidOperationException(
                "Can't find animation with name " + animationName + " for " + Node.Name
            );
    }

    private bool Play(CharacterAnimsEnum anim, bool loop)
    {
        // Without a rig this returns false before any lookup, so nothing is logged or thrown.
        // PlayAnimationOnce relies on the result to avoid waiting for an animation that never
        // started.
        if (Graphic is not { } rig || FindAnimation(GetAnimationInfo(anim).Anim) is not { } clip)
            return false;
        rig.SetAnimation(0, clip.Name, loop);
        return true;
    }

    private void OnAliveChanged()
    {
        if (Model is { IsAlive.Value: false })
            SetAnimationReact();
    }

    private void Detach()
    {
        if (_bound is not { } old)
            return;
        old.IsAlive.OnValueChanged -= OnAliveChanged;
        old.IsHappy.OnValueChanged -= PlayIdleAnimation;
        old.IsRewarding.OnValueChanged -= SetAnimationRewarding;
        _bound = null;
    }
}
