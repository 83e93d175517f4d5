/*
 * Turns each YAML description under the sounds folder into a WAV file and a small JSON file giving
 * its name and length. Run visits the files in a fixed order, and Build takes each through
 * reading, Check, Synth and WavFile. Check must pass before synthesis, because Synth ignores
 * whether a note or chord could be parsed. Finished sounds are added to context.Sounds, which
 * later checks of asset names can read.
 */
using Orvane.ContentBuild.Diagnostics;
using YamlDotNet.Serialization;
using YamlDotNet.Serialization.NamingConventions;

namespace Orvane.ContentBuild.Sounds;

/// <summary>Synthesises every description under content/sounds into a WAV file of the same name.</summary>
public sealed class SoundStep : IContentStep
{
    private static readonly IDeserializer Reader = new DeserializerBuilder()
        .WithNamingConvention(UnderscoredNamingConvention.Instance)
        .Build();

    public string Name => "sounds";

    public void Run(BuildContext context)
    {
        var sources = context.Source("sounds");
        if (!Directory.Exists(sources))
            return;
        context.FreshOutput("sounds");
        foreach (
            var file in Directory.GetFiles(sources, "*.yaml", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
        )
            context.Guard(file, () => Build(context, sources, file));
    }

    private static void Build(BuildContext context, string sources, string file)
    {
        // For "ui/click.yaml" below the sources folder the id is "ui/click". Forward slashes on
        // every platform keep the name, and the seed made from it, the same everywhere.
        var id = Path.ChangeExtension(Path.GetRelativePath(sources, file), null).Replace('\\', '/');
        var text = File.ReadAllText(file);
        // An empty file deserialises to null and so becomes the default sound: one C5 on the sine
        // voice.
        var sound = Reader.Deserialize<SoundDescription>(text) ?? new SoundDescription();
        var display = context.Display(file);
        Check(sound, text, display);
        var seed = StableSeed(id);
        var samples = sound.Music is { } music ? Synth.Music(music, seed) : Synth.Effect(sound, seed);
        var output = context.Output("sounds", id + ".wav");
        // An id can contain folders, which must exist before the file is created.
        Directory.CreateDirectory(Path.GetDirectoryName(output)!);
        WavFile.Write(output, samples, Synth.SampleRate);
        WriteDescription(
            Path.ChangeExtension(output, ".sound.json"),
            "sounds/" + id,
            samples.Length / (float)Synth.SampleRate
        );
        // Added last, so a sound whose check, synthesis or writing threw never counts as made.
        context.Sounds.Add("sounds/" + id);
    }

    /// <summary>The sound's entry for the asset store: its name and its length in seconds.</summary>
    private static void WriteDescription(string path, string name, float length)
    {
        using var file = File.Create(path);
        using var json = new System.Text.Json.Utf8JsonWriter(
            file,
            new System.Text.Json.JsonWriterOptions { Indented = true }
        );
        json.WriteStartObject();
        json.WriteString("name", name);
        // Rounding hides the extra sample an effect's buffer carries: 4411 samples at 22050 a
        // second are 0.20005 s, written as 0.2.
        json.WriteNumber("length", Math.Round(length, 4));
        json.WriteEndObject();
    }

    /// <summary>Checks voices, notes and chords, pointing at the line of the first bad word.</summary>
    public static void Check(SoundDescription sound, string text, string display)
    {
        // Music takes over the whole description, so the branch returns without looking at the
        // effect's own voice, notes or length.
        if (sound.Music is { } music)
        {
            CheckVoice(music.Voice, text, display);
            if (music.Chords.Count == 0)
                throw new ContentException(
                    display,
                    1,
                    "the music has no chords",
                    "give one chord for each bar: [C, Am, F, G]"
                );
            // The loop body throws, so it runs at most once, for the first chord that does not
            // parse.
            foreach (var chord in music.Chords.Where(c => !Pitch.TryChord(c, out _)))
                throw Bad(text, chord, display, $"'{chord}' is not a chord", "write C, Am, G7, Fmaj7, Dm7, Csus4 ...");
            // MelodyTokens is the same splitter the synthesiser uses, so both see the same words;
            // it has already dropped the "|" marks.
            foreach (
                var note in Synth
                    .MelodyTokens(music.Melody)
                    .Where(t => t is not ("-" or ".") && !Pitch.TryNote(t, out _))
            )
                throw Bad(
                    text,
                    note,
                    display,
                    $"'{note}' is not a note",
                    "write C5, F#4, Bb3, '-' to hold or '.' for a rest"
                );
            // At four beats a bar these limits give bars from 8 seconds (tempo 30) down to 1
            // second (tempo 240).
            if (music.Tempo is < 30 or > 240)
                throw Bad(text, "tempo", display, "the tempo must lie between 30 and 240 beats a minute");
            return;
        }
        CheckVoice(sound.Voice, text, display);
        if (sound.Notes.Count == 0)
            throw Bad(text, "notes", display, "the sound has no notes");
        foreach (var note in sound.Notes.Where(n => !Pitch.TryNote(n, out _)))
            throw Bad(text, note, display, $"'{note}' is not a note", "write C5, F#4 or Bb3");
        // Zero is refused and exactly 10 is accepted.
        if (sound.Length is <= 0 or > 10)
            throw Bad(text, "length", display, "the length must lie between 0 and 10 seconds");
    }

    private static void CheckVoice(string voice, string text, string display)
    {
        if (!Voice.Names.Contains(voice))
            throw Bad(text, voice, display, $"unknown voice '{voice}'", $"voices are {string.Join(", ", Voice.Names)}");
    }

    private static ContentException Bad(string text, string word, string display, string message, string? hint = null)
    {
        // The line is that of the word's first appearance in the raw text, or 1 when the text does
        // not contain it, as with a value left at its default.
        var at = text.IndexOf(word, StringComparison.Ordinal);
        return new ContentException(display, at < 0 ? 1 : TextPosition.LineOf(text, at), message, hint);
    }

    // The same description always gives the same file, so rebuilding changes nothing.
    private static int StableSeed(string id) => id.Aggregate(17, (hash, c) => unchecked(hash * 31 + c));
}
