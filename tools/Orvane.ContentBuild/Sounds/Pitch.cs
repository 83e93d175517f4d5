using System.Text.RegularExpressions;

namespace Orvane.ContentBuild.Sounds;

/// <summary>Note and chord names as musicians write them (C4, F#5, Am, G7), turned into frequencies.</summary>
public static partial class Pitch
{
    private static readonly Dictionary<char, int> Steps = new()
    {
        ['C'] = 0,
        ['D'] = 2,
        ['E'] = 4,
        ['F'] = 5,
        ['G'] = 7,
        ['A'] = 9,
        ['B'] = 11,
    };

    /// <summary>The frequency of a note such as "A4" (440 Hz) or "Eb5".</summary>
    public static bool TryNote(string text, out float frequency)
    {
        frequency = 0;
        var match = NoteRegex().Match(text);
        if (!match.Success)
            return false;
        var midi = Semitone(match.Groups["name"].Value) + 12 * (int.Parse(match.Groups["octave"].Value) + 1);
        frequency = Frequency(midi);
        return true;
    }

    /// <summary>The notes of a chord such as "Am" or "G7" around the fourth octave, as MIDI numbers, root first.</summary>
    public static bool TryChord(string text, out int[] notes)
    {
        notes = [];
        var match = ChordRegex().Match(text);
        if (!match.Success)
            return false;
        var root = 48 + Semitone(match.Groups["name"].Value);
        int[] shape = match.Groups["kind"].Value switch
        {
            "" => [0, 4, 7],
            "m" => [0, 3, 7],
            "7" => [0, 4, 7, 10],
            "m7" => [0, 3, 7, 10],
            "maj7" => [0, 4, 7, 11],
            "sus2" => [0, 2, 7],
            "sus4" => [0, 5, 7],
            _ => [],
        };
        notes = shape.Select(s => root + s).ToArray();
        return notes.Length > 0;
    }

    public static float Frequency(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    private static int Semitone(string name)
    {
        var step = Steps[name[0]];
        foreach (var accidental in name[1..])
            step += accidental == '#' ? 1 : -1;
        return step;
    }

    [GeneratedRegex("^(?<name>[A-G][#b]?)(?<octave>[0-8])$")]
    private static partial Regex NoteRegex();

    [GeneratedRegex("^(?<name>[A-G][#b]?)(?<kind>m|7|m7|maj7|sus2|sus4|)$")]
    private static partial Regex ChordRegex();
}
