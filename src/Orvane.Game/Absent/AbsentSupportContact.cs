using Orvane.Core;
using Orvane.Game.Shell;

namespace Orvane.Game.Absent;

/// <summary>Support contact while this build has no support service: it says so and hands control straight back.</summary>
public sealed class AbsentSupportContact : ISupportContact
{
    public void Contact(SupportPlacement placement, Action? onClose)
    {
        Log.Warn($"Support is not available in this build ({placement}); the error text is on the clipboard.");
        onClose?.Invoke();
    }
}
