namespace Orvane.Core;

/// <summary>A scene component that is told before and after the container fills its fields.</summary>
public interface IInjectionTarget
{
    void BeforeInjection() { }

    void FinishInjection() { }
}
