namespace Orvane.Core;

/// <summary>A scene component that takes the container and the arguments to pass on instead of fields.</summary>
public interface IInjectionProxy
{
    IFactory InjectionFactory { set; }

    IReadOnlyList<object> InjectionArguments { set; }
}
