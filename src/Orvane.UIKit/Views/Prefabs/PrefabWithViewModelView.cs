/*
 * Pairs a template path with a view model and hands the model over once the template is
 * instantiated. The base class loads the path from ToPrefab and raises PrefabLoadedEvent;
 * OnPrefabLoaded then injects the instance, finds its ViewModelHolderBase and sets the model. A
 * pair without a model leaves the instance as loaded.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.UIKit.Mvvm;

namespace Orvane.UIKit.Views.Prefabs;

/// <summary>A template path with the view model its instance is to show.</summary>
public sealed class Str2ViewModel(string prefab, IViewModel? viewModel)
{
    public string Prefab { get; } = prefab;

    public IViewModel? ViewModel { get; } = viewModel;

    public override string ToString() => Prefab;
}

/// <summary>Shows the template a bound pair names and gives the instance the pair's view model.</summary>
public sealed class PrefabWithViewModelView : PrefabViewBase<Str2ViewModel>, IInjectionTarget
{
    [InjectOptional, NotCopied]
    private IFactory? _factory = null;

    [NotCopied]
    private ViewModelHolderBase? _holder;

    protected override void OnCreated()
    {
        // Subscribed first, so an instance loaded during base.OnCreated is not missed.
        PrefabLoadedEvent += OnPrefabLoaded;
        base.OnCreated();
    }

    protected override void OnDestroyed()
    {
        PrefabLoadedEvent -= OnPrefabLoaded;
        base.OnDestroyed();
    }

    /// <summary>
    /// A null pair gives a null path, which the base treats as empty and so releases the instance.
    /// </summary>
    protected override string? ToPrefab(Str2ViewModel val) => val?.Prefab;

    private void OnPrefabLoaded(Node? instance)
    {
        if (_binding?.Value is not { ViewModel: { } model })
            return;
        if (instance is null)
        {
            _holder = null;
            return;
        }
        // Injection precedes SetViewModel, so injected dependencies are in place when the model
        // arrives.
        _factory?.InjectRecursive(instance);
        if (_holder is null || _holder.Node != instance)
            _holder = instance.GetComponent<ViewModelHolderBase>();
        _holder?.SetViewModel(model, false);
    }
}
