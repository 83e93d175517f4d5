using System.Numerics;
using Orvane.Content;
using Orvane.Core;
using Orvane.Engine;

namespace Orvane.UIKit.Animators;

/// <summary>
/// A short message over a UI object: it pops up, stays for its lifetime, plays its leave and goes back to the pool.
/// At most one shows at a target unless the caller allows several.
/// </summary>
public sealed class UIStandaloneFText : AnimatorBase
{
    private static readonly Dictionary<Node, UIStandaloneFText> _activeFTexts = [];

    // Words on screen that a message never stands over, such as a lesson's tip: one that would is moved past them.
    private static readonly List<Node> _keepClear = [];

    public AnimationSettings _animationSpawn = new();
    public AnimationSettings _animationDestroy = new();
    public Node? _shadow;
    public Node? _text;

    [NotCopied]
    private float _lifetimeSeconds;

    [NotCopied]
    private string _message = "";

    [NotCopied]
    private int _textWidth = -1;

    [NotCopied]
    private int _popupWidth = -1;

    [NotCopied]
    private Vector3 _offset;

    [NotCopied]
    private int _id;

    [NotCopied]
    private Node? _target;

    [NotCopied]
    private float _animationSpeed = 1;

    [NotCopied]
    private bool _shown;

    public int Id => _id;

    public string Message => _message;

    public float AnimationSpeed => _animationSpeed;

    /// <summary>The text shown at a target now, if any.</summary>
    public static UIStandaloneFText? At(Node target) => _activeFTexts.GetValueOrDefault(target);

    public static void Register() => _activeFTexts.Clear();

    /// <summary>
    /// Keeps every message clear of the area while it is shown: a message that would stand over it, when it pops up
    /// or while it stays, moves above or below it.
    /// </summary>
    public static void KeepClearOf(Node area)
    {
        if (!_keepClear.Contains(area))
            _keepClear.Add(area);
    }

    /// <summary>The areas kept clear now, for other pieces of the screen that must not stand over them either.</summary>
    public static IReadOnlyList<Node> KeptClear => _keepClear;

    /// <summary>Lets messages stand over the area again.</summary>
    public static void StopKeepingClearOf(Node area) => _keepClear.Remove(area);

    /// <summary>Takes away the text the id was given for; an unknown id does nothing.</summary>
    public static void DestroyFText(int id)
    {
        foreach (var text in _activeFTexts.Values)
            if (text._id == id)
            {
                text.Release();
                return;
            }
    }

    public static async Task ShowAt(
        Node uiTarget,
        string text,
        float lifetimeSec,
        int textWidth,
        int id,
        Vector3 offset,
        bool allowMultiple,
        float forceSize,
        string prefab,
        bool rewriteOld,
        int popupWidth,
        bool changeSortingOrder,
        float animationSpeed
    )
    {
        if (!allowMultiple && _activeFTexts.ContainsKey(uiTarget) && !rewriteOld)
        {
            Log.Warn(string.Format("There is already a floating text at '{0}', skipping", uiTarget.GetFullPath()));
            return;
        }
        if (rewriteOld && _activeFTexts.ContainsKey(uiTarget))
            ReleaseAll();
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(uiTarget.DestroyToken);
        var prms = new Assets.Params(Activate: true, Parent: null, CanBeNull: true);
        var (cancelled, instance) = await Assets
            .RequestAsync(prms: prms, prefab: prefab, tokenSource: cts)
            .SuppressCancellation();
        if (instance is null)
            return;
        if (cancelled || uiTarget.IsDestroyed || instance.GetComponent<UIStandaloneFText>() is not { } ftext)
        {
            Assets.Release(instance);
            return;
        }
        ftext._message = text;
        ftext._id = id;
        ftext._lifetimeSeconds = lifetimeSec;
        ftext._textWidth = textWidth;
        ftext._popupWidth = popupWidth;
        ftext._offset = offset;
        ftext._target = uiTarget;
        ftext._animationSpeed = animationSpeed;
        ftext._shown = false;
        Sort(instance, uiTarget, changeSortingOrder);
        foreach (var label in instance.GetComponentsInChildren<Text>(includeInactive: true))
        {
            label.AutoSize = forceSize < 0;
            if (forceSize >= 0)
                label.FontSize = forceSize;
        }
        instance.SetParent(uiTarget, keepWorldPosition: true);
        instance.LocalScale = Vector3.One;
        _activeFTexts[uiTarget] = ftext;
    }

