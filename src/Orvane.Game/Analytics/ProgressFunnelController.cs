/*
 * Sends an analytics event the first time a player reaches a progress milestone and remembers the
 * step number in the saved game. Single milestones go straight to SendFunnelData; repeatable ones
 * (orders, quests, levels, comic slides) go through SendStepComplete, which picks the next
 * unreported number and ends in the same method. Both rely on _progressed, which Load replaces
 * outright, so Load must come before the first report, or saved steps are sent again.
 */
using Orvane.Core;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Analytics;

/// <summary>A first-time progress milestone of a player.</summary>
public enum EnumProgressFunnelStep
{
    LoadingScreen1 = 1000,
    InitSaves = 1010,
    GDPRWindowShow = 1020,
    GDPRWindowAccept = 1030,
    LoadingScreen2 = 1040,
    DevToDevInitialized = 1050,
    ComixSlide1 = 1060,
    ComixSlide2 = 1070,
    LobbyWindow = 1080,
    LobbyDialog1Start = 1090,
    LobbyDialog1End = 1100,
    M2WindowShow = 1110,
    NotificationWindow1Show = 1120,
    NotificationWindow1Accept = 1130,
    NotificationWindow2Show = 1140,
    NotificationWindow2Accept = 1150,
    Order1Complete = 2000,
    Quest1Complete = 3000,
    Level1Complete = 4000,
}

/// <summary>Reports each first-time milestone of a player once; the reported steps are saved with the game.</summary>
public sealed class ProgressFunnelController(IFactory factory) : IPersistent<DataGame>
{
    /// <summary>
    /// Step numbers are what the save holds, so a renumbered step counts as unreported for players
    /// who already passed it.
    /// </summary>
    private static readonly uint[] OrderSteps = Steps(EnumProgressFunnelStep.Order1Complete, 10);
    private static readonly uint[] QuestSteps = Steps(EnumProgressFunnelStep.Quest1Complete, 25);
    private static readonly uint[] LevelSteps = Steps(EnumProgressFunnelStep.Level1Complete, 7);
    /// <summary>
    /// Yields 1060 and 1070, the same numbers as ComixSlide1 and ComixSlide2.
    /// </summary>
    private static readonly uint[] ComicsSteps = Steps(EnumProgressFunnelStep.ComixSlide1, 2);

    private List<DataProgressFunnel> _progressed = [];
    private Analytic? _analytic;

    public void SendFunnelData(EnumProgressFunnelStep step) => SendFunnelData((uint)step);

    public void SendFunnelData(uint step)
    {
        if (_progressed.Exists(row => row.step == step))
            return;
        _analytic ??= factory.Get<Analytic>();
        var e = _analytic.New<ProgressFunnel>();
        e.device_memory = DeviceMemoryMegabytes();
        e.step = step;
        _analytic.Fire(e);
        // Added after Fire, so a step whose event throws stays unreported and can be tried again.
        _progressed.Add(new DataProgressFunnel { step = step });
    }

    /// <summary>The step was reached once by this player, in this game or one before it.</summary>
    public bool IsReached(uint step) => _progressed.Exists(row => row.step == step);

    public void SendOrderComplete() => SendStepComplete(OrderSteps);

    public void SendQuestComplete() => SendStepComplete(QuestSteps);

    public void SendLevelComplete() => SendStepComplete(LevelSteps);

    public void SendComixSlide() => SendStepComplete(ComicsSteps);

    /// <summary>
    /// Copies the list, so steps added later do not change the loaded data's own list.
    /// </summary>
    public void Load(DataGame dataGame) => _progressed = [.. dataGame.progress_funnel];

    private readonly KeptRows<DataProgressFunnel> _saved = new();

    public void Save(DataGame dataGame)
    {
        _saved.Start().AddRange(_progressed);
        dataGame.progress_funnel = _saved.Take(dataGame.progress_funnel);
    }

    /// <summary>Reports the first step of the list not yet reported: the n-th call reports the n-th step.</summary>
    private void SendStepComplete(uint[] steps)
    {
        // With 2000 and 2010 reported, the next completed order reports 2020. Once the whole list
        // is reported, further calls send nothing.
        foreach (var step in steps)
            if (!_progressed.Exists(row => row.step == step))
            {
                SendFunnelData(step);
                return;
            }
    }

    /// <summary>
    /// Steps lie 10 apart: 25 quests run from 3000 to 3240, which must stay below the levels' 4000.
    /// </summary>
    private static uint[] Steps(EnumProgressFunnelStep first, int count) =>
        [.. Enumerable.Range(0, count).Select(i => (uint)first + (uint)(10 * i))];

    /// <summary>
    /// The memory the garbage collector may use, in whole megabytes rounded down; a configured heap
    /// limit can make it less than the device has.
    /// </summary>
    private static uint DeviceMemoryMegabytes() =>
        (uint)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
}
