using Orvane.Core;

namespace Orvane.Game.Absent;

/// <summary>No session history is kept in this build: a saved profile carries no count of completed orders, and says so.</summary>
public static class AbsentSessionFigures
{
    private static bool _reported;

    public static long OrdersComplete()
    {
        if (!_reported)
        {
            _reported = true;
            Log.Info("Session figures are not available; profiles carry no count of completed orders");
        }
        return 0;
    }
}
