/*
 * Stops the content build at the first scenario item or track that names something its target
 * lacks. CheckTemplate asks FirstFault, which walks the scenarios in list order and hands each
 * track to CheckTrack. That method tests the needed component first, then the custom member,
 * scenario name or clip where the type has one. A fault travels back as a nullable pair of text
 * and hint, null meaning no fault, and FirstFault puts the scenario and item in front.
 */
using Orvane.Engine;

namespace Orvane.UIKit.Tweens;

/// <summary>The content build's check of the scenarios: every name a track uses must exist on its target.</summary>
public sealed partial class TweenScenarioPlayer : ITemplateChecked
{
    /// <summary>
    /// Track types missing from this table, such as PositionX or Custom, skip the component test.
    /// Keep it in step with RunComponentTrack, which starts nothing when the component is absent
    /// and logs nothing either.
    /// </summary>
    private static readonly Dictionary<EnumTrackType, Type> NeededComponent = new()
    {
        [EnumTrackType.SpriteColor] = typeof(SpriteRenderer),
        [EnumTrackType.SpriteAlpha] = typeof(SpriteRenderer),
        [EnumTrackType.UiImageColor] = typeof(Image),
        [EnumTrackType.UiImageAlpha] = typeof(Image),
        [EnumTrackType.UiImageFillAmount] = typeof(Image),
        [EnumTrackType.CanvasGroupAlpha] = typeof(CanvasGroup),
        [EnumTrackType.ShineEffectFactor] = typeof(UIShineEffect),
        [EnumTrackType.LayoutElementMinWidth] = typeof(LayoutElement),
        [EnumTrackType.RectTransformBottom] = typeof(RectTransform),
        [EnumTrackType.TextColor] = typeof(Text),
        [EnumTrackType.TextAlpha] = typeof(Text),
        [EnumTrackType.Width] = typeof(RectTransform),
        [EnumTrackType.Height] = typeof(RectTransform),
        [EnumTrackType.SkeletalAnimation] = typeof(CutoutRig),
        [EnumTrackType.PlayScenario] = typeof(TweenScenarioPlayer),
        [EnumTrackType.StopScenario] = typeof(TweenScenarioPlayer),
    };

    /// <summary>
    /// These are the four types RunCustomTween has a runner for. A type added here alone would pass
    /// the check and then never move.
    /// </summary>
    private static readonly Type[] AnimatableTypes = [typeof(float), typeof(int), typeof(Color), typeof(bool)];

    public void CheckTemplate(TemplateCheck check)
    {
        if (FirstFault() is { } fault)
            throw check.Fail(fault.Fault, fault.Hint, nameof(scenarios));
    }

    private (string Fault, string? Hint)? FirstFault()
    {
        foreach (var scenario in scenarios)
        foreach (var item in scenario.items)
        {
            var where = $"scenario '{scenario.name}', item '{item?.name}'";
            // A null item is reported here too, with an empty item name, although PlayScenario
            // skips null items.
            if (item?.target is not { } target)
                return ($"{where} has no target.", "set target to a node path");
            // Null tracks are passed over, as they are in RunItem.
            foreach (var track in item.tracks)
                if (track is not null && CheckTrack(track, target) is { } fault)
                    return ($"{where}, {track.type} track: {fault.Fault}", fault.Hint);
        }
        return null;
    }

    private static (string Fault, string? Hint)? CheckTrack(ScenarioTrack track, Node target)
    {
        // This test must stay ahead of the switch: the scenario and clip checks use the component
        // without a null test.
        if (NeededComponent.TryGetValue(track.type, out var needed) && target.GetComponent(needed) is null)
            return ($"'{target.Name}' has no {needed.Name}.", "add one to the target or pick another target");
        return track.type switch
        {
            EnumTrackType.Custom => CheckCustom(track),
            EnumTrackType.PlayScenario or EnumTrackType.StopScenario => CheckScenarioName(track, target),
            EnumTrackType.SkeletalAnimation => CheckClips(track, target.GetComponent<CutoutRig>()!),
            _ => null,
        };
    }

    private static (string, string?)? CheckCustom(ScenarioTrack track)
    {
        if (track.customComponent is not { } component)
            return ("no customComponent.", "a component reference, as \"node/path:Class\"");
        // Resolving the member anew stores its current type on the track, through the same lookup
        // that play uses.
        DetectCustomType(track);
        if (track.customValueType is { } type && AnimatableTypes.Contains(type))
            return null;
        // Gathers the names for the hint: writable properties first, then fields, both limited to
        // the animatable types.
        var members = component
            .GetType()
            .GetProperties(InstanceMembers)
            .Where(p => p.CanWrite && AnimatableTypes.Contains(p.PropertyType))
            .Select(p => p.Name)
            .Concat(
                component
                    .GetType()
                    .GetFields(InstanceMembers)
                    .Where(f => AnimatableTypes.Contains(f.FieldType))
                    .Select(f => f.Name)
            );
        // Names containing '<' are the backing fields of auto-properties, which no designer should
        // pick. The hint stops at 12 names.
        return (
            $"{component.GetType().Name} has no float, int, colour or bool member '{track.customMemberName}'.",
            "one of " + string.Join(", ", members.Where(n => !n.Contains('<')).Take(12))
        );
    }

    private static (string, string?)? CheckScenarioName(ScenarioTrack track, Node target)
    {
        var names = target.GetComponent<TweenScenarioPlayer>()!.scenarios.Select(s => s.name).ToList();
        // The comparison is ordinal, as in Find, so a name differing only in case fails here just
        // as it would in play.
        return names.Contains(track.customMemberName ?? "", StringComparer.Ordinal)
            ? null
            : ($"'{target.Name}' has no scenario '{track.customMemberName}'.", "one of " + string.Join(", ", names));
    }

    private static (string, string?)? CheckClips(ScenarioTrack track, CutoutRig rig)
    {
        var names = string.Join(", ", rig.Animations.Select(a => a.Name));
        if (rig.FindAnimation(track.Clip) is null)
            return ($"'{rig.Node.Name}' has no animation '{track.Clip}'.", "one of " + names);
        // The follow-up clip is looked up only in the state that plays one, and an empty name is
        // accepted.
        if (
            track.PostPlaybackState == ScenarioTrack.EnumSkeletalPostPlaybackState.RunPostPlaybackClip
            && track.PostPlaybackClip != ""
            && rig.FindAnimation(track.PostPlaybackClip) is null
        )
            return ($"'{rig.Node.Name}' has no animation '{track.PostPlaybackClip}'.", "one of " + names);
        return null;
    }
}
