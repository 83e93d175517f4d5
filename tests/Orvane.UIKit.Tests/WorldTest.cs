/*
 * Gives a test its own world through a HeadlessHost and swaps the static log writer for a list the
 * test can read. The constructor resets the world state, creates the host and then installs the
 * list; Dispose restores the old writer, disposes the host and resets again. The writer belongs to
 * the whole process, so two such tests running at once would take each other's lines.
 */
using Orvane.Core;
using Orvane.Engine;

namespace Orvane.UIKit.Tests;

/// <summary>A headless host whose world is reset before and after each test, with the log collected.</summary>
public abstract class WorldTest : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the writer from before the
    /// swap.
    /// </summary>
    private readonly ILogWriter _log = Log.LogWriter;

    protected WorldTest()
    {
        World.ResetProcessState();
        Host = new HeadlessHost();
        Log.LogWriter = Lines;
        ComponentRegistry.RegisterAssembly(typeof(Orvane.UIKit.Tweens.TweenScenarioPlayer).Assembly);
    }

    protected HeadlessHost Host { get; }

    protected World World => Host.World;

    protected CollectedLog Lines { get; } = new();

    protected Node Live(string name = "Node", Node? parent = null)
    {
        var node = new Node(name, parent);
        if (parent is null)
            node.SetScene(World.ActiveScene);
        return node;
    }

    public void Dispose()
    {
        Log.LogWriter = _log;
        Host.Dispose();
        World.ResetProcessState();
        GC.SuppressFinalize(this);
    }

    /// <summary>Keeps every line written, with its level.</summary>
    protected sealed class CollectedLog : ILogWriter
    {
        public List<string> All { get; } = [];

        public void Debug(string? text) => All.Add("debug " + text);

        /// <summary>
        /// The arguments are dropped: Warn("lost {0}", 3) is kept as "warn lost {0}", so assertions
        /// must match the template.
        /// </summary>
        public void Debug(string? text, params object?[] args) => All.Add("debug " + text);

        public void Info(string? text) => All.Add("info " + text);

        public void Info(string? text, params object?[] args) => All.Add("info " + text);

        public void Warn(string? text) => All.Add("warn " + text);

        public void Warn(string? text, params object?[] args) => All.Add("warn " + text);

        public void Error(string? text) => All.Add("error " + text);

        public void Error(string? text, params object?[] args) => All.Add("error " + text);

        public void Fatal(string? text) => All.Add("fatal " + text);

        public void Exception(Exception e) => All.Add("exception " + e.Message);
    }
}
