/*
 * Captures one queue event as fixed values and writes its debug line during construction;
 * UIContext then stores the entry in its UILogRing.
 */
using Orvane.Core;

namespace Orvane.UIKit.Popups;

/// <summary>One entry of the popup queue's log, written as a debug line when made.</summary>
public sealed class UILog
{
    private static readonly TaggedLogger _log = new("UIContext", true);

    private readonly EnumUIContextAction _action;
    private readonly string _time;
    private readonly string _msg;
    /// <summary>
    /// Requests shown since the queue's last reset, or the nesting depth for a HOLD entry; -1, as
    /// ADDED and FIRE entries leave it, makes ToString omit the counter.
    /// </summary>
    private readonly int _counter;

    public UILog(EnumUIContextAction action, string msg, int counter = -1)
    {
        _action = action;
        _time = DateTime.Now.DebugFormat(withSeconds: true);
        _msg = msg;
        _counter = counter;
        // Must stay last, since ToString reads the fields assigned above.
        _log.Debug(ToString());
    }

    public EnumUIContextAction Action => _action;

    public string Message => _msg;

    public int Counter => _counter;

    public override string ToString() =>
        _counter == -1
            ? string.Format("action: {0} time: {1} msg: {2}", _action, _time, _msg)
            : string.Format("action: {0}, time: {1} counter: {2} msg: {3}", _action, _time, _counter, _msg);

    /// <summary>What the queue did.</summary>
    public enum EnumUIContextAction
    {
        ADDED = 0,
        SKIP = 1,
        SHOW = 2,
        HOLD = 3,
        EMPTY = 4,
        FIRE = 5,
        WAIT = 6,
        SEQUENCE = 7,
    }
}
