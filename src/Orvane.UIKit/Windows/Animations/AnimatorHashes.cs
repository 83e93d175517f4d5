/*
 * Lets callers address an animator by hash: each lookup hashes the animator's own names until one
 * matches, then passes that name to the animator's string methods. A hash that matches nothing is
 * ignored.
 */
using Orvane.Engine;

namespace Orvane.UIKit.Windows.Animations;

/// <summary>Animator states and parameters addressed by the hash of their name, 0 standing for none.</summary>
public static class AnimatorHashes
{
    public static int Hash(string name) => Animator.Hash(name);

    public static string? StateName(this Animator animator, int hash) =>
        animator.States.Find(s => Animator.Hash(s.Name) == hash)?.Name;

    public static void Play(this Animator animator, int stateHash)
    {
        // The name is a string, so this call reaches the animator's own method and not this
        // extension again.
        if (animator.StateName(stateHash) is { } name)
            animator.Play(name);
    }

    public static void SetBool(this Animator animator, int paramHash, bool value)
    {
        if (animator.Parameters.Find(p => Animator.Hash(p.Name) == paramHash) is { } p)
            animator.SetBool(p.Name, value);
    }

    public static void ResetTriggerIfAny(this Animator animator, int paramHash)
    {
        // The kind is checked as well, so a matching parameter that is not a trigger is left
        // alone.
        if (
            animator.Parameters.Find(p => Animator.Hash(p.Name) == paramHash) is
            { Kind: AnimatorParameterKind.Trigger } p
        )
            animator.ResetTrigger(p.Name);
    }
}

/// <summary>The hashed names of the animator triggers "open" and "close".</summary>
public static class AnimHash
{
    public static readonly int open = Animator.Hash("open");
    public static readonly int close = Animator.Hash("close");
}
