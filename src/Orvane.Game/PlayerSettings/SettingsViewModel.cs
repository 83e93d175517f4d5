using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Accounts;
using Orvane.Game.Analytics;
using Orvane.Game.Shell;
using Orvane.Game.Sounds;
using Orvane.Game.Support;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.PlayerSettings;

/// <summary>
/// The player's music and sound-effect switches and their master volumes, kept on this device apart from the save and
/// applied to the sound layer; also the settings window's version, player id, support badge and save-progress entry.
/// </summary>
public sealed class SettingsViewModel : IViewModel
{
    public const string SETTINGS_KEY = "settings_key";

    /// <summary>The public id of the development mock profile, which is not worth showing.</summary>
    public const string FakePublicId = "FakePublicId";

    /// <summary>The effects' volume slider moves in tenths, so that each step it takes can be heard.</summary>
    public const int SoundVolumeSteps = 10;

    // A channel switched off shows its slider's fill faded, and its slider rests.
    private static readonly Color ChannelOffTint = new(0.62f, 0.56f, 0.5f, 0.55f);

    // Each step the effects' slider takes plays the buttons' tap at the new volume, as the player sets it.
    private const string SoundVolumeSample = "sounds/common/tap";

    private readonly DataSettings _settings = new();
    private readonly IFactory _factory;
    private readonly ITechSupport? _techSupport;
    private readonly IAnalyticsPlayerProfile? _player;

    public SettingsViewModel(IFactory factory)
    {
        _factory = factory;
        _techSupport = factory.GetIfBound<ITechSupport>();
        if (_techSupport is not null)
        {
            HaveUnreadSupportTickets.Value = _techSupport.NewTicketsAmount > 0;
            _techSupport.OnUpdateUnreadTickets += OnUpdateUnreadTicketsHandler;
        }
        _player = factory.GetIfBound<IAnalyticsPlayerProfile>();
        IsSupportAvailable.Value = _techSupport is TechSupportProxy proxy ? proxy.CanContact : _techSupport is not null;
        MusicOn.Value = _settings.music_on;
        SoundOn.Value = _settings.sound_on;
        MusicVolumeMax.Value = 1f;
        SoundVolumeMax.Value = SoundVolumeSteps;
        ShowVolumes();
    }

    public Property<bool> MusicOn { get; } = new();
    public Property<bool> SoundOn { get; } = new();

    /// <summary>The music's volume slider: from nothing to full, and where it stands.</summary>
    public Property<float> MusicVolumeMin { get; } = new();
    public Property<float> MusicVolumeMax { get; } = new();
    public Property<float> MusicVolume { get; } = new();

    /// <summary>The tint of each slider's fill: plain while its channel plays, faded while it is switched off.</summary>
    public Property<Color> MusicVolumeTint { get; } = new();
    public Property<Color> SoundVolumeTint { get; } = new();

    /// <summary>The effects' volume slider, in steps of a tenth.</summary>
    public Property<int> SoundVolumeMin { get; } = new();
    public Property<int> SoundVolumeMax { get; } = new();
    public Property<int> SoundVolume { get; } = new();
    public Property<string> Version { get; } = new();
    public Property<bool> IsSaveProgressAvailable { get; } = new();
    public Property<bool> HaveUnreadSupportTickets { get; } = new();

    /// <summary>Support can be reached from this build: a support widget or a support page is configured.</summary>
    public Property<bool> IsSupportAvailable { get; } = new();

    /// <summary>A reward for linking an account is still to be had; the sign-in reward service writes it.</summary>
    public Property<bool> IsSaveProgressRewardAvailable { get; } = new();

    public bool IsMusicOn => MusicOn.Value;

    public bool IsSoundOn => SoundOn.Value;

    /// <summary>The player's public id, or empty without a profile.</summary>
    public string PublicId => _player?.PublicID ?? "";

    /// <summary>
    /// Reads the stored switches (both on when none are stored) and applies them. Switches read from a stored record
    /// are not written back, since the store holds them already; none stored, or a record that could not be read, are
    /// written whole.
    /// </summary>
    public void LoadSettings()
    {
        var loaded = new DataSettings();
        var stored = false;
        try
        {
            var present = Prefs.Store.GetString(SETTINGS_KEY, "").Length > 0;
            LocalDataUtils.Load(loaded, SETTINGS_KEY);
            _settings.music_on = loaded.music_on;
            _settings.sound_on = loaded.sound_on;
            _settings.music_volume = ValidVolume(loaded.music_volume);
            _settings.sound_volume = ValidVolume(loaded.sound_volume);
            stored = present;
        }
        catch (Exception e)
        {
            // An unreadable record keeps the switches as they were, and they are written back whole.
            Log.Warn("Settings could not be read: " + e.Message);
        }
        Apply(store: !stored);
    }

