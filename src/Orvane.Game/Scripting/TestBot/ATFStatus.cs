using System.Text.Json;
using System.Text.Json.Serialization;

namespace Orvane.Game.Scripting.TestBot;

/// <summary>What an entry of the status log is: the bot itself writes messages, exceptions and the end of a run.</summary>
public enum ATFCode
{
    Message = 0,
    Exception = 1,
    Warning = 2,
    Raw = 3,
    Done = 128,
}

/// <summary>Something that hears the test scripts' messages: the running test bot.</summary>
public interface ITestBot
{
    void Post(ATFCode code, string message);

    /// <summary>A failed check of the test script: reported as an exception entry, then the run ends.</summary>
    void Fail(string message);
}

/// <summary>What the harness asks the bot to run: a script module, a function path inside it and its arguments.</summary>
public sealed class ATFCmd
{
    public const string FileName = "atf_cmd.js";

    [JsonPropertyName("module")]
    public string module { get; set; } = "";

    [JsonPropertyName("func")]
    public string func { get; set; } = "";

    [JsonPropertyName("args")]
    public List<string> args { get; set; } = [];

    /// <summary>The command file in the player's data folder (named .js, holding JSON).</summary>
    public static string FilePath => Path.Combine(Orvane.Core.Platform.PersistentDataPath, FileName);

    /// <summary>The command in the file, or null when there is none; a file that is not a command is an error.</summary>
    public static ATFCmd? TryLoad() => TryLoad(FilePath);

    public static ATFCmd? TryLoad(string path)
    {
        if (!File.Exists(path))
            return null;
        ATFCmd? cmd;
        try
        {
            cmd = JsonSerializer.Deserialize(File.ReadAllText(path), ATFJson.Default.ATFCmd);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"The test command {path} is not a command: {e.Message}", e);
        }
        if (cmd is null || string.IsNullOrEmpty(cmd.module) || string.IsNullOrEmpty(cmd.func))
            throw new InvalidDataException($"The test command {path} names no module and function");
        cmd.args ??= [];
        return cmd;
    }

    public override string ToString() => $"{module}:{func}({string.Join(", ", args)})";
}

/// <summary>One line of the status log.</summary>
public readonly record struct ATFStatusEntry(
    [property: JsonPropertyName("id")] int id,
    [property: JsonPropertyName("time")] float time,
    [property: JsonPropertyName("error")] int error,
    [property: JsonPropertyName("message")] string message
);

/// <summary>The status log the harness reads back, oldest entry first, never longer than <see cref="MaxEntries"/>.</summary>
public sealed class ATFStatus
{
    public const int MaxEntries = 300;

    [JsonPropertyName("entries")]
    public List<ATFStatusEntry> entries { get; set; } = [];

    public void Add(ATFStatusEntry entry)
    {
        entries.Add(entry);
        if (entries.Count > MaxEntries)
            entries.RemoveRange(0, entries.Count - MaxEntries);
    }

    public string ToJson() => JsonSerializer.Serialize(this, ATFJson.Default.ATFStatus);

    public static ATFStatus FromJson(string json) =>
        JsonSerializer.Deserialize(json, ATFJson.Default.ATFStatus) ?? new ATFStatus();
}

[JsonSerializable(typeof(ATFCmd))]
[JsonSerializable(typeof(ATFStatus))]
internal sealed partial class ATFJson : JsonSerializerContext;