    protected override void OnUpdate()
    {
        if (_shown)
        {
            // A tip may come up while the message stays.
            StepAside();
            return;
        }
        _shown = true;
        if (_target is not { IsDestroyed: false } target)
        {
            Release();
            return;
        }
        Node.LocalPosition = Vector3.Zero;
        Node.Position = target.Position + _offset;
        Show(_text);
        Show(_shadow);
        if (_popupWidth > 0 && Node.GetComponent<RectTransform>() is { } rect)
            rect.SizeDelta = rect.SizeDelta with { X = _popupWidth };
        FitLines();
        KeepOnScreen();
        StepAside();
        StopAll();
        PlayAnim(_animationSpawn, CreateCancellationTokenSource()).Forget();
        CloseDelayed().Forget();
    }

    protected override void OnDestroyed()
    {
        StopAll();
        Unregister();
    }

    private async Task CloseDelayed()
    {
        if (await Wait(_lifetimeSeconds, DestroyToken) || IsDestroyed)
            return;
        StopAll();
        await PlayAnim(_animationDestroy, CreateCancellationTokenSource(), Release);
    }

    /// <summary>
    /// Makes the pill taller for a message of several lines, so each line keeps the label's full size instead of
    /// all of them shrinking into the height of one.
    /// </summary>
    private void FitLines()
    {
        if (_text?.GetComponent<Text>() is not { } label || Node.GetComponent<RectTransform>() is not { } rect)
            return;
        var padding = rect.Rect.Height - label.Rect.Rect.Height;
        var size = label.FontSize;
        if (label.AutoSize)
            label.FontSize = label.AutoSizeMax;
        var needed = label.PreferredHeight + padding;
        label.FontSize = size;
        if (needed > rect.Rect.Height)
            rect.SizeDelta = rect.SizeDelta with { Y = rect.SizeDelta.Y + needed - rect.Rect.Height };
    }

    /// <summary>
    /// Moves a message that would stand past an edge of the screen back in, so that one popped over an object near the
    /// edge, such as an icon beside the board, shows whole.
    /// </summary>
    private void KeepOnScreen()
    {
        if (Node.GetComponent<RectTransform>() is not { } own || ScreenBounds() is not { } bounds)
            return;
        var pill = own.WorldRect;
        var dx = Inward(pill.X, pill.XMax, bounds.X, bounds.XMax);
        var dy = Inward(pill.Y, pill.YMax, bounds.Y, bounds.YMax);
        if (dx != 0 || dy != 0)
            Node.Position += new Vector3(dx, dy, 0);
    }

    /// <summary>
    /// Moves the message off any area it must keep clear of, to the nearer side that leaves it whole on screen. The
    /// pill rises a little as it pops up, so it keeps a pill's height of room from the area on either side.
    /// </summary>
    private void StepAside()
    {
        if (_keepClear.Count == 0 || Node.GetComponent<RectTransform>() is not { } own)
            return;
        for (var i = _keepClear.Count - 1; i >= 0; i--)
        {
            var area = _keepClear[i];
            if (area.IsDestroyed)
            {
                _keepClear.RemoveAt(i);
                continue;
            }
            if (!area.ActiveInHierarchy || area.GetComponent<RectTransform>() is not { } rect)
                continue;
            var pill = own.WorldRect;
            var room = pill.Height;
            var clear = rect.WorldRect;
            if (
                pill.XMax <= clear.X
                || pill.X >= clear.XMax
                || pill.YMax + room <= clear.Y
                || pill.Y - room >= clear.YMax
            )
                continue;
            var up = clear.YMax + room - pill.Y;
            var down = clear.Y - room - pill.YMax;
            var bounds = ScreenBounds();
            bool Fits(float dy) => bounds is not { } b || pill.Y + dy >= b.Y && pill.YMax + dy <= b.YMax;
            var dy =
                Fits(up) && (!Fits(down) || Math.Abs(up) <= Math.Abs(down)) ? up
                : Fits(down) ? down
                : up;
            Node.Position += new Vector3(0, dy, 0);
        }
    }

