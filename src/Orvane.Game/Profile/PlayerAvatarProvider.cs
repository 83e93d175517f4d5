/*
 * Keeps the avatar and frame prototypes found in the configs and answers which avatars are
 * offered, which are unlocked and what picture an id has. Init has to run first: until then both
 * prototype lists and the offered list are empty and there is no fallback. Lookups by id go to the
 * configs each time, while unlock answers run the avatar's condition on the script VM and can
 * differ between calls.
 */
using Orvane.Records;
using Orvane.Schema;
using Orvane.Script;

namespace Orvane.Game.Profile;

/// <summary>The avatar and frame catalogue: which avatars are offered, which are unlocked, and their pictures.</summary>
public sealed class PlayerAvatarProvider(IConfigs configs, IVMProvider? trelk)
{
    public const string FallbackAvatarProtoPath = "@item/avatar/vessa";
    public const string AvatarAvailableListPath = "@player_profile/avatar_list";

    private ProtoAvatarItem? _fallbackAvatarProto;
    private ConfAvatarAvailableList _confAvatarAvailableList = new();
    private readonly List<ProtoAvatarItem> _avatarProtoCache = [];
    private readonly List<ProtoAvatarFrameItem> _avatarFrameProtoCache = [];

    /// <summary>
    /// May be run again, since both lists are cleared before refilling. A missing offered list
    /// throws before the lists are touched, while a missing fallback is tolerated and leaves id 0
    /// and no substitute picture.
    /// </summary>
    public void Init()
    {
        _confAvatarAvailableList = configs.Find<ConfAvatarAvailableList>(AvatarAvailableListPath)
            ?? throw new InvalidOperationException("Invalid config: " + AvatarAvailableListPath);
        _fallbackAvatarProto = configs.Find<ProtoAvatarItem>(FallbackAvatarProtoPath);
        _avatarProtoCache.Clear();
        _avatarFrameProtoCache.Clear();
        foreach (var element in configs.FindAll<ProtoAvatarElement>(null))
            if (element is ProtoAvatarItem avatar)
                _avatarProtoCache.Add(avatar);
            else if (element is ProtoAvatarFrameItem frame)
                _avatarFrameProtoCache.Add(frame);
    }

    public uint GetFallbackAvatarProtoId() => _fallbackAvatarProto?.id ?? 0;

    /// <summary>
    /// Hands out the provider's own list rather than a copy, so a later Init changes what the
    /// caller holds.
    /// </summary>
    public IReadOnlyList<ProtoAvatarItem> GetAllProtoAvatars() => _avatarProtoCache;

    public IReadOnlyList<ProtoAvatarFrameItem> GetAllProtoAvatarFrames() => _avatarFrameProtoCache;

    /// <summary>
    /// An id the configs don't know counts as locked.
    /// </summary>
    public bool IsUnlockAvatar(uint avatarProtoId) =>
        configs.Find<ProtoAvatarItem>(avatarProtoId) is { } avatar && CheckCondition(avatar);

    public bool CheckCondition(ProtoAvatarItem avatar)
    {
        // An avatar without a condition is unlocked even when there is no script provider; one
        // with a condition then stays locked.
        if (avatar.condition.IsEmpty())
            return true;
        if (trelk is null)
            return false;
        return avatar.condition.CheckCondition(trelk.VM, new StackList<Val>());
    }

    /// <summary>The offered avatars in list order, unlocked ones first; the conditions are asked anew each time.</summary>
    public List<ProtoAvatarItem> GetAllAvailableProtoAvatars()
    {
        var found = new List<ProtoAvatarItem>();
        foreach (var id in _confAvatarAvailableList.list)
            if (configs.Find<ProtoAvatarItem>(id) is { } avatar)
                found.Add(avatar);
        // OrderBy is stable, so list order survives within each group: offered 3, 5, 7 with 5
        // locked gives 3, 7, 5. Each condition is evaluated once per call.
        return
        [
            .. found
                .Select(a => (avatar: a, unlocked: CheckCondition(a)))
                .OrderBy(p => p.unlocked ? 0 : 1)
                .Select(p => p.avatar),
        ];
    }

    /// <summary>The picture of an avatar or frame; an unknown avatar shows the fallback's, an unknown frame nothing.</summary>
    public bool TryGetAvatarElementPath<T>(uint avatarElementProtoId, out string path)
        where T : ProtoAvatarElement
    {
        // Id 0 skips the lookup, and a prototype with an empty icon is treated like an unknown
        // one.
        if (avatarElementProtoId != 0 && configs.Find<T>(avatarElementProtoId) is { icon.Length: > 0 } element)
        {
            path = element.icon;
            return true;
        }
        // The match on T is exact, so only a call made for ProtoAvatarItem gets the fallback
        // picture; frames drop through to false.
        if (typeof(T) == typeof(ProtoAvatarItem) && _fallbackAvatarProto is { icon.Length: > 0 } fallback)
        {
            path = fallback.icon;
            return true;
        }
        path = "";
        return false;
    }
}
