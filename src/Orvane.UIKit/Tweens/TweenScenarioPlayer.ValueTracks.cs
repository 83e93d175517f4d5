/*
 * Turns each track into a sequence that is recorded in its scenario and played. RunTrack picks a
 * runner by track type, and component properties go on to RunComponentTrack. The property runners
 * supply a read and a write callback to RunFloat or RunColor, which work out an absolute or
 * additive range, or pass looping additive tracks to a variant that takes a new base on each pass.
 * FloatTween then builds the tween, and StartSequence and Record wrap, register and start it. The
 * everyPass flag decides whether the start value is written once before play or again on each
 * pass.
 */
using System.Numerics;
using Orvane.Core;
using Orvane.Engine;

namespace Orvane.UIKit.Tweens;

/// <summary>The dispatch of tracks and the runners that move one float or colour property of the target.</summary>
public sealed partial class TweenScenarioPlayer
{
    /// <summary>Starts one track; <paramref name="cycles"/> is 0 for one pass, -1 for endless.</summary>
    public void RunTrack(Scenario scenario, ScenarioItem? item, ScenarioTrack? track, int cycles, RunData runData)
    {
        // A node may have gone since the scenario was set up, so the target is tested before a
        // runner touches it.
        if (item is null || Node.IsGone(item.target) || track is null)
            return;
        // An instant track still gets a tween of 0.0001 s, so the runners never receive a zero or
        // negative duration.
        var dur = MathF.Max(track.duration, 0.0001f);
        var run = new TrackRun(scenario, item, track, dur, cycles);
        var target = item.target!;
        switch (track.type)
        {
            case EnumTrackType.SetActive:
                RunTrackSetActive(scenario, item, track, dur);
                break;
            // The subtraction gives axis 0, 1 or 2 and relies on X, Y and Z being consecutive in
            // the enum. The rotation and scale cases below rely on the same order.
            case EnumTrackType.PositionX or EnumTrackType.PositionY or EnumTrackType.PositionZ:
                RunTrackPosition(run, target, track.type - EnumTrackType.PositionX);
                break;
            // The angles come from RunData because the rotation tracks of one item share a single
            // array.
            case EnumTrackType.RotationX or EnumTrackType.RotationY or EnumTrackType.RotationZ:
                RunTrackRotation(run, track.type - EnumTrackType.RotationX, runData.RotationAngles);
                break;
            case EnumTrackType.ScaleX or EnumTrackType.ScaleY or EnumTrackType.ScaleZ:
                RunTrackScale(run, target, track.type - EnumTrackType.ScaleX);
                break;
            case EnumTrackType.ScaleAll:
                RunTrackScaleAll(run, target);
                break;
            case EnumTrackType.PlaySound:
                RunPlaySound(scenario, item, track, dur);
                break;
            case EnumTrackType.Custom:
                RunCustomTween(scenario, item, track, dur, cycles);
                break;
            case EnumTrackType.StopScenario:
                RunTrackStopScenario(scenario, item, track, dur);
                break;
            case EnumTrackType.PlayScenario:
                RunTrackPlayScenario(scenario, item, track, dur);
                break;
            case EnumTrackType.SetActiveWithCurve:
                RunTrackSetActiveWithCurve(scenario, item, track, dur, cycles);
                break;
            case EnumTrackType.SkeletalAnimation:
                RunSkeletalAnimationTween(scenario, item, track, runData.SkeletalTrackIndex);
                break;
            // A type without a case here or in RunComponentTrack starts nothing.
            default:
                RunComponentTrack(run, target);
                break;
        }
    }

    /// <summary>The end delay of a pass: <c>postDelay</c> only when the track loops.</summary>
    public static float GetEndDelay(ScenarioTrack track, int cycles) => cycles != 0 ? track.postDelay : 0;

    /// <summary>Looping additive tracks start each pass from where the previous one left the property.</summary>
    public static bool ShouldRebaseAdditiveLoop(ScenarioTrack track, int cycles) =>
        cycles != 0 && track.blend == EnumBlendMode.Additive;

