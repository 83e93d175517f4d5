/*
 * Describes a race against one character: its announcement, currencies, speeches, emotions and
 * rewards. Lists and strings start empty instead of null, so a part with nothing set can still be
 * enumerated.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>A race against a character.</summary>
[Record]
public partial class ProtoActivityFastDerbyPart : ProtoActivityPart
{
    public uint announcement_duration;
    public List<uint> currency = [];
    public List<EnumContext> use_contexts = [];
    public string character = "";
    public uint character_id;
    public List<ConfActivityFastDerbyRewardPrefab> reward_prefabs = [];
    public string lobby_icon_text = "";
    public string completed_event_timer_text = "";
    public List<ConfActivityFastDerbySpeech> speeches = [];
    public List<ConfActivityFastDerbyEmotion> emotions = [];
    /// <summary>
    /// This id and the two after it start at zero when data leaves them out.
    /// </summary>
    public uint announcement_emotion;
    public uint victory_emotion;
    public uint loss_emotion;
    public List<uint> rewards = [];
}
