using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Story.Location;

namespace Orvane.Game.Lobby;

/// <summary>
/// Keeps the home screen's event icons off the town's buildings: it hands the icon columns beside it the places'
/// pictures, as they stand on screen, the bubbles shown over them and a lesson's words, for the icons to flow around.
/// </summary>
[Requires(typeof(EventIconColumns))]
public sealed class TownKeepOut : Component, IInjectionTarget
{
    [Inject]
    private LocationManager? _locations = null;

    /// <summary>Where the town's buildings stand, under its location.</summary>
    public string PlacesPath { get; set; } = "Scenery/Places";

    /// <summary>The bubbles over the buildings (a task to take, a lock), under this node's parent or one above it.</summary>
    public string MarkersPath { get; set; } = "Markers";

    // The places' pictures, broken and mended alike, gathered once per town shown: each frame only reads them.
    [NotCopied]
    private readonly List<SpriteRenderer> _pictures = [];

    [NotCopied]
    private Node? _pictured;

    protected override void OnCreated() => Node.GetComponent<EventIconColumns>()!.KeepOut = Fill;

    /// <summary>The buildings' rectangles in world space, as they are drawn now; empty while the town is not shown.</summary>
    public List<Rect> Buildings()
    {
        var buildings = new List<Rect>();
        AddBuildings(buildings);
        return buildings;
    }

    /// <summary>The bubbles shown over the buildings, in world space: an icon on one would take the tap meant for it.</summary>
    public List<Rect> Bubbles()
    {
        var bubbles = new List<Rect>();
        AddBubbles(bubbles);
        return bubbles;
    }

    private void AddBubbles(List<Rect> into)
    {
        if (FindMarkers() is not { ActiveInHierarchy: true } markers)
            return;
        foreach (var bubble in markers.Children)
            if (bubble.ActiveInHierarchy && bubble.GetComponent<RectTransform>() is { } rect)
                into.Add(rect.WorldRect);
    }

    // The words on screen that nothing may cover, such as a lesson's tip: the icons flow around them while they show.
    private static void AddWords(List<Rect> into)
    {
        // Walked by index: the layout runs every frame, and an enumerator taken through the list's interface is made.
        var kept = Orvane.UIKit.Animators.UIStandaloneFText.KeptClear;
        for (var i = 0; i < kept.Count; i++)
            if (
                kept[i] is { IsDestroyed: false, ActiveInHierarchy: true } words
                && words.GetComponent<RectTransform>() is { } rect
            )
                into.Add(rect.WorldRect);
    }

    private Node? FindMarkers()
    {
        for (var above = Node.Parent; above is not null; above = above.Parent)
            if (above.Find(MarkersPath) is { } markers)
                return markers;
        return null;
    }

    private void AddBuildings(List<Rect> into)
    {
        if (_locations?.CurrentLocationPrefab is not { ActiveInHierarchy: true } town)
            return;
        if (_pictured != town)
            Gather(town);
        foreach (var picture in _pictures)
            if (!picture.IsDestroyed && picture.Node.ActiveInHierarchy && picture.Sprite is not null)
                into.Add(WorldBounds(picture));
    }

    private void Gather(Node town)
    {
        _pictured = town;
        _pictures.Clear();
        if (town.Find(PlacesPath) is not { } places)
            return;
        foreach (var sprite in places.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
            if (sprite.Node.Name != "Sparkle")
                _pictures.Add(sprite);
    }

    [NotCopied]
    private readonly List<Rect> _world = [];

    private void Fill(List<Rect> areas)
    {
        if (Node.GetComponent<RectTransform>() is not { } holder)
            return;
        var world = holder.WorldRect;
        var local = holder.Rect.Size;
        if (world.Width <= 0 || world.Height <= 0)
            return;
        _world.Clear();
        AddBuildings(_world);
        AddBubbles(_world);
        AddWords(_world);
        var k = new Vector2(local.X / world.Width, local.Y / world.Height);
        foreach (var building in _world)
        {
            var area = new Rect(
                (building.X - world.X) * k.X,
                (world.YMax - building.YMax) * k.Y,
                building.Width * k.X,
                building.Height * k.Y
            );
            if (area.XMax > 0 && area.X < local.X && area.YMax > 0 && area.Y < local.Y)
                areas.Add(area);
        }
    }

    private static Rect WorldBounds(SpriteRenderer sprite)
    {
        var bounds = sprite.LocalBounds;
        var m = sprite.Node.WorldMatrix;
        var a = Vector3.Transform(new Vector3(bounds.X, bounds.Y, 0), m);
        var b = Vector3.Transform(new Vector3(bounds.XMax, bounds.YMax, 0), m);
        return Rect.FromMinMax(
            new Vector2(Math.Min(a.X, b.X), Math.Min(a.Y, b.Y)),
            new Vector2(Math.Max(a.X, b.X), Math.Max(a.Y, b.Y))
        );
    }
}
