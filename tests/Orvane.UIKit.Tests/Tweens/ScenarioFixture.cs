using Orvane.Core;
using Orvane.Engine;
using Orvane.UIKit.Tweens;
using Orvane.UIKit.Widgets;

namespace Orvane.UIKit.Tests.Tweens;

/// <summary>Builds players and scenarios in code, as templates would, on a live node.</summary>
public abstract class ScenarioFixture : WorldTest
{
    protected static ScenarioTrack Track(
        EnumTrackType type,
        float from = 0,
        float to = 0,
        float duration = 1,
        float delay = 0
    ) =>
        new()
        {
            type = type,
            floatStart = from,
            floatEnd = to,
            duration = duration,
            delay = delay,
        };

    protected static Scenario Scenario(string name, Node target, params ScenarioTrack[] tracks) =>
        new() { name = name, items = [new ScenarioItem { target = target, tracks = [.. tracks] }] };

    /// <summary>A live player holding the scenarios, with the given services injected before it goes live.</summary>
    protected TweenScenarioPlayer Player(Node node, params Scenario[] scenarios) => Player(node, null, scenarios);

    protected TweenScenarioPlayer Player(Node node, Action<Factory>? bind, params Scenario[] scenarios)
    {
        var player = node.AddComponent<TweenScenarioPlayer>();
        player.scenarios.AddRange(scenarios);
        if (bind is not null)
        {
            var factory = new Factory();
            bind(factory);
            factory.Inject(player, []);
        }
        if (node.Scene is null && node.Parent is null)
            node.SetScene(World.ActiveScene);
        return player;
    }

    /// <summary>Steps whole frames for at least this many seconds.</summary>
    protected void Run(double seconds) => Host.StepSeconds(seconds);

    /// <summary>Answers "window root" for one node and counts the input blocks it hands out.</summary>
    protected sealed class FakeWindows(Node root) : IScenarioWindowHost
    {
        public int Held { get; private set; }

        public bool IsWindowRoot(Node node) => node == root;

        public IDisposable BlockInput()
        {
            Held++;
            return new Release(this);
        }

        private sealed class Release(FakeWindows owner) : IDisposable
        {
            private bool _done;

            public void Dispose()
            {
                if (!_done)
                    owner.Held--;
                _done = true;
            }
        }
    }

    /// <summary>Notes every sound played and stopped.</summary>
    protected sealed class FakeSounds : ISoundProvider
    {
        public List<string> Played { get; } = [];

        public List<string> Stopped { get; } = [];

        public void PlayOnceAt(SoundClip clip, System.Numerics.Vector3 position) => Played.Add(clip.Name);

        public void Stop(SoundClip clip) => Stopped.Add(clip.Name);
    }
}
