using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Game.Activities;

/// <summary>The game server's id of the event this activity runs, and whether it speaks to a local stand-in of the event API.</summary>
public sealed class ActivityServerId(IActivity activity, ulong serverId, bool isFakeApi)
    : IActivityPart,
        IActivityPersistentPart,
        IActivityServerId
{
    public IActivity Activity { get; } = activity;

    public ulong ServerId { get; private set; } = serverId;

    public bool IsFakeApi { get; } = isFakeApi;

    public void ChangeServerIdForced(uint newValue) => ServerId = newValue;

    public void Setup() { }

    public void Tick() { }

    public void Load(DataGame dataGame) { }

    public void Save(DataGame dataGame) =>
        dataGame.activity_server_id.Add(
            new DataActivityServerId
            {
                id = (uint)dataGame.activity_server_id.Count + 1,
                activity_id = Activity.Id,
                server_id = ServerId,
            }
        );

    /// <summary>A given flag is stored for the type and used; without one the stored flag decides.</summary>
    public static bool CheckIsFakeApi(EnumActivityType type, bool? isFakeApi)
    {
        var key = GetFakeApiPrefskey(type);
        if (isFakeApi is { } given)
        {
            Prefs.Store.SetInt(key, given ? 1 : 0);
            return given;
        }
        return Prefs.Store.GetInt(key, 0) == 1;
    }

    public static string GetFakeApiPrefskey(EnumActivityType type) => $"IsFakeApiFor{type}";
}
