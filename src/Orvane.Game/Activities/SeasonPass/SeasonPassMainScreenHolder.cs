using Orvane.Core;
using Orvane.Engine;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities.SeasonPass;

/// <summary>The season part as the model of the main window's live values: the bar, the bank, the badge.</summary>
public sealed class SeasonPassMainScreenHolder : ModelHolder<ActivitySeasonPass>;
