using Orvane.Engine;

namespace Orvane.UIKit.Views.Visibility;

/// <summary>Enables every other component of its node while the bound flag differs from the inversion.</summary>
public sealed class EnableComponentsView : ValueViewBase<bool>
{
    public bool Invert;

    [NotCopied]
    private List<Component> _items = [];

    protected override void OnCreated()
    {
        _items = Node.Components.Where(c => c != this && !IsEngineComponent(c)).ToList();
        base.OnCreated();
    }

    public override void OnValueChanged(bool value)
    {
        foreach (var item in _items)
            item.Enabled = value != Invert;
    }

    // The engine's own components (canvas groups, animators, graphics) keep their state: only game and library ones switch.
    private static bool IsEngineComponent(Component c) => c.GetType().Assembly == typeof(Component).Assembly;
}

/// <summary>Enables the listed components while the bound flag differs from the inversion.</summary>
public sealed class EnableComponentListView : ValueViewBase<bool>
{
    public bool Invert;
    public List<Component?> _items = [];

    public override void OnValueChanged(bool value)
    {
        foreach (var item in _items)
            if (item is not null)
                item.Enabled = value != Invert;
    }
}

/// <summary>Makes a button or a toggle react while the bound flag differs from the inversion.</summary>
public sealed class InteractableView : ValueViewBase<bool>
{
    public Component? _selectable;
    public bool Invert;

    public override void OnValueChanged(bool value)
    {
        var interactable = value != Invert;
        switch (_selectable)
        {
            case Button button:
                button.Interactable = interactable;
                break;
            case Toggle toggle:
                toggle.Interactable = interactable;
                break;
            case Slider slider:
                slider.Interactable = interactable;
                break;
            case InputField field:
                field.Interactable = interactable;
                break;
        }
    }
}

/// <summary>Makes a canvas group react and catch the pointer while the bound flag differs from the inversion; only with a view model.</summary>
public sealed class GroupInteractableView : ValueViewBase<bool>
{
    public bool invert;

    [NotCopied]
    private CanvasGroup? _group;

    protected override void OnCreated()
    {
        _group = Node.GetComponent<CanvasGroup>();
        base.OnCreated();
    }

    public override void OnValueChanged(bool value)
    {
        if (HasViewModel)
            SetInteractable(value != invert);
    }

    private void SetInteractable(bool interactable)
    {
        if (_group is null)
            return;
        _group.Interactable = interactable;
        _group.BlocksRaycasts = interactable;
    }
}
