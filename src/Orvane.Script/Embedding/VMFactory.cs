namespace Orvane.Script;

/// <summary>Hands out VMs from a creator; its cache is never filled, only emptied.</summary>
public sealed class VMFactory(IVMCreator vmCreator) : IVMFactory
{
    readonly Stack<VM> _vmStack = new();

    public VM MakeVM() => vmCreator.MakeVM();

    public void CleanVMCache()
    {
        lock (_vmStack)
            _vmStack.Clear();
    }
}
