using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Profile;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Bindings;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tooltips;
using Orvane.UIKit.Views;

namespace Orvane.Game.Activities.RoyalLeague;

/// <summary>A row that shows a player: the profile, the points and the place.</summary>
public interface IPlayerInfoPlate
{
    Property<PlayerProfile?> Profile { get; }

    Property<bool> IsYours { get; }

    Property<bool> HideYours { get; }
}

/// <summary>A row of a ranking: its place, points and the rewards of the place.</summary>
public interface IParticipantInfo
{
    Property<int> Place { get; }

    Property<string> Points { get; }

    Property<bool> HasRewards { get; }

    Property<List<IReadOnlyItemAmount>?> Rewards { get; }

    Property<INewTooltipContent?> TooltipContent { get; }
}

/// <summary>One row of the league standings as every league window shows it.</summary>
public sealed class RoyalLeaguePlayerInfoViewModel : IViewModel, IPlayerInfoPlate, IParticipantInfo
{
    /// <summary>A row of a place; without an entry the place stands empty.</summary>
    public RoyalLeaguePlayerInfoViewModel(
        int place,
        RoyalLeaguePlayer? player,
        List<IReadOnlyItemAmount>? rewards,
        bool isYours,
        bool hideYours
    )
    {
        Place.Value = place;
        Player = player;
        if (player is not null)
        {
            Profile.Value = player.Profile;
            Points.Value = player.Points.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        IsYours.Value = isYours;
        HideYours.Value = hideYours;
        HasRewards.Value = rewards is { Count: > 0 };
        Rewards.Value = rewards;
        TooltipContent.Value = new RewardsTooltipContent(null, rewards);
    }

    /// <summary>The entry the row shows, or none for an empty place.</summary>
    public RoyalLeaguePlayer? Player { get; }

    public Property<PlayerProfile?> Profile { get; } = new();

    public Property<bool> IsYours { get; } = new();

    public Property<bool> HideYours { get; } = new();

    public Property<int> Place { get; } = new();

    public Property<string> Points { get; } = new();

    public Property<bool> HasRewards { get; } = new();

    public Property<List<IReadOnlyItemAmount>?> Rewards { get; } = new();

    public Property<INewTooltipContent?> TooltipContent { get; } = new();
}

/// <summary>The holder through which a row's template binds its row.</summary>
public sealed class RoyalLeaguePlayerInfoModelHolder : ModelHolder<RoyalLeaguePlayerInfoViewModel>;

/// <summary>Hands a bound row to the row holder it names; its container shows only while the row has a player.</summary>
public sealed class RoyalLeaguePlayerInfoValue : ValueViewBase<RoyalLeaguePlayerInfoViewModel?>
{
    public RoyalLeaguePlayerInfoModelHolder? _playerInfoModelHolder;
    public Node? _playerContainer;

    public override void OnValueChanged(RoyalLeaguePlayerInfoViewModel? value)
    {
        _playerContainer?.SetActive(value?.Profile.Value is not null);
        if (value is not null)
            _playerInfoModelHolder?.SetViewModel(value, false);
    }
}

/// <summary>Splits a bound reward list into its first two rewards; a row shows at most two.</summary>
public sealed class RoyalLeagueRewardsDivider : ModelHolder<RoyalLeagueRewardsDivider>, IViewModel
{
    public BindingParameters BindingParameters = new(false, typeof(List<IReadOnlyItemAmount>));

    [NotCopied]
    private PropertyBinding<List<IReadOnlyItemAmount>?>? _binding;

    public BindingParameters Bind
    {
        get => BindingParameters;
        set => BindingParameters = value;
    }

    public Property<List<IReadOnlyItemAmount>?> FirstReward { get; } = new();

    public Property<List<IReadOnlyItemAmount>?> SecondReward { get; } = new();

    public Property<bool> SingleReward { get; } = new();

    protected override void OnCreated()
    {
        _binding = new PropertyBinding<List<IReadOnlyItemAmount>?>(BindingParameters, BindingSource.Of(this));
        _binding.OnValueChanged += OnRewards;
        _binding.Start(this);
        SetViewModel(this, false);
    }

    protected override void OnDestroyed()
    {
        if (_binding is null)
            return;
        _binding.OnValueChanged -= OnRewards;
        _binding.Dispose();
    }