    public void ApplySettings() => Apply(store: true);

    private void Apply(bool store)
    {
        var wasMusicOn = MusicOn.Value;
        MusicOn.Value = _settings.music_on;
        SoundOn.Value = _settings.sound_on;
        var version = _factory.GetIfBound<ConfVersion>()?.version ?? "";
        Version.Value = version;
        Version.Value = version + " (" + Settings.VERSION_REV_HASH + ")";
        IsSaveProgressAvailable.Value = CanSaveProgress();
        Sound.ApplySettings(_settings.music_on, _settings.sound_on);
        Sound.ApplyVolumes(_settings.music_volume, _settings.sound_volume);
        ShowVolumes();
        if (store)
            LocalDataUtils.Save(_settings, SETTINGS_KEY);
        if (MusicOn.Value != wasMusicOn)
            EventBus.Fire(new MusicChangedEvent(MusicOn.Value));
    }

    /// <summary>Progress can be saved to an account only where some sign-in provider works on this device.</summary>
    public bool CanSaveProgress() => SignInOffer.CanOffer(_factory);

    [BindableMethod]
    public void ToggleMusic()
    {
        _settings.music_on = !_settings.music_on;
        ApplySettings();
    }

    [BindableMethod]
    public void ToggleSound()
    {
        _settings.sound_on = !_settings.sound_on;
        ApplySettings();
    }

    /// <summary>The music's slider moved to <paramref name="volume"/>: the music follows at once and the volume is kept.</summary>
    [BindableMethod]
    public void SetMusicVolume(float volume)
    {
        volume = ValidVolume(volume);
        if (volume == _settings.music_volume)
            return;
        _settings.music_volume = volume;
        Sound.ApplyVolumes(_settings.music_volume, _settings.sound_volume);
        LocalDataUtils.Save(_settings, SETTINGS_KEY);
        MusicVolume.Value = volume;
    }

    /// <summary>The effects' slider moved to <paramref name="steps"/> tenths; the sample effect plays at the new volume.</summary>
    [BindableMethod]
    public void SetSoundVolume(float steps)
    {
        var volume = ValidVolume(steps / SoundVolumeSteps);
        if (volume == _settings.sound_volume)
            return;
        _settings.sound_volume = volume;
        Sound.ApplyVolumes(_settings.music_volume, _settings.sound_volume);
        LocalDataUtils.Save(_settings, SETTINGS_KEY);
        SoundVolume.Value = (int)MathF.Round(volume * SoundVolumeSteps);
        if (_settings.sound_on && volume > 0)
            Sound.PlayOnceAt(SoundVolumeSample, Vector3.Zero).Forget();
    }

    private void ShowVolumes()
    {
        MusicVolumeTint.Value = _settings.music_on ? Color.White : ChannelOffTint;
        SoundVolumeTint.Value = _settings.sound_on ? Color.White : ChannelOffTint;
        MusicVolume.Value = _settings.music_volume;
        SoundVolume.Value = (int)MathF.Round(_settings.sound_volume * SoundVolumeSteps);
    }

    // A stored volume out of range is held to it, and one that is no number at all reads full.
    private static float ValidVolume(float volume) => float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;

    /// <summary>Puts the full public id on the clipboard, even where the window shows it shortened.</summary>
    [BindableMethod]
    public void CopyPlayerId()
    {
        Orvane.Engine.World.Current?.Clipboard.SetText(PublicId);
    }

    /// <summary>Puts the version line on the clipboard, for a player telling support which build they play.</summary>
    public void CopyVersion() => Orvane.Engine.World.Current?.Clipboard.SetText(Version.Value);

    [BindableMethod]
    public void OnSupport() => _techSupport?.Contact(TechSupportPlacement.SettingsWindow, null);

    /// <summary>Coming back to the game looks for support's answers again: one may have come in meanwhile.</summary>
    [BindableMethod]
    public void OnAppFocus(bool focused)
    {
        if (focused)
            _techSupport?.CheckForUnread();
    }

    /// <summary>
    /// A settings window starting looks for support's answers at once, so its badge is current as it opens; its
    /// first enable comes before the window has handed this model over, so the start is the moment taken.
    /// </summary>
    [BindableMethod]
    public void OnShown(Orvane.UIKit.Callbacks.LifecycleCallback.Events e)
    {
        if (e == Orvane.UIKit.Callbacks.LifecycleCallback.Events.Started)
            _techSupport?.CheckForUnread();
    }

    public void OnUpdateUnreadTicketsHandler(int unreadAmount) => HaveUnreadSupportTickets.Value = unreadAmount > 0;
}
