using Orvane.Core;
using Orvane.Engine;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Activities.SeasonPass;

/// <summary>A reward cell of a stage row.</summary>
public sealed class RewardModelHolder : ModelHolder<RewardViewModel>;
