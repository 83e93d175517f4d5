namespace Orvane.Records;

/// <summary>A configured script function: its module, its name and the slot the script machine caches it in.</summary>
public interface IConfTRELK
{
    ref int Trampoline { get; }

    string Module { get; }

    string Fn { get; }
}