    public void OnRewards(List<IReadOnlyItemAmount>? rewards)
    {
        if (rewards is not { Count: > 0 })
            return;
        FirstReward.Value = [rewards[0]];
        SingleReward.Value = rewards.Count == 1;
        if (!SingleReward.Value)
            SecondReward.Value = [rewards[1]];
    }
}

/// <summary>Splits a bound list of three rows into the three places; places past the list keep their rows.</summary>
public sealed class RoyalLeagueWinnersModelHolder : ModelHolder<RoyalLeagueWinnersModelHolder>, IViewModel
{
    public BindingParameters BindingParameters = new(false, typeof(List<RoyalLeaguePlayerInfoViewModel>));

    [NotCopied]
    private PropertyBinding<List<RoyalLeaguePlayerInfoViewModel>?>? _binding;

    public BindingParameters Bind
    {
        get => BindingParameters;
        set => BindingParameters = value;
    }

    public Property<RoyalLeaguePlayerInfoViewModel?> FirstPlace { get; } = new();

    public Property<RoyalLeaguePlayerInfoViewModel?> SecondPlace { get; } = new();

    public Property<RoyalLeaguePlayerInfoViewModel?> ThirdPlace { get; } = new();

    protected override void OnCreated()
    {
        _binding = new PropertyBinding<List<RoyalLeaguePlayerInfoViewModel>?>(
            BindingParameters,
            BindingSource.Of(this)
        );
        _binding.OnValueChanged += OnRows;
        _binding.Start(this);
        SetViewModel(this, false);
    }

    protected override void OnDestroyed()
    {
        if (_binding is null)
            return;
        _binding.OnValueChanged -= OnRows;
        _binding.Dispose();
    }

    public void OnRows(List<RoyalLeaguePlayerInfoViewModel>? rows)
    {
        if (rows is not { Count: > 0 })
            return;
        FirstPlace.Value = rows[0];
        if (rows.Count >= 2)
            SecondPlace.Value = rows[1];
        if (rows.Count >= 3)
            ThirdPlace.Value = rows[2];
    }
}

/// <summary>Marks the winners part of the leaderboard's template.</summary>
public sealed class RoyalLeagueLeaderboardWinners : Component;

/// <summary>A button that opens the profile window of the bound player.</summary>
public sealed class UIProfileScreenOpener : ValueViewBase<PlayerProfile?>, IInjectionTarget
{
    [Inject, NotCopied]
    private IFactory? _factory = null;

    [NotCopied]
    private PlayerProfile? _playerProfile;

    [NotCopied]
    private Button? _button;

    protected override void OnCreated()
    {
        base.OnCreated();
        _button = Node.GetComponent<Button>();
        if (_button is not null)
            _button.Clicked += OnClick;
    }

    protected override void Release()
    {
        if (_button is not null)
            _button.Clicked -= OnClick;
        base.Release();
    }

    public override void OnValueChanged(PlayerProfile? value) => _playerProfile = value;

    private void OnClick()
    {
        if (_playerProfile is { } profile && _factory is { } factory)
            UIWindowExtensions.ShowPlayerProfileWindowAsync(factory, profile).Forget();
    }
}

/// <summary>The picture of what a place pays first.</summary>
[HeldBy("RoyalLeaguePrizeIconHolder")]
public sealed class RoyalLeaguePrizeIcon(string path) : IViewModel
{
    public Property<string> Path { get; } = new() { Value = path };
}

/// <summary>
/// Turns a row's bound rewards into the picture of the first of them for the holder beside it, so that a place
/// paying energy shows energy and not the winners' gems.
/// </summary>
public sealed class RoyalLeaguePrizeIconView : ValueViewBase<List<IReadOnlyItemAmount>?>, IInjectionTarget
{
    // Copied with the row, as the list's rows are copies of one injected row.
    [Inject]
    private IConfigs? _configs = null;

    [NotCopied]
    private RoyalLeaguePrizeIconHolder? _holder;

    protected override void OnCreated()
    {
        _holder = Node.GetComponent<RoyalLeaguePrizeIconHolder>();
        base.OnCreated();
    }

    public override void OnValueChanged(List<IReadOnlyItemAmount>? rewards) =>
        _holder?.SetViewModel(new RoyalLeaguePrizeIcon(IconOf(_configs, rewards)), false);

    public void FinishInjection() => OnValueChanged(_binding?.Value);

    /// <summary>The icon of the first reward whose record has one; empty when none has.</summary>
    public static string IconOf(IConfigs? configs, IReadOnlyList<IReadOnlyItemAmount>? rewards)
    {
        if (configs is null || rewards is null)
            return "";
        foreach (var reward in rewards)
            if (
                configs.Find<ConfBase>(reward.ProtoId) is IIconHolder holder
                && holder.GetIcon() is { Length: > 0 } icon
            )
                return icon;
        return "";
    }
}
