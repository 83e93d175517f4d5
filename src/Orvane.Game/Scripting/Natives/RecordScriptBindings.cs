using System.Collections;
using System.Globalization;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Parts;
using Orvane.Game.Analytics;
using Orvane.Schema;
using Orvane.Script;

namespace Orvane.Game.Scripting.Natives;

/// <summary>
/// The records condition scripts read and build: billing references (each value its own copy), notification
/// messages, pending rewards, activity definitions, running activities and their parts, and the player's profile.
/// </summary>
public sealed class RecordScriptBindings
{
    private const string File = "game/records";

    private int _line;

    private Origin Next() => new(File, ++_line);

    public ScriptCodec<IActivity?> Activity { get; private set; } = null!;

    public void Register(Types types, GameEnumBindings enums)
    {
        var t = new NativeTable(types.ns, File);
        RegisterBillingRef(types);
        var message = t.Class<ConfNotificationMessage>("ConfNotificationMessage", null, () => new());
        message
            .Field("id", Codecs.UInt, m => m.id, (m, v) => m.id = v)
            .Field("title", Codecs.String, m => m.title, (m, v) => m.title = v ?? "")
            .Field("text", Codecs.String, m => m.text, (m, v) => m.text = v ?? "")
            .End();
        var ids = ScriptLists.Define<uint>(
            types,
            "List_uint32",
            types.ns.T("int"),
            v => Codecs.UInt.Read(in v),
            (_, x) => Val.NewInt(x)
        );
        var messages = ScriptLists.Define<ConfNotificationMessage>(
            types,
            "List_ConfNotificationMessage",
            new ProxyType(message.Symbol),
            v => (ConfNotificationMessage)v.obj!,
            (_, x) => Val.NewObj(x, message.Symbol)
        );
        var pending = t.Class<PendingRewardItem>("PendingRewardItem", null, () => new());
        // Amounts are 64-bit in the record; a script's number is taken whole, not cut to 32 bits.
        pending
            .Field("proto_id", Codecs.UInt, p => p.proto_id, (p, v) => p.proto_id = v)
            .Field("amount", Codecs.Long, p => p.amount, (p, v) => p.amount = v)
            .End();
        var confBase = (ClassSymbolNative?)types.ns.Resolve("ConfBase")
            ?? throw new InvalidOperationException("Type 'ConfBase' not resolved");
        var conf = types.ns.T("ConfTRELK");
        var trelk = Codecs.Object<ConfTRELK>(() => conf.Get()!);
        var proto = t.Class<ProtoActivity>("ProtoActivity", confBase, () => new());
        proto
            .Field("name", Codecs.String, p => p.name, (p, v) => p.name = v ?? "")
            .Field("parts", ids.Codec, p => p.parts, (p, v) => ids.CopyInto(p.parts, v))
            .Field("type", enums.ActivityType, p => p.type, (p, v) => p.type = v)
            .Field("start_condition", trelk, p => p.start_condition, (p, v) => p.start_condition = v!)
            .Field("skip_condition", trelk, p => p.skip_condition, (p, v) => p.skip_condition = v!)
            .Field(
                "notification_messages",
                messages.Codec,
                p => p.notification_messages,
                (p, v) => messages.CopyInto(p.notification_messages, v)
            )
            .Field(
                "notification_group",
                SignedEnum<EnumLocalNotificationGroup>(),
                p => p.notification_group,
                (p, v) => p.notification_group = v
            )
            .Field("force_stop", Codecs.Bool, p => p.force_stop, (p, v) => p.force_stop = v)
            .Field("priority", SignedEnum<EnumActivityPriority>(), p => p.priority, (p, v) => p.priority = v)
            .End();
        RegisterActivities(t, proto.Codec);
        RegisterProfile(t);
        Lists = (ids, messages);
    }

    /// <summary>The id and message lists, for other vocabularies that carry them.</summary>
    public (ScriptLists.ListType<uint> Ids, ScriptLists.ListType<ConfNotificationMessage> Messages) Lists
    {
        get;
        private set;
    }

    private void RegisterActivities(NativeTable t, ScriptCodec<ProtoActivity?> proto)
    {
        var part = t.Class<IActivityPart>("ActivityPart");
        var activity = t.Class<IActivity>("Activity");
        part.Getter("Activity", activity.Codec, p => p.Activity).End();
        activity
            .Getter("Proto", proto, a => a.Proto)
            .Method("GetPart", Codecs.Type.Arg("type"), part.Codec, (a, type) => PartOf(a, type))
            .Method("CurrentRepeatsActivity", Codecs.Int, a =>
                a.FindImplementation<ActivityRepeatPart>()?.CurrentRepeats ?? 0
            )
            .End();
        Activity = activity.Codec;
    }

    /// <summary>The first part, in part order, of the class the script type names or of a class derived from it.</summary>
    private static IActivityPart? PartOf(IActivity activity, IType? type)
    {
        var host = SceneLookup.NativeType(type, "Method_GetPart");
        return activity.Parts.FirstOrDefault(host.IsInstanceOfType);
    }

