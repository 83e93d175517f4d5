using Orvane.Engine;

namespace Orvane.Game.Windows;

/// <summary>A close control: a click on the button on its object runs the handler its window gave it.</summary>
public abstract class ButtonCloseHandler : Component, ICloseHandler
{
    [NotCopied]
    private Button? _button;

    public Action? CloseHandler { get; set; }

    protected override void OnCreated()
    {
        _button = Node.GetComponent<Button>();
        if (_button is not null)
            _button.Clicked += Click;
    }

    protected override void OnDestroyed()
    {
        if (_button is not null)
            _button.Clicked -= Click;
    }

    private void Click() => CloseHandler?.Invoke();
}
