namespace Orvane.Script;

/// <summary>Gives game services the VM to run scripts on.</summary>
public interface IVMProvider
{
    VM VM { get; }
}
