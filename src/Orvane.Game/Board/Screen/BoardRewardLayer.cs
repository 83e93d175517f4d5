using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Board.ItemInfo;
using Orvane.Game.Board.Items;
using Orvane.Game.Board.Sounds;
using Orvane.Game.Rewards;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Board.Screen;

/// <summary>
/// The board screen's side of the rewards pinned above blocks: a tap on one explains it, and what hits pay out is
/// shown in one reward window, with the board held still until that window closes.
/// </summary>
public sealed class BoardRewardLayer(IFactory factory, UIM2Screen screen, float delayBeforeWindow)
    : IM2RewardLayerProvider
{
    /// <summary>The module, when the board's configuration names a reward layer; none otherwise.</summary>
    public static M2RewardLayerModule? Create(IFactory factory, UIM2Screen screen, M2E board, World world)
    {
        var configs = factory.Get<IConfigs>();
        if (
            board.Conf.reward_layer == 0
            || configs.Find<ConfM2FieldRewardLayer>(board.Conf.reward_layer) is not { } conf
        )
            return null;
        return new M2RewardLayerModule(
            board,
            configs,
            conf,
            new M2BlockViewStateProvider(board, world.Assets.Template),
            new BoardRewardLayer(factory, screen, DefaultDelay)
        );
    }

    public const float DefaultDelay = 0.65f;

    public float DelayBeforeRewardAboveBlockWindow => delayBeforeWindow;

    public void ShowMessage(string text, EnumM2FieldLayer mask, M2Pos pos, float lifetimeSec, int textWidth) =>
        screen.ShowMessage(text, pos);

    public void ShowItemInfo(ProtoM2Item proto)
    {
        if (screen.M2E is { } board)
            UIM2ItemInfoWindow
                .OpenAsync(board.MergeRule, proto, factory, screen.GetFieldItemValueProvider(), null)
                .Forget();
    }

    public void ShowRewardsWindow(
        int delayMs,
        IReadOnlyList<IReadOnlyItemAmount> rewards,
        string title,
        string sound
    ) => ShowAsync(delayMs, new RewardWindowBuilder(factory, rewards).WithTitle(title), sound).Forget();

    private async Task ShowAsync(int delayMs, RewardWindowBuilder builder, string sound)
    {
        // Nothing on the board moves while the rewards are on their way to the window.
        screen.M2E?.LockDrag(new M2Pos(-1, -1), new M2Pos(-1, -1));
        if (await Frames.Delay(delayMs / 1000f, screen.DestroyToken).SuppressCancellation())
            return;
        if (sound.Length > 0)
            factory.Find<IBoardSounds>()?.Play(sound);
        await builder.TryShow(null);
        if (!screen.IsDestroyed)
            screen.M2E?.ResetLockDrag();
    }
}
