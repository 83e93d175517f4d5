namespace Orvane.Engine;

/// <summary>Plays sounds for the game; a host without a sound device plays nothing, which is not an error.</summary>
public interface IAudioOutput
{
    /// <summary>
    /// Plays a clip once; <paramref name="delay"/> in seconds. A sound that <paramref name="ignoresListener"/> plays at
    /// its own volume whatever the <see cref="ListenerVolume"/>; every sound follows its channel's master volume.
    /// Answers a handle for stopping, or 0 when silent.
    /// </summary>
    int Play(
        SoundClip clip,
        float volume = 1f,
        bool loop = false,
        float delay = 0f,
        bool ignoresListener = false,
        AudioChannel channel = AudioChannel.Effects
    );

    void Stop(int handle);

    bool IsPlaying(int handle);

    /// <summary>Changes the volume of a playing sound, for fades; an output that cannot do so ignores it.</summary>
    void SetVolume(int handle, float volume) { }

    /// <summary>Plays background music, replacing any; null stops it. The music stream ignores the listener.</summary>
    void PlayMusic(SoundClip? clip, float volume = 1f);

    /// <summary>
    /// How loud the listener hears, from 0 to 1: it scales every sound played through <see cref="Play"/> except those
    /// that ignore the listener, and leaves the music stream alone.
    /// </summary>
    float ListenerVolume { get; set; }

    /// <summary>
    /// The player's master volume of a channel, from 0 to 1 (1 until set): it scales every sound of the channel at
    /// once, those already playing too, and the music stream belongs to the music channel.
    /// </summary>
    float GetChannelVolume(AudioChannel channel);

    void SetChannelVolume(AudioChannel channel, float volume);
}

/// <summary>Shows system dialogs that still work when the game's own UI does not.</summary>
public interface ISystemDialog
{
    /// <summary>Shows a message with one button; completes when it is closed.</summary>
    Task ShowAsync(string title, string message, string ok);

    /// <summary>Shows a question with two buttons; answers true for the first.</summary>
    Task<bool> AskAsync(string title, string message, string yes, string no);

    /// <summary>Shows or hides a "busy" indicator.</summary>
    void SetBusy(bool busy);
}

/// <summary>Reads and writes the system clipboard's text.</summary>
public interface IClipboard
{
    string GetText();

    void SetText(string text);
}

/// <summary>Opens a web address in the system's browser.</summary>
public interface IUrlOpener
{
    /// <summary>
    /// Answers false when no browser could be asked; the caller says so to the player, or in the log where the player
    /// is told nothing.
    /// </summary>
    bool Open(string url);
}

/// <summary>Tells whether the network can be reached at all; a "yes" promises nothing about any one server.</summary>
public interface IReachability
{
    bool IsReachable { get; }
}

/// <summary>Saves what the window shows; a host without pixels says so.</summary>
public interface IScreenCapture
{
    /// <summary>Saves the next drawn frame as a PNG file; completes once it is written.</summary>
    Task CaptureNextFrame(string path);
}
