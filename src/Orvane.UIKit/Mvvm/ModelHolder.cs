namespace Orvane.UIKit.Mvvm;

/// <summary>A holder typed to its view model; the base of every holder component of the game's templates.</summary>
public class ModelHolder<T> : ViewModelHolderBase
{
    public override Type ModelType => typeof(T);

    /// <summary>The held view model as a <typeparamref name="T"/>; an unrelated view model is an invalid cast.</summary>
    public T? Model => ViewModel is { } model ? (T)model : default;
}
