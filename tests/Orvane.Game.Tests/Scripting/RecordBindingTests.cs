/*
 * Checks how records cross between scripts and C#: which are copied on assignment, which are
 * shared, and how their numbers and lists convert. Probe offers the scripts one order held by the
 * test, an activity with one part, and a proxy profile. The tests compare the notes of a script
 * function, and for orders also look at the C# object the script changed.
 */
using System.Reflection;
using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Analytics;
using Orvane.Schema;
using Orvane.Script;
using Orvane.Testing;

namespace Orvane.Game.Tests.Scripting;

/// <summary>Records built and changed by scripts, and the running activity and profile they read.</summary>
public sealed class RecordBindingTests
{
    private const string Source = """
        func void Billing() {
            var a = new ConfBillingItemRef();
            note(string(a.explicit_sku == null));
            var b = a;
            b.index = 5;
            b.explicit_sku = "coins_1";
            note_num(float(a.index));
            note_num(float(b.index));
            note(b.explicit_sku);
            note(string(a.explicit_sku == null));
        }

        func void Orders() {
            var o = new ConfOrder();
            note(string(o.identifier == ""));
            var p = o;
            p.duration = 7;
            note_num(float(o.duration));
            o.duration = -1;
            note_num(float(o.duration));
            o.tasks = [1, 2, 3, 4, 5];
            o.tasks = [9, 8, 7];
            note_num(float(o.tasks.Count));
            note_num(float(o.tasks[0]));
            var shared = test_order();
            shared.tasks = [4, 5];
            var pending = new PendingRewardItem();
            pending.amount = 5000000000;
            note_num(float(pending.amount));
        }

        func void Activities() {
            var act = test_activity();
            note_num(float(act.Proto.id));
            note(string(act.GetPart(typeof(ActivityPart)).Activity.Proto.name == "Fair"));
            note_num(float(act.CurrentRepeatsActivity()));
            note(test_profile().PlayerIDString());
            note(test_profile().Country);
        }
        """;

    /// <summary>
    /// Shared with the script through test_order, so changes the script makes show up here.
    /// </summary>
    private readonly ConfOrder _order = new() { tasks = [1, 2, 3] };

    private ScriptProbe Probe()
    {
        var activity = new Activity(3, new ProtoActivity { id = 70, name = "Fair" }, new ManualClock(0));
        // The script asks for this part by type and walks back from it to the activity.
        activity.Assign(new Part(activity));
        return new ScriptProbe(Source, (t, game) =>
        {
            t.Func("test_order", Codecs.Object<ConfOrder>(() => (IType)t.Namespace.Resolve("ConfOrder")!), () =>
                _order
            );
            t.Func("test_activity", game.Records.Activity, () => activity);
            t.Func(
                "test_profile",
                Codecs.Object<IAnalyticsPlayerProfile>(() => (IType)t.Namespace.Resolve("AnalyticsPlayerProfile")!),
                Profile.Make
            );
        });
    }

    [Fact]
    public void A_billing_reference_is_copied_while_records_are_shared()
    {
        // After b was changed, a still has index 0 and no sku, so var b = a made a copy.
        Assert.Equal(["1", "0", "5", "coins_1", "1"], Probe().Run("Billing"));
    }

    [Fact]
    public void Order_fields_convert_as_unsigned_and_lists_are_refilled_in_place()
    {
        var tasks = _order.tasks;
        // The assignment p = o shares the record, so 7 set through p is read from o. -1 comes back
        // as 4294967295, the largest 32-bit unsigned number, and 5000000000 survives because
        // amount is wider than 32 bits. The five tasks are replaced by three, not added to.
        Assert.Equal(["1", "7", "4294967295", "3", "9", "5000000000"], Probe().Run("Orders"));
        // The script's [4, 5] went into the list object that was already there, so a reference
        // taken before the run sees the new tasks.
        Assert.Same(tasks, _order.tasks);
        Assert.Equal([4u, 5u], _order.tasks);
    }

    [Fact]
    public void An_activity_gives_its_parts_by_type_and_the_profile_its_full_player_id()
    {
        // The id is noted as text, because ulong.MaxValue has 20 digits, more than a double can
        // hold exactly.
        Assert.Equal(
            ["70", "1", "0", ulong.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture), "FI"],
            Probe().Run("Activities")
        );
    }

    private sealed class Part(IActivity activity) : IActivityPart
    {
        public IActivity Activity => activity;

        public void Setup() { }

        public void Tick() { }
    }

    /// <summary>A profile of the largest player id, in Finland.</summary>
    public class Profile : DispatchProxy
    {
        /// <summary>
        /// Create derives a class from Profile at run time, so Profile can't be sealed.
        /// </summary>
        public static IAnalyticsPlayerProfile Make() => Create<IAnalyticsPlayerProfile, Profile>();

        /// <summary>
        /// Property reads arrive as calls of get_ methods. Any other member throws, so a script
        /// that reads more of the profile fails loudly instead of getting a default.
        /// </summary>
        protected override object? Invoke(MethodInfo? method, object?[]? args) =>
            method?.Name switch
            {
                "get_PlayerID" => ulong.MaxValue,
                "get_Country" => "FI",
                _ => throw new NotSupportedException(method?.Name),
            };
    }
}