    /// <summary>
    /// Each case applies only if the target has the component. Otherwise no case matches, and the
    /// track ends without a sequence or a log line.
    /// </summary>
    private void RunComponentTrack(TrackRun run, Node target)
    {
        switch (run.Track.type)
        {
            case EnumTrackType.SpriteColor when target.GetComponent<SpriteRenderer>() is { } sprite:
                RunTrackSpriteColor(run, sprite);
                break;
            case EnumTrackType.SpriteAlpha when target.GetComponent<SpriteRenderer>() is { } sprite:
                RunTrackSpriteAlpha(run, sprite);
                break;
            case EnumTrackType.UiImageColor when target.GetComponent<Image>() is { } image:
                RunTrackUiImageColor(run, image);
                break;
            case EnumTrackType.UiImageAlpha when target.GetComponent<Image>() is { } image:
                RunTrackUiImageAlpha(run, image);
                break;
            case EnumTrackType.CanvasGroupAlpha when target.GetComponent<CanvasGroup>() is { } group:
                RunTrackCanvasGroupAlpha(run, group);
                break;
            case EnumTrackType.ShineEffectFactor when target.GetComponent<UIShineEffect>() is { } shine:
                RunTrackShineEffectFactor(run, shine);
                break;
            case EnumTrackType.LayoutElementMinWidth when target.GetComponent<LayoutElement>() is { } element:
                RunTrackLayoutElementMinWidth(run, element);
                break;
            case EnumTrackType.RectTransformBottom when target.GetComponent<RectTransform>() is { } rect:
                RunTrackLRectTransformBottom(run, rect);
                break;
            case EnumTrackType.TextColor when target.GetComponent<Text>() is { } text:
                RunTrackTextColor(run, text);
                break;
            case EnumTrackType.TextAlpha when target.GetComponent<Text>() is { } text:
                RunTrackTextAlpha(run, text);
                break;
            case EnumTrackType.Width when target.GetComponent<RectTransform>() is { } rect:
                RunWidth(run, rect);
                break;
            case EnumTrackType.Height when target.GetComponent<RectTransform>() is { } rect:
                RunHeight(run, rect);
                break;
            // The pattern also asks for a filled image; an image of another type gets no tween.
            case EnumTrackType.UiImageFillAmount when target.GetComponent<Image>() is { Type: ImageType.Filled } image:
                RunTrackUiImageFillAmount(run, image);
                break;
        }
    }

    private void RunTrackPosition(TrackRun run, Node target, int axis) =>
        RunAxis(run, axis, () => target.LocalPosition, v => target.LocalPosition = v);

    private void RunTrackScale(TrackRun run, Node target, int axis) =>
        RunAxis(run, axis, () => target.LocalScale, v => target.LocalScale = v);

    /// <summary>
    /// The additive base is the X scale alone, and one value goes to the three axes: a scale of (2,
    /// 3, 1) with offsets 0 to 1 runs from 2 to 3 on each.
    /// </summary>
    private void RunTrackScaleAll(TrackRun run, Node target) =>
        RunFloat(run, () => target.LocalScale.X, v => target.LocalScale = new Vector3(v), everyPass: false);

    private void RunTrackSpriteColor(TrackRun run, SpriteRenderer sprite) =>
        RunColor(run, () => sprite.Color, c => sprite.Color = c, everyPass: true);

    /// <summary>
    /// The write takes the colour as it is at that moment and changes just the alpha, so a colour
    /// change made meanwhile keeps its red, green and blue.
    /// </summary>
    private void RunTrackSpriteAlpha(TrackRun run, SpriteRenderer sprite) =>
        RunFloat(run, () => sprite.Color.A, a => sprite.Color = sprite.Color.WithAlpha(a), everyPass: true);

    private void RunTrackUiImageColor(TrackRun run, Image image) =>
        RunColor(run, () => image.Color, c => image.Color = c, everyPass: false);

    private void RunTrackUiImageAlpha(TrackRun run, Image image) =>
        RunFloat(run, () => image.Color.A, a => image.Color = image.Color.WithAlpha(a), everyPass: true);

    private void RunTrackCanvasGroupAlpha(TrackRun run, CanvasGroup group) =>
        RunFloat(run, () => group.Alpha, a => group.Alpha = a, everyPass: false);

