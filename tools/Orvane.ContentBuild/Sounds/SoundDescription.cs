namespace Orvane.ContentBuild.Sounds;

/// <summary>A short sound as written in content/sounds: a voice playing a few notes one after another.</summary>
public sealed class SoundDescription
{
    /// <summary>sine, triangle, square, noise, pluck, bell or pop.</summary>
    public string Voice { get; set; } = "sine";

    public List<string> Notes { get; set; } = ["C5"];

    /// <summary>Seconds between the starts of two notes.</summary>
    public float Step { get; set; } = 0.08f;

    /// <summary>Seconds each note sounds.</summary>
    public float Length { get; set; } = 0.2f;

    public float Volume { get; set; } = 0.6f;

    /// <summary>Semitones each note glides by while it sounds; negative falls.</summary>
    public float Slide { get; set; }

    /// <summary>A piece of music that loops; when set, the fields above are unused.</summary>
    public MusicDescription? Music { get; set; }
}

/// <summary>A gentle loop: one chord a bar under a pad and a bass, with a melody line on top.</summary>
public sealed class MusicDescription
{
    public float Tempo { get; set; } = 84;

    public List<string> Chords { get; set; } = [];

    /// <summary>Eighth notes, eight a bar: a note name, "-" to hold the last one, "." for silence; "|" is ignored.</summary>
    public string Melody { get; set; } = "";

    public string Voice { get; set; } = "bell";

    public float Volume { get; set; } = 0.5f;
}
