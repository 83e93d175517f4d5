using Orvane.Core;
using Orvane.Game.Counters;
using Orvane.Schema;

namespace Orvane.Game.Profile;

/// <summary>
/// How often the player chose a nickname, kept as an expiring counter: 0 never chose one, the first choice and the
/// first rename are free, every later rename is paid.
/// </summary>
public sealed class PlayerNicknameService(IProfileManager profileManager, Limits limits, ITimeProvider timeProvider)
{
    private readonly LimitId _changeNicknameCounter = new(EnumLimit.ProfileChangeNicknameCount);

    public bool IsNicknameBlank() => limits.TryGetValue(_changeNicknameCounter) < 1;

    public bool IsFirstChangeName() => limits.TryGetValue(_changeNicknameCounter) < 2;

    public void SaveNickname(string nickname)
    {
        var profile = profileManager.MyProfile;
        profile.Save(out var data);
        data.name = nickname;
        profile.Load(data);
        limits.Inc(_changeNicknameCounter, timeProvider.CurrentTimeStamp);
    }
}
