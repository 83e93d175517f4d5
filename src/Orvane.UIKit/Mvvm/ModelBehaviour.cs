namespace Orvane.UIKit.Mvvm;

/// <summary>A holder that is always its own view model, whatever is written to it.</summary>
public abstract class ModelBehaviour<T> : ModelHolder<T>, IViewModel
{
    public override IViewModel? ViewModel
    {
        get => this;
        set => SetViewModel(value, false);
    }
}
