using Orvane.Script;

namespace Orvane.ScriptCompiler.Tests;

public class ScriptErrorTests
{
    const string Source = """
        func int pick(int i) {
            []int xs = [1, 2];
            return xs[i];
        }
        func int outer(int i) {
            return pick(i) + 1;
        }
        coro func void slow() { wait(5); }
        """;

    [Fact]
    public void A_script_error_gives_the_script_stack_and_leaves_the_vm_usable()
    {
        var run = new ScriptRun(Source);
        var error = Assert.Throws<VM.Error>(() => run.Call("outer", 5));
        Assert.Equal(["pick", "outer"], error.trace.Select(t => t.func).ToArray());
        Assert.Equal([3, 6], error.trace.Select(t => t.line).ToArray());
        Assert.All(error.trace, t => Assert.Equal("main.trelk", t.file));
        Assert.Equal(3, run.Num("outer", 1));
    }

    [Fact]
    public void A_synchronous_call_that_waits_fails_and_the_next_call_works()
    {
        var run = new ScriptRun(Source);
        var error = Assert.ThrowsAny<Exception>(() => run.Call("slow"));
        Assert.Contains("Not expected to be running", error.Message);
        Assert.Equal(2, run.Num("outer", 0));
    }

    [Fact]
    public void A_damaged_bundle_is_refused_with_an_error()
    {
        var run = new ScriptRun(Source);
        var fingerprint = NativeFingerprint.Of(run.Types);
        BundleCheck.Verify(run.Bundle, fingerprint);
        foreach (var cut in new[] { 1, 5, run.Bundle.Length / 2, run.Bundle.Length - 3 })
            Assert.Throws<InvalidDataException>(() => BundleCheck.Verify(run.Bundle[..cut], fingerprint));
        Assert.Throws<InvalidDataException>(() => BundleCheck.Verify(run.Bundle, "another registry"));
    }

    // The check, the loader and the first load of a module: a damaged bundle is refused there with the bundle's
    // error, or its init code fails as a script, and never with another exception.
    [Fact]
    public void Mutated_bundles_are_refused_with_the_bundles_error_or_load_whole()
    {
        var run = new ScriptRun(Source);
        var fingerprint = NativeFingerprint.Of(run.Types);
        foreach (var (index, bundle) in Orvane.Testing.Mutations.Of(run.Bundle))
        {
            try
            {
                BundleCheck.Verify(bundle, fingerprint);
                var vm = new VM(run.Types, new ModuleLoader(run.Types, bundle));
                vm.LoadModule("main");
            }
            catch (InvalidDataException) { }
            // The init code of a module that still decodes runs, and fails as a script does, with its stack.
            catch (VM.Error) { }
            catch (Exception e)
            {
                Assert.Fail(Orvane.Testing.Mutations.Case(index) + " threw " + e);
            }
        }
    }
}
