namespace Orvane.Script;

/// <summary>Makes a new VM.</summary>
public interface IVMCreator
{
    VM MakeVM();
}

/// <summary>A creator with a cache of VMs that can be emptied.</summary>
public interface IVMFactory : IVMCreator
{
    void CleanVMCache();
}
