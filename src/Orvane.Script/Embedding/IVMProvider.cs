namespace Orvane.Script;

/// <summary>Gives game services the VM to run scripts on.</summary>
public interface IVMProvider
{
    VM VM { get; }
}

/// <summary>A provider that can also tell whether its VM exists, for the frame loop that ticks it without making it.</summary>
public interface ITryVMProvider : IVMProvider
{
    VM? TryVM { get; }
}
