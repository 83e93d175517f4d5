/*
 * Exercises DoOnMainThread on a headless host, where queued actions run only when the test steps a
 * frame. One test queues a throwing action between two good ones, the other queues from a foreign
 * thread before the dispatcher has a node in the scene.
 */
using Orvane.Engine;
using Orvane.Game.Payments.Card;

namespace Orvane.Game.Tests.Payments.Backends;

/// <summary>The card form's answers come from its own threads and run on the frame loop.</summary>
public sealed class CardDispatcherTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_failing_answer_is_reported_and_the_answers_behind_it_still_run()
    {
        var ran = new List<int>();
        var reported = new List<Exception>();
        void Hear(Exception e) => reported.Add(e);
        // Unobserved is static, so the handler is removed in the finally block; otherwise it would
        // go on hearing failures of other tests.
        Failures.Unobserved += Hear;
        try
        {
            var dispatcher = DoOnMainThread.Instance;
            dispatcher.Execute(() => ran.Add(1));
            dispatcher.Execute(() => throw new InvalidOperationException("broken answer"));
            dispatcher.Execute(() => ran.Add(3));
            _host.Step();
            Assert.Equal([1, 3], ran);
            Assert.Equal("broken answer", Assert.Single(reported).Message);
        }
        finally
        {
            Failures.Unobserved -= Hear;
        }
    }

    [Fact]
    public void The_form_s_thread_reaching_the_dispatcher_first_builds_nothing_in_the_scene()
    {
        var ran = false;
        var form = new Thread(() => DoOnMainThread.Instance.Execute(() => ran = true));
        form.Start();
        // Join makes sure Execute has returned, so the missing node below is no accident of
        // timing.
        form.Join();
        Assert.Null(_host.World.PersistentScene.Find(DoOnMainThread.NodeName));

        _ = DoOnMainThread.Instance;
        Assert.NotNull(_host.World.PersistentScene.Find(DoOnMainThread.NodeName));
        _host.Step();
        Assert.True(ran);
    }
}
