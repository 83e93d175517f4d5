/*
 * Connects a component to two or three bound properties and hands each new value to a handler the
 * subclass writes. OnCreated builds the bindings, then runs Listen and StartBindings in the order
 * ValueChangedOnCreate picks; OnDestroyed goes through Release, which undoes both. The three-value
 * class extends these same virtual steps instead of repeating them. PairViewBase instead seals the
 * two handlers, so its subclasses write a single Redraw over both stored values.
 */
using Orvane.Engine;
using Orvane.UIKit.Bindings;
using Orvane.UIKit.Mvvm;

namespace Orvane.UIKit.Views;

/// <summary>The base of a view that shows two properties; each arrives on its own, in order, with no guard.</summary>
public abstract class ValuesViewBase<T1, T2> : Component, ITemplateChecked
{
    /// <summary>
    /// Decides whether the handlers hear what the bindings raise while starting. When false they
    /// are attached only after Start, so they get later changes alone.
    /// </summary>
    public bool ValueChangedOnCreate = true;
    public BindingParameters bindingParameters1 = new(false, typeof(T1));
    public BindingParameters bindingParameters2 = new(false, typeof(T2));

    [NotCopied]
    protected PropertyBinding<T1>? binding1;

    [NotCopied]
    protected PropertyBinding<T2>? binding2;

    public BindingParameters Bind1
    {
        get => bindingParameters1;
        set => bindingParameters1 = value;
    }

    public BindingParameters Bind2
    {
        get => bindingParameters2;
        set => bindingParameters2 = value;
    }

    /// <summary>
    /// True only when both parameters have a view model. The handlers run without consulting it, so
    /// a subclass that needs the guard must test it itself.
    /// </summary>
    protected virtual bool HasViewModel => bindingParameters1.HasViewModel && bindingParameters2.HasViewModel;

    protected override void OnCreated()
    {
        binding1 = new PropertyBinding<T1>(bindingParameters1, BindingSource.Of(this));
        binding2 = new PropertyBinding<T2>(bindingParameters2, BindingSource.Of(this));
        if (ValueChangedOnCreate)
            Listen();
        StartBindings();
        if (!ValueChangedOnCreate)
            Listen();
    }

    protected virtual void Listen()
    {
        binding1!.OnValueChanged += OnValue1Changed;
        binding2!.OnValueChanged += OnValue2Changed;
    }

    protected virtual void StartBindings()
    {
        // The first binding starts before the second, so a value raised by its Start reaches
        // OnValue1Changed before the second binding has started.
        binding1!.Start(this);
        binding2!.Start(this);
    }

    protected abstract void OnValue1Changed(T1 value);

    protected abstract void OnValue2Changed(T2 value);

    protected override void OnDestroyed() => Release();

    protected virtual void Release()
    {
        // Both bindings are created together in OnCreated, so a null here means there is nothing
        // to detach or dispose.
        if (binding1 is null || binding2 is null)
            return;
        binding1.OnValueChanged -= OnValue1Changed;
        binding2.OnValueChanged -= OnValue2Changed;
        binding1.Dispose();
        binding2.Dispose();
    }

    public virtual void CheckTemplate(TemplateCheck check)
    {
        BindingCheck.Property(
            check,
            [nameof(bindingParameters1), nameof(Bind1)],
            bindingParameters1,
            typeof(IValueProperty)
        );
        BindingCheck.Property(
            check,
            [nameof(bindingParameters2), nameof(Bind2)],
            bindingParameters2,
            typeof(IValueProperty)
        );
    }
}

/// <summary>
/// The base of a view drawn from both of its properties together: it keeps the last value of each and redraws on a
/// change of either. A value not yet given counts as its type's default.
/// </summary>
public abstract class PairViewBase<T1, T2> : ValuesViewBase<T1, T2>
{
    [NotCopied]
    private T1 _value1 = default!;

    /// <summary>
    /// Despite the non-null type, this is null for a reference type until the first value arrives.
    /// With int and string, a first value of 5 redraws with 5 and null, so Redraw must cope with
    /// that.
    /// </summary>
    [NotCopied]
    private T2 _value2 = default!;

    protected T1 Value1 => _value1;

    protected T2 Value2 => _value2;

    protected sealed override void OnValue1Changed(T1 value)
    {
        // Stored before the redraw, so Redraw sees the new value beside the last one of the other
        // property.
        _value1 = value;
        Redraw();
    }

    protected sealed override void OnValue2Changed(T2 value)
    {
        _value2 = value;
        Redraw();
    }

    /// <summary>Draws the view from both kept values.</summary>
    protected abstract void Redraw();
}

/// <summary>The base of a view that shows three properties.</summary>
public abstract class ValuesViewBase<T1, T2, T3> : ValuesViewBase<T1, T2>
{
    public BindingParameters bindingParameters3 = new(false, typeof(T3));

    [NotCopied]
    protected PropertyBinding<T3>? binding3;

    public BindingParameters Bind3
    {
        get => bindingParameters3;
        set => bindingParameters3 = value;
    }

    protected override bool HasViewModel => base.HasViewModel && bindingParameters3.HasViewModel;

    protected override void OnCreated()
    {
        // Must exist before the base call, which runs the overridden Listen and StartBindings, and
        // both dereference it.
        binding3 = new PropertyBinding<T3>(bindingParameters3, BindingSource.Of(this));
        base.OnCreated();
    }

    protected override void Listen()
    {
        base.Listen();
        binding3!.OnValueChanged += OnValue3Changed;
    }

    protected override void StartBindings()
    {
        base.StartBindings();
        binding3!.Start(this);
    }

    protected abstract void OnValue3Changed(T3 value);

    protected override void Release()
    {
        // Checked on its own because the base Release returns early when its own bindings are
        // missing.
        if (binding3 is not null)
            binding3.OnValueChanged -= OnValue3Changed;
        base.Release();
        binding3?.Dispose();
    }

    public override void CheckTemplate(TemplateCheck check)
    {
        base.CheckTemplate(check);
        BindingCheck.Property(
            check,
            [nameof(bindingParameters3), nameof(Bind3)],
            bindingParameters3,
            typeof(IValueProperty)
        );
    }
}