    private static void RegisterProfile(NativeTable t) =>
        t.Class<IAnalyticsPlayerProfile>("AnalyticsPlayerProfile")
            .Getter("Country", Codecs.String, p => p.Country)
            .Getter("Currency", Codecs.String, p => p.Currency)
            .Getter("AdvertisingID", Codecs.String, p => p.AdvertisingID)
            .Method("PlayerIDString", Codecs.String, p => p.PlayerID.ToString(CultureInfo.InvariantCulture))
            .End();

    /// <summary>An enumeration no script names: read as its number, written through the signed 32-bit rule.</summary>
    private static ScriptCodec<T> SignedEnum<T>()
        where T : struct, Enum =>
        new(
            () => new ProxyType(Types.Int),
            (in Val v) => (T)Enum.ToObject(typeof(T), (int)v.num),
            (ref Val v, T x) => v = Val.NewInt(Convert.ToInt64(x, CultureInfo.InvariantCulture))
        );

    /// <summary>
    /// The billing reference is a value: each script value boxes its own copy, and a field write stores a changed
    /// copy in the value it was reached through, so other values keep the earlier one.
    /// </summary>
    private void RegisterBillingRef(Types types)
    {
        var symbol = new ClassSymbolNative(
            Next(),
            "ConfBillingItemRef",
            (ExecState _, ref Val v, IType type) =>
                v = new Val
                {
                    type = type,
                    obj = new ConfBillingItemRef { group_id = 0, explicit_sku = null! },
                },
            typeof(ConfBillingItemRef),
            null,
            null
        );
        RefField(
            symbol,
            "group_id",
            r => Val.NewInt((int)r.group_id),
            (ref ConfBillingItemRef r, Val v) => r.group_id = (EnumBillingGoodsGroup)(int)v.num
        );
        RefField(symbol, "index", r => Val.NewInt(r.index), (ref ConfBillingItemRef r, Val v) => r.index = (int)v.num);
        RefField(
            symbol,
            "explicit_sku",
            r => Val.NewStr(r.explicit_sku),
            (ref ConfBillingItemRef r, Val v) => r.explicit_sku = (string?)v.obj!
        );
        RefField(
            symbol,
            "index_based_on_ab_test",
            r => Val.NewInt(r.index_based_on_ab_test),
            (ref ConfBillingItemRef r, Val v) => r.index_based_on_ab_test = Codecs.UInt.Read(in v)
        );
        types.ns.Define(symbol);
        symbol.Setup();
    }

    private delegate void RefSetter(ref ConfBillingItemRef r, Val v);

    private void RefField(ClassSymbolNative symbol, string name, Func<ConfBillingItemRef, Val> get, RefSetter set) =>
        symbol.Define(
            new FieldSymbol(
                Next(),
                name,
                name == "explicit_sku" ? new ProxyType(Types.String) : new ProxyType(Types.Int),
                (ExecState? _, Val v, ref Val res, FieldSymbol _) => res = get(Unbox(v)),
                (ExecState? _, ref Val v, Val nv, FieldSymbol _) =>
                {
                    var copy = Unbox(v);
                    set(ref copy, nv);
                    v.obj = copy;
                }
            )
        );

    private static ConfBillingItemRef Unbox(Val v) =>
        v.obj is ConfBillingItemRef r ? r : throw new NullReferenceException("The billing reference is null");
}

/// <summary>Native lists as scripts see them: reading gives the record's own list, assigning copies in place.</summary>
public static class ScriptLists
{
    /// <summary>A list type and the codec of its fields.</summary>
    public sealed class ListType<T>(IType type, ProxyType item, Func<Val, T> toNative)
    {
        /// <summary>
        /// Declared as an array of the item type, so any script array may be assigned; a read gives the record's own
        /// list, typed by the list type.
        /// </summary>
        public ScriptCodec<IList?> Codec { get; } =
            new(
                () => new ProxyType(new GenericArrayTypeSymbol(new Origin("game/lists", 2), item)),
                (in Val v) => NativeListTypeSymbol.AsIList(v),
                (ref Val v, IList? x) => v = new Val { type = type, obj = x }
            );

        /// <summary>Copies the array's elements into the list in place: the list object stays, its length follows.</summary>
        public void CopyInto(List<T> target, IList? source)
        {
            if (source is null)
                throw new NullReferenceException("The list to assign is null");
            var n = source.Count;
            if (ReferenceEquals(source, target))
                return;
            for (var i = 0; i < n; i++)
            {
                var item = source[i] is Val v ? toNative(v) : (T)source[i]!;
                if (i < target.Count)
                    target[i] = item;
                else
                    target.Add(item);
            }
            while (target.Count > n)
                target.RemoveAt(target.Count - 1);
        }
    }

    /// <summary>Defines the list type unless a vocabulary registered before already did, and gives its codec.</summary>
    public static ListType<T> Define<T>(
        Types types,
        string name,
        ProxyType item,
        Func<Val, T> toNative,
        Func<ProxyType, T, Val> toValue
    )
    {
        if (types.ns.Resolve(name) is not IType existing)
        {
            var list = new NativeListTypeSymbol<T>(new Origin("game/lists", 1), name, toNative, toValue, item);
            types.ns.Define(list);
            list.Setup();
            existing = list;
        }
        return new ListType<T>(existing, item, toNative);
    }
}
