using Orvane.Engine;

namespace Orvane.UIKit.Mvvm;

/// <summary>Holds the view model of one part of a template and tells the bindings that name it when it is replaced.</summary>
public abstract class ViewModelHolderBase : Component
{
    [NotCopied]
    private IViewModel? _viewModel;

    [NotCopied]
    private ViewModelHolderBase? _parentViewModelHolder;

    private readonly ListenerList _modelChanged = new();

    public virtual event Action? OnModelChanged
    {
        add => _modelChanged.Add(value);
        remove => _modelChanged.Remove(value);
    }

    /// <summary>The view-model type this holder expects; templates are checked against it.</summary>
    public abstract Type ModelType { get; }

    public virtual IViewModel? ViewModel
    {
        get => _viewModel;
        set => SetViewModel(value, false);
    }

    /// <summary>The holder this one takes its view model from, when it follows another holder's property.</summary>
    public ViewModelHolderBase? ParentViewModelHolder
    {
        get => _parentViewModelHolder;
        set => _parentViewModelHolder = value;
    }

    /// <summary>Stores the view model and, unless asked for silence, tells every listener, also for the same one again.</summary>
    public virtual void SetViewModel(IViewModel? value, bool withoutOnModelChangedEvent)
    {
        _viewModel = value;
        if (!withoutOnModelChangedEvent)
            _modelChanged.Raise();
    }
}
