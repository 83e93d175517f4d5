using Orvane.Engine;

namespace Orvane.UIKit.Tweens;

/// <summary>What a scenario track does; the numbers are what stored scenarios hold.</summary>
public enum EnumTrackType
{
    SetActive = 0,
    PositionX = 1,
    PositionY = 2,
    PositionZ = 3,
    RotationX = 4,
    RotationY = 5,
    RotationZ = 6,
    ScaleX = 7,
    ScaleY = 8,
    ScaleZ = 9,
    ScaleAll = 10,
    SpriteColor = 11,
    SpriteAlpha = 12,
    UiImageColor = 13,
    UiImageAlpha = 14,
    CanvasGroupAlpha = 15,
    PlaySound = 16,
    Custom = 17,
    StopScenario = 18,
    PlayScenario = 19,
    ShineEffectFactor = 20,
    LayoutElementMinWidth = 21,
    RectTransformBottom = 22,
    SetActiveWithCurve = 23,
    SkeletalAnimation = 24,
    TextColor = 25,
    TextAlpha = 26,
    Width = 27,
    Height = 28,
    UiImageFillAmount = 29,
}

/// <summary>Whether a track's values are absolute or offsets from the property's current value.</summary>
public enum EnumBlendMode
{
    Override = 0,
    Additive = 1,
}

/// <summary>One property animation or timed action of a scenario item, as designers set it.</summary>
public sealed class ScenarioTrack
{
    /// <summary>What a skeletal track leaves on the skeleton once its clip has played.</summary>
    public enum EnumSkeletalPostPlaybackState
    {
        LeaveStatic = 0,
        LoopAnimation = 1,
        RunPostPlaybackClip = 2,
    }

    public EnumTrackType type = EnumTrackType.PositionX;
    public float delay;
    public float postDelay;
    public float duration = 1;
    public Curve curve = Curve.Linear();
    public EnumBlendMode blend = EnumBlendMode.Override;
    public bool boolStart;
    public bool boolEnd;
    public float floatStart;
    public float floatEnd;
    public int intStart;
    public int intEnd;
    public Color colorStart = Color.White;
    public Color colorEnd = Color.White;
    public SoundClip? audioClip;
    public string Clip = "";
    public float Speed = 1;
    public EnumSkeletalPostPlaybackState PostPlaybackState = EnumSkeletalPostPlaybackState.LeaveStatic;
    public string PostPlaybackClip = "";
    public float BlendIn;
    public float BlendOut;

    /// <summary>Designers' choice list; not read while playing.</summary>
    public List<string> Animations = [];

    /// <summary>Designers' choice list of rigs; not read while playing.</summary>
    public List<CutoutRig> SkeletonAnimations = [];

    public Component? customComponent;
    public string? customMemberName;

    /// <summary>The value type of the named member, looked up before each play.</summary>
    [NotCopied]
    public Type? customValueType;

    public int ClipIndex { get; set; }

    public int PostPlaybackClipIndex { get; set; }

    /// <summary>A copy for the designers' tools: the values, curve and custom member; the rest keeps its defaults.</summary>
    public ScenarioTrack Copy() =>
        new()
        {
            type = type,
            delay = delay,
            duration = duration,
            curve = curve.Copy(),
            blend = blend,
            boolStart = boolStart,
            boolEnd = boolEnd,
            floatStart = floatStart,
            floatEnd = floatEnd,
            intStart = intStart,
            intEnd = intEnd,
            colorStart = colorStart,
            colorEnd = colorEnd,
            customComponent = customComponent,
            customMemberName = customMemberName,
        };
}
