using Orvane.Engine;

namespace Orvane.Game.Story.Clips;

/// <summary>One span of frames on a story clip's timeline; its actions run only while it is attached to a target.</summary>
public abstract class TimelineNode : Component
{
    public float Start;
    public float Finish;

    [NotCopied]
    public bool IsPlay;

    [NotCopied]
    public Timeline? Owner;

    /// <summary>Effects that are over are not replayed by a jump.</summary>
    public virtual bool IgnoreIfSkip => false;

    public float Length => Finish - Start;

    protected Node? Target => Owner?.Target;

    private bool Attached => Owner is { Target: not null, Owner: not null };

    public void OnEnter()
    {
        if (!Attached)
            return;
        IsPlay = true;
        OnEnterAction();
    }

    public void OnExit()
    {
        if (!Attached)
            return;
        IsPlay = false;
        OnExitAction();
    }

    public void OnTick(float nodeFrame)
    {
        if (Attached)
            OnTickAction(nodeFrame);
    }

    public void OnReset()
    {
        if (Attached)
            OnResetAction();
    }

    public void OnEnd()
    {
        if (Attached)
            OnEndAction();
    }

    /// <summary>Progress through the node, 0 at its start and 1 at its end; a node without length is always at 1.</summary>
    public float ToT(float nodeFrame) => Start >= Finish ? 1 : nodeFrame / (Finish - Start);

    public float ToSec(float nodeFrame) => Attached ? nodeFrame / Owner!.Owner!.FPS : 0;

    protected virtual void OnEnterAction() { }

    protected virtual void OnExitAction() { }

    protected virtual void OnResetAction() { }

    protected virtual void OnEndAction() { }

    protected virtual void OnTickAction(float nodeFrame) { }
}
