namespace Orvane.UIKit.Mvvm;

/// <summary>One row of the generated view-model table: the bindable member names of one class.</summary>
public sealed class ViewModelLazyInitInfo
{
    public List<string> BindablePropertiesNames = null!;
    public List<MethodRef> BindableMethods = null!;

    /// <summary>One bindable method, found by its exact name and parameter types.</summary>
    public sealed class MethodRef(string methodName, Type[] argTypes)
    {
        public string MethodName { get; } = methodName;
        public Type[] ArgTypes { get; } = argTypes;
    }
}
