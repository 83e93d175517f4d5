namespace Orvane.Core;

/// <summary>A number that stays the same for one boot of the device and differs after a reboot.</summary>
public interface IBootId
{
    long BootId { get; }
}
