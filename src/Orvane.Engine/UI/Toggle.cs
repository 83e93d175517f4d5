namespace Orvane.Engine;

/// <summary>An on/off control: a click flips it (or, in a group, switches it on); shows its check graphic when on.</summary>
[Requires(typeof(RectTransform))]
public sealed class Toggle : Component, IPointerClickHandler
{
    private bool _isOn;

    public Graphic? Checkmark;
    public ToggleGroup? Group;
    public bool Interactable = true;

    /// <summary>Template event steps run whenever the value changes.</summary>
    public ActionList OnChanged = new();

    public event Action<bool>? Changed;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Sets the value without raising change events.</summary>
    public void SetWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEvent e)
    {
        if (!Interactable || !IsActiveAndEnabled || !CanvasGroup.AllowsInteraction(Node))
            return;
        if (Group is { AllowSwitchOff: false } && _isOn)
            return;
        IsOn = !_isOn;
    }

    protected internal override void OnEnabled()
    {
        Group?.Register(this);
        ShowCheck();
    }

    protected internal override void OnDisabled() => Group?.Unregister(this);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
            return;
        _isOn = value;
        if (value)
            Group?.TurnOthersOff(this);
        ShowCheck();
        if (!notify)
            return;
        Changed?.Invoke(value);
        OnChanged.Invoke();
    }

    private void ShowCheck()
    {
        if (Checkmark is not null)
            Checkmark.Node.SetActive(_isOn);
    }
}
