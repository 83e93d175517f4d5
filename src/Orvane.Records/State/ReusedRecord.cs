using System.Collections;
using System.Linq.Expressions;
using System.Reflection;

namespace Orvane.Records;

/// <summary>
/// One record made once and filled again and again, so that a state built every minute builds none of its lists and
/// nested records. A reset clears lists and nested records in place, which would also clear whatever somebody put
/// into the record since: a list a service keeps handing out, a text of the configuration. So each reset first puts
/// back every list and nested record the record was made with, then resets those: the record is then equal to a new
/// one, and nothing assigned into it from outside is ever touched.
/// </summary>
public sealed class ReusedRecord<T>
    where T : class, IMetaStruct, new()
{
    private readonly object?[] _own;

    public ReusedRecord()
    {
        if (Walk is null)
            throw new InvalidOperationException("records of " + typeof(T).Name + " cannot be reused");
        Record = new T();
        _own = new object?[Walk.Count];
        Walk.Capture(Record, _own);
    }

    /// <summary>Whether records of this type can be reused; when not, none is to be made.</summary>
    public static bool Supported => Walk is not null;

    public T Record { get; }

    /// <summary>
    /// Builds the compiled walk of this type on a worker thread, so that the first record made need not build it on
    /// the caller's; one made before the build ends waits for it.
    /// </summary>
    public static Task PrepareAsync() => Task.Run(static () => Supported);

    /// <summary>Puts back the record's own lists and nested records, then resets them to their defaults.</summary>
    public void Reset()
    {
        Walk!.Restore(Record, _own);
        Record.Reset();
    }

    /// <summary>
    /// Grows the record's own lists to hold the rows of the lists put in their place, leaving the record as it is:
    /// for a record still in use that is to be reset and filled again later.
    /// </summary>
    public void MakeRoom() => Walk!.Room(Record, _own);

    /// <summary>
    /// Grows this record's own lists to hold the rows of <paramref name="source"/>'s lists, for a record that takes
    /// turns with it: filled next, it then has room for what the other was just filled with. A nested record's lists
    /// are grown by <see cref="MakeRoom"/> alone.
    /// </summary>
    public void MakeRoomFor(T source) => Walk!.RoomFor(source, _own);

    private static readonly Walker? Walk = Walker.TryBuild();

    // The compiled walk over every reference a record of this type reaches through its fields and the fields of its
    // nested value records: taken after construction, put back before each reset.
    private sealed class Walker
    {
        public int Count;
        public Action<T, object?[]> Capture = null!;
        public Action<T, object?[]> Restore = null!;
        public Action<T, object?[]> Room = null!;
        public Action<T, object?[]> RoomFor = null!;

        public static Walker? TryBuild()
        {
            var walker = new Walker();
            try
            {
                var record = Expression.Parameter(typeof(T), "record");
                var own = Expression.Parameter(typeof(object?[]), "own");
                var capture = new List<Expression>();
                var restore = new List<Expression>();
                var room = new List<Expression>();
                Visit(record, typeof(T), own, capture, restore, room, ref walker.Count, depth: 0);
                capture.Add(Expression.Empty());
                restore.Add(Expression.Empty());
                room.Add(Expression.Empty());
                walker.Capture = Expression
                    .Lambda<Action<T, object?[]>>(Expression.Block(capture), record, own)
                    .Compile();
                walker.Restore = Expression
                    .Lambda<Action<T, object?[]>>(Expression.Block(restore), record, own)
                    .Compile();
                walker.Room = Expression.Lambda<Action<T, object?[]>>(Expression.Block(room), record, own).Compile();
                // The same walk read from another record of the type: the slots come in the same order.
                var source = Expression.Parameter(typeof(T), "source");
                var roomFor = new List<Expression>();
                var slots = 0;
                Visit(source, typeof(T), own, [], [], roomFor, ref slots, depth: 0);
                roomFor.Add(Expression.Empty());
                walker.RoomFor = Expression
                    .Lambda<Action<T, object?[]>>(Expression.Block(roomFor), source, own)
                    .Compile();
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
            {
                Orvane.Core.Log.Warn("Records of " + typeof(T).Name + " are built afresh for each use: " + e.Message);
                return null;
            }
            return walker;
        }

        private const int MaxDepth = 8;

        private static void Visit(
            Expression instance,
            Type type,
            ParameterExpression own,
            List<Expression> capture,
            List<Expression> restore,
            List<Expression> room,
            ref int count,
            int depth
        )
        {
            if (depth > MaxDepth)
                throw new NotSupportedException("records nested deeper than " + MaxDepth);
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                if (field.IsInitOnly || field.IsLiteral)
                    continue;
                var fieldType = field.FieldType;
                var access = Expression.Field(instance, field);
                if (fieldType.IsValueType)
                {
                    if (HoldsReferences(fieldType, 0))
                        Visit(access, fieldType, own, capture, restore, room, ref count, depth + 1);
                    continue;
                }
                if (fieldType == typeof(string))
                    continue;
                var slot = Expression.ArrayAccess(own, Expression.Constant(count++));
                capture.Add(Expression.Assign(slot, Expression.Convert(access, typeof(object))));
                var differs = Expression.Not(Expression.ReferenceEqual(access, slot));
                Expression putBack = Expression.Assign(access, Expression.Convert(slot, fieldType));
                // A list the record was made with grows to hold the rows of one put in its place, so that the rows
                // can be copied into it next time.
                if (fieldType.IsGenericType && fieldType.GetGenericTypeDefinition() == typeof(List<>))
                {
                    // Made with room for a few rows: the rows a player's first moves add, an order given, a lesson
                    // begun, fit in the first save that meets them, however long after the move it comes.
                    capture.Add(
                        Expression.Call(
                            typeof(Walker)
                                .GetMethod(nameof(Reserve), BindingFlags.NonPublic | BindingFlags.Static)!
                                .MakeGenericMethod(fieldType.GetGenericArguments()[0]),
                            access
                        )
                    );
                    var grow = Expression.Call(
                        typeof(Walker)
                            .GetMethod(nameof(MakeRoom), BindingFlags.NonPublic | BindingFlags.Static)!
                            .MakeGenericMethod(fieldType.GetGenericArguments()[0]),
                        Expression.Convert(slot, fieldType),
                        access
                    );
                    putBack = Expression.Block(grow, putBack);
                    room.Add(Expression.IfThen(differs, grow));
                }
                restore.Add(Expression.IfThen(differs, putBack));
                // A nested class record is walked too, once it is its own again; a list's items are not.
                if (!typeof(IMetaStruct).IsAssignableFrom(fieldType) || typeof(IEnumerable).IsAssignableFrom(fieldType))
                    continue;
                var innerCapture = new List<Expression>();
                var innerRestore = new List<Expression>();
                var innerRoom = new List<Expression>();
                Visit(access, fieldType, own, innerCapture, innerRestore, innerRoom, ref count, depth + 1);
                if (innerCapture.Count == 0)
                    continue;
                var present = Expression.NotEqual(access, Expression.Constant(null, fieldType));
                capture.Add(Expression.IfThen(present, Expression.Block(innerCapture)));
                restore.Add(Expression.IfThen(present, Expression.Block(innerRestore)));
                // Only a nested record of its own is grown in place; one put in its place is not the record's.
                if (innerRoom.Count > 0)
                    room.Add(
                        Expression.IfThen(
                            Expression.AndAlso(present, Expression.ReferenceEqual(access, slot)),
                            Expression.Block(innerRoom)
                        )
                    );
            }
        }

        private static void MakeRoom<TItem>(List<TItem> own, List<TItem>? replacing)
        {
            // Half as much again and at least a few rows more, so that a part that grows by a row now and then does
            // not make the list each time.
            if (replacing is not null && own.Capacity < replacing.Count)
                own.Capacity = replacing.Count + Math.Max(replacing.Count / 2, SaveRoom.RowsAhead);
        }

        private static void Reserve<TItem>(List<TItem>? own)
        {
            if (own is not null && own.Capacity < SaveRoom.RowsAhead)
                own.Capacity = SaveRoom.RowsAhead;
        }

        // Whether a value type carries a reference in a public field, itself or in a value field of its own.
        private static bool HoldsReferences(Type type, int depth)
        {
            if (type.IsPrimitive || type.IsEnum || depth > MaxDepth)
                return false;
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                var fieldType = field.FieldType;
                if (fieldType.IsValueType ? HoldsReferences(fieldType, depth + 1) : fieldType != typeof(string))
                    return true;
            }
            return false;
        }
    }
}
