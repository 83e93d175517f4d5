/*
 * Creation starts one binding per entry of the parameter list, then renders once; after that, a
 * change in one binding rebuilds the whole string from the current values of them all. Destruction
 * unsubscribes and disposes each binding.
 */
using System.Globalization;
using Orvane.Engine;
using Orvane.UIKit.Bindings;
using Orvane.UIKit.Mvvm;

namespace Orvane.UIKit.Views.Texts;

/// <summary>Shows any number of bound values in one composite pattern, re-rendered when any of them changes.</summary>
[Requires(typeof(Text))]
public sealed class MultiTextView : Component, ITemplateChecked
{
    public List<BindingParameters> BindingParameters = [];
    /// <summary>
    /// An entry's position in the list is its placeholder number, so a pattern naming {2} needs at
    /// least three entries or string.Format throws.
    /// </summary>
    public string Format = "{0}";

    [NotCopied]
    private Text? _text;

    [NotCopied]
    private List<PropertyBinding<object>> _bindings = [];

    /// <summary>The bindings as templates write them, one name (or mapping) each.</summary>
    public List<BindingParameters> Bind
    {
        get => BindingParameters;
        set => BindingParameters = value;
    }

    protected override void OnCreated()
    {
        _text = Node.GetComponent<Text>();
        _bindings = [];
        foreach (var parameters in BindingParameters)
        {
            var binding = new PropertyBinding<object>(parameters, BindingSource.Of(this));
            binding.Start(this);
            // Subscribing after Start keeps a value raised during Start from rendering a
            // half-filled list: "{0}/{1}" with one binding added would throw.
            binding.OnValueChanged += OnChanged;
            _bindings.Add(binding);
        }
        OnChanged(null!);
    }

    protected override void OnDestroyed()
    {
        foreach (var binding in _bindings)
        {
            binding.OnValueChanged -= OnChanged;
            binding.Dispose();
        }
    }

    /// <summary>
    /// The argument goes unused, which lets OnCreated pass null.
    /// </summary>
    private void OnChanged(object _)
    {
        if (_text is not null)
            _text.Value = string.Format(
                CultureInfo.CurrentCulture,
                Format,
                _bindings.Select(b => b.Value ?? "").ToArray()
            );
    }

    public void CheckTemplate(TemplateCheck check)
    {
        foreach (var parameters in BindingParameters)
            BindingCheck.Property(check, [nameof(BindingParameters), nameof(Bind)], parameters, typeof(IValueProperty));
    }
}
