using Orvane.Core;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Sounds;

/// <summary>The player's music and sound-effect switches, kept on this device apart from the save and applied to the sound manager.</summary>
public sealed class SoundSettings
{
    public const string PrefKey = "settings_key";

    private DataSettings _settings = new();

    public bool MusicOn => _settings.music_on;

    public bool SoundOn => _settings.sound_on;

    /// <summary>Raised with the new value when music is switched on or off.</summary>
    public event Action<bool>? MusicChanged;

    /// <summary>Reads the stored switches (both on when none are stored) and applies them.</summary>
    public void Load()
    {
        var loaded = new DataSettings();
        try
        {
            LocalDataUtils.Load(loaded, PrefKey);
            _settings = loaded;
        }
        catch (Exception e)
        {
            // An unreadable record keeps the switches as they were; the next apply writes them back whole.
            Log.Warn("Sound settings could not be read: " + e.Message);
        }
        Apply();
    }

    public void ToggleMusic()
    {
        _settings.music_on = !_settings.music_on;
        Apply();
    }

    public void ToggleSound()
    {
        _settings.sound_on = !_settings.sound_on;
        Apply();
    }

    private void Apply()
    {
        var wasMusicOn = Sound.MusicEnabled;
        Sound.ApplySettings(_settings.music_on, _settings.sound_on);
        LocalDataUtils.Save(_settings, PrefKey);
        if (wasMusicOn != _settings.music_on)
            MusicChanged?.Invoke(_settings.music_on);
    }
}