    private void RunTrackShineEffectFactor(TrackRun run, UIShineEffect shine) =>
        RunFloat(run, () => shine.EffectFactor, f => shine.EffectFactor = f, everyPass: true);

    /// <summary>
    /// Writing goes through SetMinWidth because a new width also needs a relayout.
    /// </summary>
    private void RunTrackLayoutElementMinWidth(TrackRun run, LayoutElement element) =>
        RunFloat(run, () => element.MinWidth, w => SetMinWidth(element, w), everyPass: true);

    private void RunTrackTextColor(TrackRun run, Text text) =>
        RunColor(run, () => text.Color, c => text.Color = c, everyPass: false);

    private void RunTrackTextAlpha(TrackRun run, Text text) =>
        RunFloat(run, () => text.Color.A, a => text.Color = text.Color.WithAlpha(a), everyPass: false);

    /// <summary>
    /// Replacing one part of the current SizeDelta lets a width and a height track run on the same
    /// rect.
    /// </summary>
    private void RunWidth(TrackRun run, RectTransform rect) =>
        RunFloat(run, () => rect.SizeDelta.X, w => rect.SizeDelta = rect.SizeDelta with { X = w }, everyPass: false);

    private void RunHeight(TrackRun run, RectTransform rect) =>
        RunFloat(run, () => rect.SizeDelta.Y, h => rect.SizeDelta = rect.SizeDelta with { Y = h }, everyPass: false);

    // A filled image never shows a fill outside 0..1, also in an additive loop.
    private void RunTrackUiImageFillAmount(TrackRun run, Image image) =>
        RunFloat(run, () => image.FillAmount, f => image.FillAmount = Clamp01(f), true, Clamp01);

    /// <summary>
    /// Without a RectTransform the width is still stored and no layout is marked.
    /// </summary>
    private static void SetMinWidth(LayoutElement element, float width)
    {
        element.MinWidth = width;
        element.GetComponent<RectTransform>()?.MarkLayoutDirty();
    }

    /// <summary>
    /// Each write reads the vector again and replaces one axis. A vector captured at the start
    /// would undo what tracks on the other axes have done since.
    /// </summary>
    private void RunAxis(TrackRun run, int axis, Func<Vector3> read, Action<Vector3> write) =>
        RunFloat(run, () => Axis(read(), axis), v => write(WithAxis(read(), axis, v)), everyPass: true);

    private void RunTrackRotation(TrackRun run, int axis, float[]? angles)
    {
        // RunItem supplies the array when the item has a rotation track; a caller of RunTrack with
        // such a track must do the same.
        if (angles is not { Length: >= 3 })
        {
            Log.Error("[TweenScenarioPlayer] RotationAngles array is null or length is < 3");
            return;
        }
        var target = run.Item.target!;
        // Reads and writes go through the shared array, so the base of one axis does not depend on
        // the angles the node reports back. Each write sets its own slot and sends all three,
        // which keeps the latest values of the other axes.
        RunFloat(
            run,
            () => angles[axis],
            v =>
            {
                angles[axis] = v;
                target.LocalEulerAngles = new Vector3(angles[0], angles[1], angles[2]);
            },
            everyPass: false
        );
    }

    /// <summary>Moves the bottom edge in percent of the height, keeping the height, the top at or above its anchor.</summary>
    private void RunTrackLRectTransformBottom(TrackRun run, RectTransform rect)
    {
        // Height and offset distance are taken once, before the first write, because moving the
        // edges can change the rect's height and would shift the meaning of the percentages.
        var height = rect.Rect.Height;
        var distance = rect.OffsetMax.Y - rect.OffsetMin.Y;
        RunFloat(
            run,
            () => height == 0 ? 0 : rect.OffsetMin.Y / height * 100,
            p =>
            {
                // With height 200 and both offsets at 0, 10 percent puts both at 20. At -50
                // percent the bottom goes to -100 but the top stops at 0, so the rect grows
                // instead of moving.
                var bottom = p / 100 * height;
                rect.OffsetMin = rect.OffsetMin with { Y = bottom };
                rect.OffsetMax = rect.OffsetMax with { Y = MathF.Max(0, bottom + distance) };
            },
            everyPass: true
        );
    }

