/*
 * Moves a component member chosen by name, through reflection. DetectCustomType resolves the
 * member and stores its type on the track; RunCustomTween does this again and picks the runner for
 * that type. Each runner wraps SetMemberValue in a write callback and passes it to the tween
 * helpers shared with the built-in tracks. Reads go through ReadMember, which gives nothing until
 * a type has been stored, so detection has to come before an additive track reads its base.
 */
using System.Reflection;
using Orvane.Engine;

namespace Orvane.UIKit.Tweens;

/// <summary>Custom tracks: a float, int, colour or bool member of a designer-picked component, found by name.</summary>
public sealed partial class TweenScenarioPlayer
{
    /// <summary>
    /// No IgnoreCase flag, so names must match in case. Reflection does not return private members
    /// declared in a base class, even with NonPublic.
    /// </summary>
    private const BindingFlags InstanceMembers = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Notes the value type of the track's member, or none when the component or member is missing.</summary>
    public static void DetectCustomType(ScenarioTrack track) =>
        track.customValueType = GetMember(track.customComponent, track.customMemberName) switch
        {
            PropertyInfo p => p.PropertyType,
            FieldInfo f => f.FieldType,
            _ => null,
        };

    /// <summary>The instance property of that exact name, else the field; public or not.</summary>
    public static MemberInfo? GetMember(Component? component, string? name)
    {
        // The null result becomes a null type in DetectCustomType, and RunCustomTween then starts
        // nothing.
        if (component is null || string.IsNullOrEmpty(name))
            return null;
        // The runtime type is used, so members of a derived component are found through a base
        // reference.
        var type = component.GetType();
        return (MemberInfo?)type.GetProperty(name, InstanceMembers) ?? type.GetField(name, InstanceMembers);
    }

    public void RunCustomTween(Scenario scenario, ScenarioItem item, ScenarioTrack track, float dur, int cycles)
    {
        if (track.customComponent is null)
            return;
        // Detecting again replaces a type left over from an earlier component or member name.
        DetectCustomType(track);
        if (track.customValueType is not { } type)
            return;
        if (GetMember(track.customComponent, track.customMemberName) is not { } member)
            return;
        var run = new TrackRun(scenario, item, track, dur, cycles);
        // Other types start no tween. A double member, for example, can be read by ReadCustomFloat
        // but has no runner.
        if (type == typeof(float))
            RunCustomTweenFloat(run, member);
        else if (type == typeof(int))
            RunCustomTweenInt(run, member);
        else if (type == typeof(Color))
            RunCustomTweenColor(run, member);
        else if (type == typeof(bool))
            RunCustomTweenBool(run, member);
    }

    /// <summary>
    /// The value arrives boxed, so each numeric type needs its own case. An unreadable member
    /// counts as 0, which makes an additive track start from its plain offsets.
    /// </summary>
    public static float ReadCustomFloat(ScenarioTrack track) =>
        ReadMember(track) switch
        {
            float f => f,
            int i => i,
            double d => (float)d,
            _ => 0,
        };

    /// <summary>
    /// White stands in when no colour can be read, so an additive track then adds its offsets to
    /// white.
    /// </summary>
    public static Color ReadCustomColor(ScenarioTrack track) => ReadMember(track) is Color c ? c : Color.White;

    /// <summary>Writes the member when it can be written (a read-only property stays), then refreshes the component.</summary>
    public static void SetMemberValue(Component? component, MemberInfo? member, object value)
    {
        if (component is null || member is null)
            return;
        // Reflection does not narrow numbers: a float given to an int member throws, which is why
        // the int runner casts before it calls this.
        if (member is PropertyInfo { CanWrite: true } property)
            property.SetValue(component, value);
        else if (member is FieldInfo field)
            field.SetValue(component, value);
        // The refresh also runs when a read-only property was left as it was.
        PostSetMemberUpdate(component);
    }

    /// <summary>Layout elements relayout their rect, graphics redraw on the next frame.</summary>
    public static void PostSetMemberUpdate(Component component)
    {
        // The two tests are independent, so a component that is both kinds gets both refreshes.
        if (component is LayoutElement && component.GetComponent<RectTransform>() is { } rect)
            rect.MarkLayoutDirty();
        if (component is Graphic graphic)
            graphic.SetAllDirty();
    }

    private static object? ReadMember(ScenarioTrack track)
    {
        // Without a detected type the member is not read, even if its name would resolve.
        if (track.customComponent is not { } component || track.customValueType is null)
            return null;
        return GetMember(component, track.customMemberName) switch
        {
            PropertyInfo { CanRead: true } p => p.GetValue(component),
            FieldInfo f => f.GetValue(component),
            _ => null,
        };
    }

    private void RunCustomTweenFloat(TrackRun run, MemberInfo member)
    {
        var component = run.Track.customComponent;
        RunCustomFloat(run, run.Track.floatStart, run.Track.floatEnd, v => SetMemberValue(component, member, v));
    }

    private void RunCustomTweenInt(TrackRun run, MemberInfo member)
    {
        var component = run.Track.customComponent;
        // The tween runs on floats and rounds at each write, ties going to the even number: 1.5
        // and 2.5 both store 2.
        RunCustomFloat(run, run.Track.intStart, run.Track.intEnd, v =>
            SetMemberValue(component, member, (int)MathF.Round(v, MidpointRounding.ToEven))
        );
    }

    /// <summary>Float and int members: the value-track pattern with the start written at every pass.</summary>
    private void RunCustomFloat(TrackRun run, float startValue, float endValue, Action<float> write)
    {
        var track = run.Track;
        Func<float> read = () => ReadCustomFloat(track);
        if (ShouldRebaseAdditiveLoop(track, run.Cycles))
        {
            RunAdditiveLoopFloatTrack(run, startValue, endValue, read, write, null);
            return;
        }
        var (start, end) = (startValue, endValue);
        if (track.blend == EnumBlendMode.Additive)
        {
            // The base is read once and shifts both ends: a member at 10 with offsets 0 to 5 moves
            // from 10 to 15.
            var now = read();
            (start, end) = (now + start, now + end);
        }
        var first = start + (end - start) * Clamp01(CurveAt(track, 0));
        // The start value is a callback ahead of the tween, so it shows during the track's delay
        // and is set again on each pass.
        StartSequence(run, FloatTween(run, start, end, write), () => write(first));
    }

    private void RunCustomTweenColor(TrackRun run, MemberInfo member)
    {
        var track = run.Track;
        var component = track.customComponent;
        RunColor(run, () => ReadCustomColor(track), c => SetMemberValue(component, member, c), everyPass: true);
    }

    /// <summary>The curve alone decides the flag: true from where it reaches 0.5; no additive mode, no post delay.</summary>
    private void RunCustomTweenBool(TrackRun run, MemberInfo member)
    {
        var track = run.Track;
        var component = track.customComponent;
        // The tween runs from 0 to 1, so the written value is the curve's own output. A linear
        // curve over 2 s turns the flag true at 1 s.
        var tween = FloatTween(run, 0, 1, v => SetMemberValue(component, member, v >= 0.5f));
        // FloatTween has just set the end delay for looping tracks, so this reset must come after
        // it.
        tween.EndDelay = 0;
        var first = Clamp01(CurveAt(track, 0)) >= 0.5f;
        StartSequence(run, tween, () => SetMemberValue(component, member, first));
    }
}
