/*
 * Connects a component to a ScrollItemDataListBinding for as long as it lives. OnCreated makes the
 * binding from BindingParameters, attaches three handlers and starts it; OnDestroyed detaches the
 * same three and disposes it. The handlers do nothing here, so a subclass overrides just those it
 * needs.
 */
using Orvane.Engine;
using Orvane.UIKit.Bindings;
using Orvane.UIKit.Mvvm;

namespace Orvane.UIKit.Views;

/// <summary>The base of a view bound to a scroll-item data collection; subclasses react to its changes, model changes and focus.</summary>
public abstract class ScrollItemDataView : Component, ITemplateChecked
{
    public ScrollItemDataBindingParameters BindingParameters = new();

    [NotCopied]
    private ScrollItemDataListBinding? _binding;

    public ScrollItemDataListBinding? Binding
    {
        get => _binding;
        // Swaps the reference only: handlers are attached in OnCreated alone, and OnDestroyed
        // detaches from and disposes whichever binding is held by then.
        set => _binding = value;
    }

    public bool HasViewModel => BindingParameters is { HasViewModel: true };

    protected override void OnCreated()
    {
        _binding = new ScrollItemDataListBinding(BindingParameters, BindingSource.Of(this));
        // The handlers go on before Start, so events raised while starting are received.
        _binding.OnCollectionChangedEvent += OnCollectionChangedEventHandler;
        _binding.OnModelChangedEvent += OnModelChangedEventHandler;
        _binding.OnFocusEvent += OnFocusEventHandler;
        _binding.Start(this);
    }

    protected override void OnDestroyed()
    {
        if (_binding is null)
            return;
        _binding.OnCollectionChangedEvent -= OnCollectionChangedEventHandler;
        _binding.OnModelChangedEvent -= OnModelChangedEventHandler;
        _binding.OnFocusEvent -= OnFocusEventHandler;
        _binding.Dispose();
    }

    protected virtual void OnCollectionChangedEventHandler(object sender, CollectionChangedArgs args) { }

    protected virtual void OnModelChangedEventHandler() { }

    protected virtual void OnFocusEventHandler(int index, bool smooth) { }

    public virtual void CheckTemplate(TemplateCheck check) =>
        BindingCheck.Property(check, [nameof(BindingParameters)], BindingParameters, typeof(IScrollItemDataCollection));
}
