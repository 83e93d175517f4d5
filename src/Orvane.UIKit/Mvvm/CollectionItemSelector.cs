using Orvane.Engine;
using Orvane.UIKit.Bindings;

namespace Orvane.UIKit.Mvvm;

/// <summary>A holder whose view model is the element at a fixed position of a bound collection, or nothing past its end.</summary>
public abstract class CollectionItemSelector<T> : ViewModelHolderBase, ITemplateChecked
    where T : IViewModel
{
    public BindingParameters collectionBindingParameters = new(true, null);
    public int index;

    [NotCopied]
    protected ViewModelListBinding? collectionBinding;

    public override Type ModelType => typeof(T);

    public void SelectItem()
    {
        var count = collectionBinding?.Count ?? 0;
        ViewModel = index < 0 || index >= count ? null : collectionBinding!.Item(index);
    }

    protected override void OnCreated()
    {
        collectionBinding = new ViewModelListBinding(collectionBindingParameters, BindingSource.Of(this));
        collectionBinding.OnCollectionChangedEvent += OnCollectionChangedEventHandler;
        collectionBinding.OnModelChangedEvent += SelectItem;
        collectionBinding.Start(this);
    }

    protected override void OnDestroyed()
    {
        if (collectionBinding is null)
            return;
        collectionBinding.OnCollectionChangedEvent -= OnCollectionChangedEventHandler;
        collectionBinding.OnModelChangedEvent -= SelectItem;
        collectionBinding.Dispose();
    }

    // One selection per added or removed element: the elements themselves are not looked at.
    private void OnCollectionChangedEventHandler(object sender, CollectionChangedArgs args)
    {
        var changed = args.Action switch
        {
            CollectionChangeAction.Add => args.NewItems?.Count ?? 0,
            CollectionChangeAction.Remove => args.OldItems?.Count ?? 0,
            _ => 0,
        };
        for (var i = 0; i < changed; i++)
            SelectItem();
    }

    public virtual void CheckTemplate(TemplateCheck check) =>
        BindingCheck.Property(
            check,
            [nameof(collectionBindingParameters)],
            collectionBindingParameters,
            typeof(IViewModelCollection)
        );
}

/// <summary>A collection selector whose position comes from a bound integer property.</summary>
public abstract class CollectionItemBindSelector<T> : CollectionItemSelector<T>
    where T : IViewModel
{
    public BindingParameters indexBindingParameters = new(false, typeof(int));

    [NotCopied]
    protected PropertyBinding<int>? indexBinding;

    public void OnIndexChanged(int value)
    {
        index = value;
        SelectItem();
    }

    // The bound index at creation is not applied: the written index holds until the first notification.
    protected override void OnCreated()
    {
        base.OnCreated();
        indexBinding = new PropertyBinding<int>(indexBindingParameters, BindingSource.Of(this));
        indexBinding.Start(this);
        indexBinding.OnValueChanged += OnIndexChanged;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (indexBinding is null)
            return;
        indexBinding.OnValueChanged -= OnIndexChanged;
        indexBinding.Dispose();
    }

    public override void CheckTemplate(TemplateCheck check)
    {
        base.CheckTemplate(check);
        BindingCheck.Property(check, [nameof(indexBindingParameters)], indexBindingParameters, typeof(IValueProperty));
    }
}
