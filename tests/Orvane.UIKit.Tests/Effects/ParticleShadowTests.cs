/*
 * Runs a node with a ParticleEmitter and a ParticleAddShadow in a headless host and compares the
 * shadow's emitter with the source one. The world's process state outlives a test instance, so it
 * is reset before the host is made and after it is disposed. CapturedLog swaps the process log
 * writer so that the test can read the error lines.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.UIKit.Effects;

namespace Orvane.UIKit.Tests.Effects;

public class ParticleShadowTests : IDisposable
{
    private readonly HeadlessHost _host;

    public ParticleShadowTests()
    {
        World.ResetProcessState();
        _host = new HeadlessHost(frameSeconds: 0.05);
    }

    public void Dispose()
    {
        _host.Dispose();
        World.ResetProcessState();
    }

    /// <summary>Routes the process log into a list for the life of a test.</summary>
    private sealed class CapturedLog : ILogConsole, IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so this holds the old writer before
        /// it is replaced; Dispose puts it back.
        /// </summary>
        private readonly ILogWriter _previous = Log.LogWriter;
        private readonly List<(LogLevel Level, string Line)> _lines = [];

        public CapturedLog() => Log.LogWriter = new ConsoleLogWriter(this);

        public IEnumerable<string> Lines(LogLevel level) => _lines.Where(l => l.Level == level).Select(l => l.Line);

        public void Write(LogLevel level, string line) => _lines.Add((level, line));

        public void Dispose() => Log.LogWriter = _previous;
    }

    [Fact]
    public void A_particle_effect_gets_a_darker_copy_behind_it_with_the_same_particles()
    {
        using var log = new CapturedLog();
        var effect = new Node("sparks");
        var emitter = effect.AddComponent<ParticleEmitter>();
        emitter.SortingOrder = 5;
        var shadow = effect.AddComponent<ParticleAddShadow>();
        // This extra child is what makes the shadow log its error, which must name the node and
        // appear once.
        new Node("stray", effect);
        _host.Scene.Add(effect);
        _host.Step(2);

        var copy = shadow.ShadowEmitter!;
        Assert.Null(copy.Node.GetComponent<ParticleAddShadow>());
        Assert.Same(effect, copy.Node.Parent);
        Assert.Equal(shadow.shadow_color, copy.StartColor);
        // One below the source's 5, so the copy is drawn behind it.
        Assert.Equal(4, copy.SortingOrder);
        Assert.Equal(emitter.Seed, copy.Seed);
        Assert.True(copy.IsEmitting && emitter.IsEmitting);
        Assert.Equal(emitter.ParticleCount, copy.ParticleCount);
        Assert.Single(log.Lines(LogLevel.Error), l => l.Contains("sparks") && l.Contains("HAS CHILDS!!!"));

        effect.SetActive(false);
        Assert.Equal(emitter.Seed, copy.Seed);
    }
}
