/*
 * Shows and hides a tooltip container from a button click, a pointer release or a timer. The click
 * handler only sets a flag; OnLateUpdate then decides once per frame whether to show or close, and
 * clears the flag. This delay lets it tell the release that belongs to the opening click from a
 * later one that should close the tooltip. Show and Close also switch the button off and on, so
 * they must stay paired.
 */
using Orvane.Engine;
using Orvane.UIKit.Tooltips;
using Orvane.UIKit.Views;

namespace Orvane.Game.Email;

/// <summary>
/// The e-mail window's small tooltip: a tap on its button shows the bound content in a container on the template;
/// the next tap anywhere, the timer or disabling the view hides it again.
/// </summary>
public sealed class EmailTooltipView : ValueViewBase<INewTooltipContent?>
{
    public Node? _tooltipContainer;
    public float autoHideTimer = 2f;

    [NotCopied]
    private Button? _button;

    [NotCopied]
    private INewTooltipContent? _data;

    [NotCopied]
    private bool _click;

    [NotCopied]
    private int _currentFrame;

    [NotCopied]
    private double _hideTime;

    public bool IsShown => _tooltipContainer is { IsDestroyed: false, ActiveSelf: true };

    public override void OnValueChanged(INewTooltipContent? value) => _data = value;

    protected override void OnStarted()
    {
        _button = GetComponent<Button>();
        if (_button is not null && IsActiveAndEnabled)
        {
            // Removing before adding keeps a single subscription, since OnEnabled attaches the
            // same handler; otherwise one tap could call it twice.
            _button.Clicked -= OnButtonClick;
            _button.Clicked += OnButtonClick;
        }
    }

    protected override void OnEnabled()
    {
        if (_button is not null)
        {
            _button.Clicked -= OnButtonClick;
            _button.Clicked += OnButtonClick;
        }
    }

    protected override void OnDisabled()
    {
        if (_button is not null)
            _button.Clicked -= OnButtonClick;
        Close();
    }

    public void OnButtonClick()
    {
        if (Enabled)
            _click = true;
    }

    public void Show()
    {
        // Without content, a live container or a world nothing changes, and the button stays
        // usable.
        if (_data is null || _tooltipContainer is not { IsDestroyed: false } container || World is not { } world)
            return;
        if (container.GetComponent<INewTooltipBehaviour>() is { } behaviour)
            behaviour.SetData(_data);
        else if (_data is TextTooltipContent text && container.GetComponentInChildren<Text>(true) is { } label)
            label.Value = text.Text ?? "";
        container.SetActive(true);
        // Zero means no timer. Shown at 10.0 with a timer of 2, it closes on the first late update
        // at 12.0 or after; with a timer of 0 or less it waits for a tap or for disabling.
        _hideTime = autoHideTimer > 0 ? world.Time.RealTimeSinceStart + autoHideTimer : 0;
        if (_button is not null)
            _button.Interactable = false;
    }

    public void Close()
    {
        if (_tooltipContainer is { IsDestroyed: false } container)
            container.SetActive(false);
        _hideTime = 0;
        if (_button is { IsDestroyed: false })
            _button.Interactable = true;
    }

    protected override void OnLateUpdate()
    {
        if (!Enabled || World is not { } world)
            return;
        // The timer comes first, so a click in the very frame it runs out closes the tooltip and
        // is then forgotten.
        if (_hideTime > 0 && world.Time.RealTimeSinceStart >= _hideTime)
            Close();
        else if (world.Input.PointerReleasedThisFrame && !_click && _tooltipContainer is not null)
            Close();
        else if (_click)
        {
            Show();
            _currentFrame = world.Time.Frame;
        }
        _click = false;
    }
}
