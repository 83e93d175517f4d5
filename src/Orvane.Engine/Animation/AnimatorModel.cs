namespace Orvane.Engine;

/// <summary>A named state of an <see cref="Animator"/>: the clip it plays and how.</summary>
public sealed class AnimatorState
{
    public string Name = "";
    public AnimationClip? Clip;
    public float Speed = 1f;

    /// <summary>Loops the clip; when not set the clip's own setting holds.</summary>
    public bool? Loop;
}

/// <summary>The kind of an animator parameter.</summary>
public enum AnimatorParameterKind
{
    Bool,
    Trigger,
    Float,
    Int,
}

/// <summary>A declared animator parameter with its starting value.</summary>
public sealed class AnimatorParameter
{
    public string Name = "";
    public AnimatorParameterKind Kind;
    public float Default;
}

/// <summary>How a transition condition tests its parameter.</summary>
public enum AnimatorConditionMode
{
    If,
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>One test of a transition: a parameter against a threshold (bools and triggers use If / IfNot).</summary>
public sealed class AnimatorCondition
{
    public string Parameter = "";
    public AnimatorConditionMode Mode;
    public float Threshold;
}

/// <summary>A move from one state (empty: from any) to another when all conditions hold, and optionally only once the clip has run.</summary>
public sealed class AnimatorTransition
{
    public string From = "";
    public string To = "";
    public List<AnimatorCondition> Conditions = [];

    /// <summary>Waits until the state's normalised time reaches <see cref="ExitTime"/>.</summary>
    public bool OnClipEnd;

    public float ExitTime = 1f;
}
