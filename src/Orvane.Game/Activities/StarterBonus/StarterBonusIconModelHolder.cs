using System.Globalization;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Activities.Windows;
using Orvane.Game.Rewards;
using Orvane.Game.Windows;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tweens;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Activities.StarterBonus;

/// <summary>Binds the starter bonus's home-screen icon to its template.</summary>
public sealed class StarterBonusIconModelHolder : ModelHolder<StarterBonusMainMenuIcon>;
