/*
 * Decides, field by field, whether a record takes part in a changed-only pass. A walk first calls
 * SyncMaskHeader, which writes the mask words as an array or replaces them with those read, and
 * then GetNextOpts for a field, or Advance to pass one over. The index counts fields in walk
 * order, so writer and reader must visit the same fields in the same order.
 */
using System.Runtime.CompilerServices;

namespace Orvane.Records;

public static partial class MetaIO
{
    /// <summary>The walk over a masked record's fields: turns the mask into per-field options and syncs the mask header.</summary>
    public struct BitfieldsContext(in MetaSyncContext ctx, FieldsMask fields_mask)
    {
        public FieldsMask fields_mask = fields_mask;
        /// <summary>
        /// Starts before the first field, so the first GetNextOpts moves to 0 and tests that field.
        /// </summary>
        public int curr_field_idx = -1;
        private readonly bool changed_only = ctx.changed_only;

        // Only the options are kept, not the whole context: this walker is made for every record of a pass.
        private readonly bool HasHeader(in MetaSyncContext ctx) =>
            (ctx.opts & (MetaSyncOpts.CHANGED_ONLY | MetaSyncOpts.FLATTEN))
            == (MetaSyncOpts.CHANGED_ONLY | MetaSyncOpts.FLATTEN);

        public void SyncMaskHeader(in MetaSyncContext ctx)
        {
            if (!HasHeader(ctx))
                return;
            if (ctx.is_read)
                ReadHeader(ctx.reader!);
            else
                WriteHeader(ctx.writer!);
        }

        private readonly void WriteHeader(IDataWriter writer)
        {
            writer.Advance(default);
            writer.PushArray(fields_mask.WordCount);
            for (var i = 0; i < fields_mask.WordCount; i++)
            {
                writer.Advance(default);
                writer.SetU64(fields_mask.Word(i));
            }
            writer.PopArray();
        }

        private void ReadHeader(IDataReader reader)
        {
            // AddWord appends, so words left from before would shift the ones read from the
            // stream.
            fields_mask.ClearWords();
            reader.Advance(default);
            reader.PushArray();
            var n = 0;
            reader.GetArraySize(ref n);
            // Tested before a word is read, so an oversized count fails here; a count equal to
            // CAPACITY still passes.
            if (n > FieldsMask.CAPACITY)
                throw new MetaException(MetaError.DATA_OVERFLOW, "a change mask of " + n + " words");
            for (var i = 0; i < n; i++)
            {
                ulong word = 0;
                reader.Advance(default);
                reader.GetU64(ref word);
                fields_mask.AddWord(word);
            }
            reader.PopArray();
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly MetaSyncFieldOpts GetCurrentOpts()
        {
            // An index outside the mask is not skipped: with 5 fields, a clean field 2 is left
            // out, but index 5 takes part.
            if (
                changed_only
                && curr_field_idx >= 0
                && curr_field_idx < fields_mask.FIELDS_AMOUNT
                && !fields_mask.IsDirty(curr_field_idx)
            )
                return MetaSyncFieldOpts.SKIP_NOT_IN_MASK;
            return MetaSyncFieldOpts.NONE;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public MetaSyncFieldOpts GetNextOpts()
        {
            curr_field_idx++;
            return GetCurrentOpts();
        }

        public void Advance() => curr_field_idx++;
    }
}