    private Rect? ScreenBounds()
    {
        if (World?.Camera is not { } camera)
            return null;
        var corner = camera.ScreenToWorld(Vector2.Zero);
        var across = camera.ScreenToWorld(camera.ScreenSize);
        var bounds = Rect.FromMinMax(Vector2.Min(corner, across), Vector2.Max(corner, across));
        return bounds.Width > 0 && bounds.Height > 0 ? bounds : null;
    }

    // The shift that brings [low, high] inside [min, max], its low end first when it is wider than the room.
    private static float Inward(float low, float high, float min, float max) =>
        low < min ? min - low
        : high > max ? Math.Max(max - high, min - low)
        : 0;

    private void Show(Node? label)
    {
        if (label?.GetComponent<Text>() is { } text)
            text.Value = _message;
        if (_textWidth >= 0 && label?.GetComponent<RectTransform>() is { } rect)
            rect.SizeDelta = rect.SizeDelta with { X = _textWidth };
    }

    /// <summary>Ends this text: it leaves the registry and its whole instance goes, so no later request gets a bare one.</summary>
    private void Release()
    {
        StopAll();
        Unregister();
        if (Node.IsDestroyed)
            return;
        if (Assets.IsPooled(Node))
            Assets.Destroy(Node);
        else
            Node.Destroy();
    }

    private void Unregister()
    {
        if (_target is { } target && _activeFTexts.TryGetValue(target, out var shown) && shown == this)
            _activeFTexts.Remove(target);
        _target = null;
    }

    private static void ReleaseAll()
    {
        foreach (var text in _activeFTexts.Values.ToList())
            text.Release();
        _activeFTexts.Clear();
    }

    private static string HighestLayerAbove(Node target, string layer)
    {
        for (var node = target; node is not null; node = node.Parent)
            if (
                node.GetComponent<Canvas>() is { } canvas
                && SortingLayers.IndexOf(canvas.SortingLayer) > SortingLayers.IndexOf(layer)
            )
                layer = canvas.SortingLayer;
        return layer;
    }

    private static void Sort(Node instance, Node uiTarget, bool changeSortingOrder)
    {
        if (uiTarget.GetComponentInParent<Canvas>(includeInactive: true) is null)
            return;
        if (instance.GetComponent<Canvas>() is not { } canvas)
            return;
        canvas.OverrideSorting = true;
        // Over the screens' layer, or the target's own when that lies higher: a message over a system window shows.
        canvas.SortingLayer = HighestLayerAbove(uiTarget, "UI Foreground");
        if (changeSortingOrder)
            canvas.SortingOrder = 32767;
    }
}

/// <summary>The one call screens use to pop a short message over one of their objects.</summary>
public static class UIStandaloneFTextExtensions
{
    public const string DefaultPrefab = "text_popup/text_popup";

    /// <summary>Starts showing the message and answers at once with the id that <see cref="UIStandaloneFText.DestroyFText"/> takes.</summary>
    public static int ShowInfoFText(
        this Node uiObject,
        string text,
        float lifetimeSec = 1.2f,
        int textWidth = -1,
        Vector3? offset = null,
        bool allowMultiple = false,
        float forceSize = -1,
        string prefab = DefaultPrefab,
        bool rewriteOld = false,
        int popupWidth = -1,
        bool changeSortingOrder = true,
        float animationSpeed = 1
    )
    {
        var id = new Random().Next();
        UIStandaloneFText
            .ShowAt(
                uiObject,
                text,
                lifetimeSec,
                textWidth,
                id,
                offset ?? new Vector3(0, 1, 0),
                allowMultiple,
                forceSize,
                prefab,
                rewriteOld,
                popupWidth,
                changeSortingOrder,
                animationSpeed
            )
            .Forget();
        return id;
    }
}
