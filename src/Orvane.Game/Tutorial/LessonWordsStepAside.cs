using Orvane.Engine;
using Orvane.Game.Board.ItemWidget;
using Orvane.Game.Tutorial.Overlay;

namespace Orvane.Game.Tutorial;

/// <summary>
/// Lesson words that stand over the panel naming the tapped item fade away while the panel names one and the board is
/// free to play (no hole cut in the lesson's shade), so the player reads what was tapped and reaches the panel's
/// buttons; with nothing tapped, the words come back. What was named as the words came stays under them until the
/// player taps something else, so they are read first. A step that cuts a hole, or new words, leave them as they are.
/// </summary>
public sealed class LessonWordsStepAside : Component
{
    // Seconds the words take to fade out or back.
    private const float FadeSeconds = 0.15f;

    [NotCopied]
    private UITutorial? _overlay;

    [NotCopied]
    private M2ItemInfoWidgetViewModelHolder? _panel;

    [NotCopied]
    private string? _words;

    [NotCopied]
    private M2.M2Pos _namedAtFirst;

    [NotCopied]
    private bool _tappedSince;

    /// <summary>Watches the overlay's words, as they read now, against the item's panel.</summary>
    public static void Watch(UITutorial overlay, M2ItemInfoWidgetViewModelHolder panel)
    {
        if (overlay.TextBubble is not { } bubble)
            return;
        var watch = bubble.GetComponent<LessonWordsStepAside>() ?? bubble.AddComponent<LessonWordsStepAside>();
        watch._overlay = overlay;
        watch._panel = panel;
        watch._words = Words(bubble);
        watch._namedAtFirst = panel.Model?.SelectedPos ?? M2.M2Pos.None;
        watch._tappedSince = false;
    }

    /// <summary>Whether the words stand aside now.</summary>
    public bool Aside { get; private set; }

    protected override void OnUpdate()
    {
        var group = Node.GetComponent<CanvasGroup>() ?? Node.AddComponent<CanvasGroup>();
        Aside = StandsAside();
        var step = (float)((World?.Time.DeltaTime ?? 0) / FadeSeconds);
        group.Alpha = Aside ? MathF.Max(0, group.Alpha - step) : MathF.Min(1, group.Alpha + step);
        group.BlocksRaycasts = !Aside;
    }

    private bool StandsAside()
    {
        if (
            _overlay is not { IsDestroyed: false } overlay
            || _panel is not { IsDestroyed: false, Node.ActiveInHierarchy: true } panel
            || Words(Node) != _words
            || overlay.MaskHole is { Node.ActiveInHierarchy: true }
            || panel.Model is not { } named
        )
            return false;
        _tappedSince |= !named.SelectedPos.Equals(_namedAtFirst);
        if (!_tappedSince || !named.ShowTextItemTitle.Value)
            return false;
        return Node.GetComponent<RectTransform>()?.WorldRect is { } words
            && panel.Node.GetComponent<RectTransform>()?.WorldRect is { } place
            && words.Intersect(place) is { Width: > 0, Height: > 0 };
    }

    private static string? Words(Node bubble) => bubble.GetComponentInChildren<Text>()?.Value;
}
