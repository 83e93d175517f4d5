/*
 * Fills the texts of the window shown when the story has no further content yet. The three
 * managers and text records are injected before OnStarted calls Fill, which first writes the
 * general wording and then, if the lock manager has a scheduled location, overwrites it with that
 * location's name and opening date. The bound properties carry the result to the view.
 */
using System.Globalization;
using Orvane.Core;
using Orvane.Game.Quests;
using Orvane.Game.Quests.Locations;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Story.Chapters;

/// <summary>
/// The window that tells the player the next part of the story is still being built, naming the coming location and
/// its opening date when the schedule knows them.
/// </summary>
public sealed class UILocationDevelopment : ModelHolder<UILocationDevelopment>, IViewModel, IInjectionTarget
{
    /// <summary>Dates are shown at this fixed offset from UTC, whatever the device's zone.</summary>
    public static readonly TimeSpan DateOffset = TimeSpan.FromHours(3);

    [Inject]
    private ConfUILocationDevelopmentLocalization _confLocalization = null!;

    [Inject]
    private QuestsManager _questsManager = null!;

    [Inject]
    private QuestsGroupLockManager _questsGroupLockManager = null!;

    public Property<string> TextTitle { get; } = new();
    public Property<string> TextDescription { get; } = new();
    public Property<string> TextBtn { get; } = new();
    public Property<string> TextLocation { get; } = new();
    public Property<bool> HasOpeningDate { get; } = new();

    public void BeforeInjection() { }

    public void FinishInjection() { }

    protected override void OnStarted() => Fill();

    public void Fill()
    {
        TextDescription.Value = _confLocalization.description;
        TextBtn.Value = _confLocalization.btn;
        TextLocation.Value = "";
        if (_questsGroupLockManager.GetNextScheduledLocation() is { } next)
        {
            // A location without a known title gets the default name, so the line is never built
            // around a null.
            var name = _questsManager.GetLocationTitle((int)next.location_num)
                ?? _confLocalization.default_location_name;
            var date = FormatDate(next.available_since, _confLocalization.date_format, _confLocalization.date_culture);
            TextLocation.Value = string.Format(CultureInfo.InvariantCulture, _confLocalization.location_name, name);
            TextDescription.Value = string.Format(
                CultureInfo.InvariantCulture,
                _confLocalization.location_open_text,
                date
            );
            HasOpeningDate.Value = true;
        }
        // Chosen after the schedule lookup, because the title depends on whether an opening date
        // was found.
        TextTitle.Value = HasOpeningDate.Value ? _confLocalization.title_location_open_state : _confLocalization.title;
        SetViewModel(this, false);
    }

    /// <summary>
    /// Shifts the moment to the fixed offset before formatting, so the day can differ from the UTC
    /// one: 75600 is 21:00 UTC and prints as 00:00 of the next day. Seconds beyond DateTimeOffset's
    /// range throw.
    /// </summary>
    public static string FormatDate(long unixSeconds, string format, string culture) =>
        DateTimeOffset
            .FromUnixTimeSeconds(unixSeconds)
            .ToOffset(DateOffset)
            .ToString(format, CultureInfo.GetCultureInfo(culture));
}