    /// <summary>A float property track: absolute or additive values, the start written every pass or once at play.</summary>
    private void RunFloat(
        TrackRun run,
        Func<float> read,
        Action<float> write,
        bool everyPass,
        Func<float, float>? sanitize = null
    )
    {
        // The sanitize function reaches just the looping additive path. On the other paths the
        // write callback must limit the value itself, as the fill amount's does.
        var track = run.Track;
        if (ShouldRebaseAdditiveLoop(track, run.Cycles))
        {
            RunAdditiveLoopFloatTrack(run, track.floatStart, track.floatEnd, read, write, sanitize);
            return;
        }
        var (start, end) = (track.floatStart, track.floatEnd);
        if (track.blend == EnumBlendMode.Additive)
        {
            // Reading must come before the first write below, or the start offset would be counted
            // in the base.
            var now = read();
            (start, end) = (now + start, now + end);
        }
        // The value at the curve's first point: from 2 to 6 with a curve starting at 0.25 it is 3.
        // The clamp keeps it between start and end when the curve begins outside 0..1.
        var first = start + (end - start) * Clamp01(CurveAt(track, 0));
        var tween = FloatTween(run, start, end, write);
        // Written before the sequence starts, so the property already has its start value during
        // the delay. Later passes do not repeat this write.
        if (!everyPass)
            write(first);
        StartSequence(run, tween, everyPass ? () => write(first) : null);
    }

    /// <summary>
    /// The colour counterpart of RunFloat, with the same choice between one start write and one per
    /// pass.
    /// </summary>
    private void RunColor(TrackRun run, Func<Color> read, Action<Color> write, bool everyPass)
    {
        var track = run.Track;
        if (ShouldRebaseAdditiveLoop(track, run.Cycles))
        {
            RunAdditiveLoopColorTrack(run, read, write);
            return;
        }
        var (start, end) = (track.colorStart, track.colorEnd);
        if (track.blend == EnumBlendMode.Additive)
        {
            // Both ends are shifted by the colour found now, alpha included.
            var now = read();
            (start, end) = (Add(now, start), Add(now, end));
        }
        var first = Color.Lerp(start, end, Clamp01(CurveAt(track, 0)));
        // The tween carries progress from 0 to 1 and the colour is mixed at each write, so the
        // float tween serves colours too.
        var tween = FloatTween(run, 0, 1, p => write(Color.Lerp(start, end, p)));
        if (!everyPass)
            write(first);
        StartSequence(run, tween, everyPass ? () => write(first) : null);
    }

    /// <summary>A looping additive float track: each pass rebases on the property's value when the pass begins.</summary>
    private void RunAdditiveLoopFloatTrack(
        TrackRun run,
        float startOffset,
        float endOffset,
        Func<float> read,
        Action<float> write,
        Func<float, float>? sanitize
    )
    {
        var sane = sanitize ?? (static v => v);
        // The base must be read before the first write, which would otherwise become part of it.
        var baseValue = read();
        // The number of finished passes the current base belongs to.
        var seen = 0;
        write(sane(baseValue + startOffset + (endOffset - startOffset) * Clamp01(CurveAt(run.Track, 0))));
        // Declared ahead of the tween because its callback refers to the sequence, which exists
        // only after the tween is built. Until it is assigned, writes use the first base.
        Sequence? sequence = null;
        var tween = FloatTween(run, startOffset, endOffset, v =>
        {
            // The first write of a new pass finds a changed count and takes the property's present
            // value as base. From 10 with offsets 0 to 5, the first pass ends at 15 and the second
            // runs from 15 to 20.
            if (sequence is { IsAlive: true } && sequence.CyclesDone != seen)
            {
                seen = sequence.CyclesDone;
                baseValue = read();
            }
            write(sane(baseValue + v));
        });
        sequence = StartSequence(run, tween, null);
    }

