using Orvane.Engine;
using Orvane.UIKit.Widgets.Timers;
using R3;

namespace Orvane.UIKit.Widgets;

/// <summary>Click and long-press actions on controls, tied to the life of their objects, and small text helpers of the interface.</summary>
public static class UIExtensions
{
    /// <summary>Runs the action on each click while the button's object lives; a null action does nothing.</summary>
    public static IDisposable SetClickAction(this Button button, Action? action)
    {
        void Click() => action?.Invoke();
        button.Clicked += Click;
        var subscription = Disposable.Create(() => button.Clicked -= Click);
        button.DestroyToken.Register(subscription.Dispose);
        return subscription;
    }

    /// <summary>The long presses on the component's object, each reported once while the pointer stays down.</summary>
    public static Observable<PointerEvent> OnLongPointerDownAsObservable(this Component? component, float delay)
    {
        if (component is not { IsDestroyed: false } live)
            return Observable.Empty<PointerEvent>();
        var trigger = live.Node.GetOrAddComponent<ObservableLongPointerDownTrigger>();
        trigger.intervalSecond = delay;
        return trigger.OnLongPointerDownAsObservable();
    }

    /// <summary>Gives every timer under the object the text it shows once its time has run out.</summary>
    public static void SetCompetedTimerText(Node go, string text)
    {
        foreach (var timer in go.GetComponentsInChildren<FormatTimerWidget>(includeInactive: false))
            timer.SetCompletedText(text);
    }

    public static IDisposable DoOnLongPointerDown(
        this Component? component,
        Action<PointerEvent> action,
        float delay
    ) =>
        component is not { IsDestroyed: false }
            ? Disposable.Empty
            : component.OnLongPointerDownAsObservable(delay).Subscribe(action);

    /// <summary>The last segment of a slash-separated path.</summary>
    public static string BaseName(string str)
    {
        var slash = str.LastIndexOf('/');
        return slash < 0 ? str : str[(slash + 1)..];
    }
}

/// <summary>
/// Reports a pointer held down on its object for <see cref="intervalSecond"/>, once a press; a press that slid past the
/// drag threshold meanwhile is a slide, and reports nothing.
/// </summary>
public sealed class ObservableLongPointerDownTrigger : Component, IPointerDownHandler, IPointerUpHandler
{
    public float intervalSecond = 1f;

    [NotCopied]
    private Subject<PointerEvent>? _subject;

    [NotCopied]
    private double? _raiseTime;

    [NotCopied]
    private PointerEvent? _event;

    public Observable<PointerEvent> OnLongPointerDownAsObservable() => _subject ??= new Subject<PointerEvent>();

    public void OnPointerDown(PointerEvent e)
    {
        _raiseTime = (World?.Time.UnscaledTime ?? 0) + intervalSecond;
        _event = e;
    }

    public void OnPointerUp(PointerEvent e)
    {
        _raiseTime = null;
        _event = null;
    }

    protected override void OnUpdate()
    {
        if (_raiseTime is not { } due || World is not { } world)
            return;
        var e = _event!;
        if (e.MovedPastDragThreshold)
        {
            _raiseTime = null;
            _event = null;
            return;
        }
        if (due > world.Time.UnscaledTime)
            return;
        _raiseTime = null;
        _event = null;
        _subject?.OnNext(e);
    }

    protected override void OnDestroyed() => _subject?.OnCompleted();
}

/// <summary>Whether a touch or a mouse press began this frame.</summary>
public static class UITouch
{
    public static bool IsTouchBegan() => World.Current?.Input.PointerDownThisFrame == true;
}
