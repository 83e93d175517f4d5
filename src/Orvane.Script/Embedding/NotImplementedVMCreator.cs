namespace Orvane.Script;

/// <summary>The creator of a host that has not said how VMs are made; asking for one is an error.</summary>
public sealed class NotImplementedVMCreator : IVMCreator
{
    public VM MakeVM() => throw new NotImplementedException("No VM creator is set for this host");
}
