/*
 * Holds the data that describes an animation; the other half of the class turns each clip into a
 * task and runs them in order. Hash values convert implicitly to a clip and to a playback, so a
 * caller can pass a bare state hash.
 */
using System.Collections;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Script;

namespace Orvane.UIKit.Windows.Animations;

public sealed partial class UIAnimHelper
{
    /// <summary>One step of a playback: a state to play (or a bool to set) and how to wait for it.</summary>
    public record struct Clip
    {
        public IEnumerator? Routine;
        public int StateHash;
        /// <summary>
        /// When not 0, the clip is in progress until the animator reaches this state, instead of
        /// while it stays in StateHash.
        /// </summary>
        public int UntilStateHash;
        public Animator? ChildAnimator;
        public bool BlocksUI;
        public Action? PrepareAction;
        /// <summary>
        /// A valid task here wins over Routine, which in turn wins over the state or bool.
        /// </summary>
        public ScriptTask ExplicitScriptTask;
        public bool FireAndForget;
        public int BoolParamHash;
        public bool BoolParamValue;
        public string? EndsWithEvent;

        public static implicit operator Clip(int stateHash) => new() { StateHash = stateHash, BlocksUI = true };
    }

    /// <summary>A whole animation: one clip or a sequence, anonymous or named.</summary>
    public record struct Playback
    {
        private Clip _single;
        private Clip[]? _sequence;

        public Playback(Clip single) => _single = single;

        public Playback(Clip[] sequence) => _sequence = sequence;

        /// <summary>
        /// 0 means anonymous; then whether it plays is judged from the animator's current state.
        /// </summary>
        public int NameHash { get; set; }

        public readonly int ClipsCount => _sequence?.Length ?? 1;

        public void SetName(string name) => NameHash = Animator.Hash(name);

        public readonly Clip ClipAt(int index)
        {
            if (_sequence is null)
            {
                Error.Assert(index == 0, "Index {0} is out of range - only one clip exists", index);
                return _single;
            }
            return _sequence[index];
        }

        public void ReplaceClipAt(int index, Clip clip)
        {
            if (_sequence is null)
            {
                Error.Assert(index == 0, "Index {0} is out of range - only one clip exists", index);
                _single = clip;
                return;
            }
            // Copies of this struct share the array, so they see the change too; a single clip
            // changes only in this copy.
            _sequence[index] = clip;
        }

        public static implicit operator Playback(int stateHash) => new((Clip)stateHash);

        public static implicit operator Playback(Clip clip) => new(clip);
    }
}
