namespace Orvane.UIKit.Mvvm;

/// <summary>Optional base of a view model that presents one model object.</summary>
public abstract class ViewModel<T> : IViewModel
{
    public T Model { get; private set; } = default!;

    public void SetModel(T model)
    {
        Model = model;
        UpdateStaticData();
    }

    /// <summary>Copies what the view model shows from <see cref="Model"/> into its properties.</summary>
    public abstract void UpdateStaticData();
}