    /// <summary>
    /// The colour form of the additive loop: the offset colour is mixed first and then added to the
    /// base.
    /// </summary>
    private void RunAdditiveLoopColorTrack(TrackRun run, Func<Color> read, Action<Color> write)
    {
        var track = run.Track;
        var baseValue = read();
        var seen = 0;
        // Uses the captured variable, not a copy, so a new base takes effect in the same write
        // that sets it.
        Color At(float p) => Add(baseValue, Color.Lerp(track.colorStart, track.colorEnd, p));
        write(At(Clamp01(CurveAt(track, 0))));
        Sequence? sequence = null;
        var tween = FloatTween(run, 0, 1, p =>
        {
            // The same pass test as for floats; rebasing on each write instead would pile the
            // offset up within a pass.
            if (sequence is { IsAlive: true } && sequence.CyclesDone != seen)
            {
                seen = sequence.CyclesDone;
                baseValue = read();
            }
            write(At(p));
        });
        sequence = StartSequence(run, tween, null);
    }

    /// <summary>One pass of a value: the track's curve, start delay and the end delay of looping tracks.</summary>
    private static ValueTween<float> FloatTween(TrackRun run, float from, float to, Action<float> write)
    {
        // The interpolation has no clamp, so a t beyond 1 overshoots: from 0 to 10, a t of 1.1
        // gives 11.
        var tween = new ValueTween<float>(from, to, run.Dur, static (a, b, t) => a + (b - a) * t, write);
        tween.SetCurve(run.Track.curve ?? Curve.Linear());
        // The end delay depends on the cycles, so a single pass gets none even if postDelay is
        // set.
        tween.SetDelay(run.Track.delay, GetEndDelay(run.Track, run.Cycles));
        return tween;
    }

    /// <summary>Wraps a track's tween in its sequence, records it in the scenario and starts it.</summary>
    private Sequence StartSequence(TrackRun run, Tween tween, Action? eachPass)
    {
        var sequence = new Sequence();
        // The callback is part of the sequence and so repeats with it. It has to be appended
        // before the tween to come first in each pass.
        if (eachPass is not null)
            sequence.AppendCallback(eachPass);
        sequence.Append(tween);
        Record(run.Scenario, run.Item, sequence, run.Cycles);
        return sequence;
    }

    /// <summary>
    /// Configures and registers the sequence, and plays it last, so that it is already in the
    /// scenario with its completion handler when it starts. The handler takes it out of the
    /// scenario again.
    /// </summary>
    private void Record(Scenario scenario, ScenarioItem item, Sequence sequence, int cycles)
    {
        sequence.Cycles = cycles;
        if (item.target is { } target)
            sequence.SetLink(target);
        sequence.OnComplete(() => scenario.RemoveSequence(sequence, item));
        scenario.AddSequence(sequence, item);
        TweenRunner.Play(sequence);
    }

    /// <summary>
    /// A missing curve counts as linear, the same fallback as in FloatTween, so the first value
    /// written agrees with the tween that follows.
    /// </summary>
    private static float CurveAt(ScenarioTrack track, float x) => (track.curve ?? Curve.Linear()).Evaluate(x);

    private static float Clamp01(float v) => Math.Clamp(v, 0, 1);

    /// <summary>
    /// Sums the channels without limiting them here: 0.8 plus 0.5 passes 1.3 on. Alpha is added as
    /// well, so an offset that should leave opacity alone needs alpha 0.
    /// </summary>
    private static Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    /// <summary>
    /// Any axis other than 0 or 1 means Z. WithAxis must use the same numbering, since RunAxis
    /// reads with one and writes with the other.
    /// </summary>
    private static float Axis(Vector3 v, int axis) =>
        axis switch
        {
            0 => v.X,
            1 => v.Y,
            _ => v.Z,
        };

    private static Vector3 WithAxis(Vector3 v, int axis, float value) =>
        axis switch
        {
            0 => v with { X = value },
            1 => v with { Y = value },
            _ => v with { Z = value },
        };

    /// <summary>What every runner of one started track needs.</summary>
    private readonly record struct TrackRun(
        Scenario Scenario,
        ScenarioItem Item,
        ScenarioTrack Track,
        float Dur,
        int Cycles
    );
}
