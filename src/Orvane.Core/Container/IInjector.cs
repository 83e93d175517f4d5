namespace Orvane.Core;

/// <summary>Fills the injectable fields of objects of one concrete type.</summary>
public interface IInjector
{
    void Inject(object target, IFactory dependencies, IReadOnlyList<object> args);
}
