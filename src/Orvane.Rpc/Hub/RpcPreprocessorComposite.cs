/*
 * Lets several preparation steps act on an RPC as one, skipping null entries.
 */
using Orvane.Records;

namespace Orvane.Rpc;

/// <summary>Runs preprocessors in order and stops at the first that leaves the RPC failed.</summary>
public sealed class RpcPreprocessorComposite(params IRpcPreprocessor?[] preprocessors) : IRpcPreprocessor
{
    private readonly List<IRpcPreprocessor?> _preprocessors = [.. preprocessors];

    /// <summary>
    /// Call this while no Preprocess is under way: a List changed during a foreach makes the
    /// enumeration throw at its next step.
    /// </summary>
    public void AddPreprocessor(IRpcPreprocessor preprocessor) => _preprocessors.Add(preprocessor);

    public async Task Preprocess(IRpc rpc, CancellationToken cancellationToken)
    {
        foreach (var preprocessor in _preprocessors)
        {
            if (preprocessor is null)
                continue;
            await preprocessor.Preprocess(rpc, CancellationToken.None);
            if (rpc.IsFailed())
                return;
        }
    }
}
