/*
 * Turns parsed asset tables into one byte array and back, leaving the reading and writing of the
 * file itself to the caller. Key hashes the source files; Write stamps that key and a checksum
 * into a fixed header before the body, and Read has Check compare both before it parses anything.
 * The body holds no field names, so each private Write method and its Read partner must handle the
 * same fields in the same order and with the same types. Nothing is kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Hashing;
using System.Text;

namespace Orvane.Engine;

/// <summary>
/// The asset files' tables (atlases, fonts, materials, sounds and clips) as they were parsed from their JSON, kept in a
/// binary form under the player's folder so that the next launch reads them at once instead of parsing the text. The
/// file is keyed by a hash of the very bytes of the files it was made from, of their paths and of the engine's build,
/// and carries a checksum of its body: a file made from other content, by another build, cut short or damaged is
/// refused, and the tables are parsed and the file made again.
/// </summary>
/// <remarks>
/// Little-endian; a count is a 7-bit varint, a text its byte length as one and UTF-8.
/// <code>
/// "OATB" version:u8 key:16 bytes checksum:u64 (XxHash3 of the body)
/// body = entries:n { kind:u8 payload }*   (one entry for each keyed file, in the files' order)
/// </code>
/// </remarks>
internal static class AssetTableCache
{
    /// <summary>The cache's file in the player's folder.</summary>
    public const string FileName = "asset_tables.bin";

    /// <summary>
    /// Compared for equality, so an older and a newer layout are both refused before the body is
    /// touched. A change to the fields, their order or their types needs a new number.
    /// </summary>
    private const byte Version = 1;
    private static ReadOnlySpan<byte> Magic => "OATB"u8;
    private const int KeyLength = 16;
    /// <summary>
    /// 29 bytes: the magic at 0, the version at 4, the key at 5, the checksum at 21 and the body
    /// from 29. Check and Write work out the same offsets from Magic.Length and KeyLength, so the 4
    /// here must stay the magic's length.
    /// </summary>
    private const int HeaderLength = 4 + 1 + KeyLength + 8;

    /// <summary>
    /// These numbers are stored in the file. Font to Clip take 2 to 5 from their order, so putting
    /// a new kind anywhere but last changes what the stored bytes mean.
    /// </summary>
    private enum Kind : byte
    {
        Atlas = 1,
        Font,
        Material,
        Sound,
        Clip,
    }

    /// <summary>Whether a file of this name holds a table the cache keeps.</summary>
    public static bool Keeps(string file) =>
        file.EndsWith(".atlas.json", StringComparison.Ordinal)
        || file.EndsWith(".font.json", StringComparison.Ordinal)
        || file.EndsWith(".material.json", StringComparison.Ordinal)
        || file.EndsWith(".sound.json", StringComparison.Ordinal)
        || file.EndsWith(".clip.json", StringComparison.Ordinal);

    /// <summary>
    /// The key of a set of files: each one's path within the folder, its length and its bytes, in order, and the
    /// engine's build, whose readers made the tables.
    /// </summary>
    public static byte[] Key(IReadOnlyList<string> paths, IReadOnlyList<byte[]> contents)
    {
        // A 128-bit hash gives the 16 bytes that KeyLength sets aside in the header.
        var hash = new XxHash128();
        Span<byte> number = stackalloc byte[8];
        // The module version id stands for the engine's build: when the compiled module differs,
        // the key does too, even if no asset file has changed.
        hash.Append(typeof(AssetTableCache).Module.ModuleVersionId.ToByteArray());
        // The two lists are matched by index, so contents[i] must be the bytes of paths[i]. The
        // order goes into the hash: the same files listed otherwise give another key.
        for (var i = 0; i < paths.Count; i++)
        {
            hash.Append(Encoding.UTF8.GetBytes(paths[i]));
            // The length goes in ahead of the bytes to mark where this file's content ends and the
            // next path begins. The one buffer serves every turn, since Append takes its bytes in
            // before the next write.
            BinaryPrimitives.WriteInt64LittleEndian(number, contents[i].LongLength);
            hash.Append(number);
            hash.Append(contents[i]);
        }
        return hash.GetCurrentHash();
    }

    /// <summary>
    /// The tables held in a cache file of this key, one for each keyed file, or null with the reason it was refused.
    /// </summary>
    public static object[]? Read(byte[] data, ReadOnlySpan<byte> key, int count, out string? refusal)
    {
        // Comes first, so the parsing below sees only a body whose checksum has matched. On
        // success this leaves refusal null, which goes with a non-null result.
        refusal = Check(data, key);
        if (refusal is not null)
            return null;
        try
        {
            // The stream covers the body alone, so its Position and Length count from the end of
            // the header. Count and the check for leftover bytes both rely on that.
            using var reader = new BinaryReader(new MemoryStream(data, HeaderLength, data.Length - HeaderLength));
            // Tested before the array is made, so its size comes from the caller's count and entry
            // i always answers to the caller's file i.
            if (reader.Read7BitEncodedInt() != count)
                throw new InvalidDataException("its count of entries is not the files'");
            var tables = new object[count];
            for (var i = 0; i < count; i++)
                tables[i] = ReadEntry(reader);
            // Bytes left over mean the readers took in less than was written, so the tables cannot
            // be relied on even though each entry was read without an error.
            if (reader.BaseStream.Position != reader.BaseStream.Length)
                throw new InvalidDataException("it goes on after its last entry");
            return tables;
        }
        catch (Exception error) when (error is InvalidDataException or EndOfStreamException or FormatException)
        {
            // Three failures count as damage: the checks' own InvalidDataException, a read past
            // the end of the body, and a malformed varint. Any other exception passes to the
            // caller. Tables already read are dropped, so the result is whole or null.
            refusal = $"it is damaged ({error.Message})";
            return null;
        }
    }

    /// <summary>The reason given for a cache left from other content or another build, as after each update.</summary>
    public const string Outdated = "it was made from other content or by another build";

    /// <summary>
    /// The tests run from cheap to costly, and the key comes before the checksum, so an outdated
    /// file is reported as Outdated without its body being hashed.
    /// </summary>
    private static string? Check(byte[] data, ReadOnlySpan<byte> key)
    {
        // The length is tested first because the slices below assume a full header; a file of 28
        // bytes or fewer stops here.
        if (data.Length < HeaderLength || !data.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            return "it is not an asset table file";
        if (data[Magic.Length] != Version)
            return $"it is of another format (version {data[Magic.Length]})";
        if (!data.AsSpan(Magic.Length + 1, KeyLength).SequenceEqual(key))
            return Outdated;
        // The slice runs from byte 21 to the end of the file, but only its first eight bytes are
        // read.
        var checksum = BinaryPrimitives.ReadUInt64LittleEndian(data.AsSpan(Magic.Length + 1 + KeyLength));
        // The checksum covers the body only; the header's other fields are each compared directly
        // above.
        if (XxHash3.HashToUInt64(data.AsSpan(HeaderLength)) != checksum)
            return "it is damaged (its checksum does not match)";
        return null;
    }

    /// <summary>The file's bytes for these tables, made from files of this key.</summary>
    public static byte[] Write(ReadOnlySpan<byte> key, IReadOnlyList<object> tables)
    {
        // The body is built on its own first, because the size of the final array depends on it.
        using var body = new MemoryStream();
        // Leaving the stream open lets the body be read after the writer is disposed, which also
        // flushes it.
        using (var writer = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write7BitEncodedInt(tables.Count);
            foreach (var table in tables)
                WriteEntry(writer, table);
        }
        // A body of 100 bytes gives an array of 129.
        var data = new byte[HeaderLength + body.Length];
        Magic.CopyTo(data);
        data[Magic.Length] = Version;
        // The key must be KeyLength bytes, as Key returns it, since Check compares exactly that
        // many.
        key.CopyTo(data.AsSpan(Magic.Length + 1));
        // GetBuffer gives the stream's whole backing array, which can be longer than what was
        // written, so it is cut to the body's length.
        body.GetBuffer().AsSpan(0, (int)body.Length).CopyTo(data.AsSpan(HeaderLength));
        // Done last, because the hash is taken over the body as it now stands in the array. The
        // hashed range starts after the checksum field, so the checksum never covers itself.
        BinaryPrimitives.WriteUInt64LittleEndian(
            data.AsSpan(Magic.Length + 1 + KeyLength),
            XxHash3.HashToUInt64(data.AsSpan(HeaderLength))
        );
        return data;
    }

    /// <summary>
    /// Puts one byte for the kind before the payload, which is how ReadEntry knows which reader to
    /// call.
    /// </summary>
    private static void WriteEntry(BinaryWriter writer, object table)
    {
        switch (table)
        {
            case AtlasData atlas:
                writer.Write((byte)Kind.Atlas);
                WriteAtlas(writer, atlas);
                break;
            case FontData font:
                writer.Write((byte)Kind.Font);
                WriteFont(writer, font);
                break;
            case MaterialData material:
                writer.Write((byte)Kind.Material);
                WriteMaterial(writer, material);
                break;
            case SoundClip sound:
                writer.Write((byte)Kind.Sound);
                // Name and then length, the order in which ReadEntry passes them to the SoundClip
                // constructor.
                writer.Write(sound.Name);
                writer.Write(sound.Length);
                break;
            case AnimationClip clip:
                writer.Write((byte)Kind.Clip);
                WriteClip(writer, clip);
                break;
            default:
                // A table of another type is a mistake of the caller's: the exception leaves
                // Write, and no array is returned.
                throw new ArgumentException($"the cache keeps no {table.GetType().Name}", nameof(table));
        }
    }

    /// <summary>
    /// Constructor arguments are evaluated from left to right, so a sound's name is read before its
    /// length. A kind such as 0 or 6 throws, and Read reports it as damage.
    /// </summary>
    private static object ReadEntry(BinaryReader reader) =>
        (Kind)reader.ReadByte() switch
        {
            Kind.Atlas => ReadAtlas(reader),
            Kind.Font => ReadFont(reader),
            Kind.Material => ReadMaterial(reader),
            Kind.Sound => new SoundClip(reader.ReadString(), reader.ReadSingle()),
            Kind.Clip => ReadClip(reader),
            var kind => throw new InvalidDataException($"an entry of unknown kind {(byte)kind}"),
        };

    /// <summary>
    /// Write picks its overload from each property's type, so changing a type changes the layout.
    /// An int and a float both take four bytes, so such a mismatch would not show up in the
    /// lengths.
    /// </summary>
    private static void WriteAtlas(BinaryWriter writer, AtlasData atlas)
    {
        writer.Write(atlas.Name);
        writer.Write7BitEncodedInt(atlas.Pages.Count);
        foreach (var page in atlas.Pages)
        {
            writer.Write(page.File);
            writer.Write(page.Width);
            writer.Write(page.Height);
        }
        writer.Write7BitEncodedInt(atlas.Sprites.Count);
        foreach (var sprite in atlas.Sprites)
        {
            writer.Write(sprite.Name);
            writer.Write(sprite.Page);
            writer.Write(sprite.X);
            writer.Write(sprite.Y);
            writer.Write(sprite.Width);
            writer.Write(sprite.Height);
            // The border carries its own count, so any length survives: four sides take 17 bytes,
            // one for the count and 16 for the floats.
            writer.Write7BitEncodedInt(sprite.Border.Length);
            foreach (var side in sprite.Border)
                writer.Write(side);
            writer.Write(sprite.PivotX);
            writer.Write(sprite.PivotY);
            writer.Write(sprite.PixelsPerUnit);
        }
    }

    /// <summary>
    /// Object initializers run in the order they are written, so the order of the properties in
    /// them is the file's order and cannot be rearranged freely, here or in the other readers.
    /// </summary>
    private static AtlasData ReadAtlas(BinaryReader reader)
    {
        var atlas = new AtlasData { Name = reader.ReadString() };
        var pages = Count(reader);
        atlas.Pages = new List<AtlasPage>(pages);
        for (var i = 0; i < pages; i++)
            atlas.Pages.Add(
                new AtlasPage
                {
                    File = reader.ReadString(),
                    Width = reader.ReadInt32(),
                    Height = reader.ReadInt32(),
                }
            );
        var sprites = Count(reader);
        atlas.Sprites = new List<AtlasSprite>(sprites);
        for (var i = 0; i < sprites; i++)
        {
            // The border's count comes straight after the height in the file, so Border must stay
            // last in this initializer. Its sides and the three floats after them are read below.
            var sprite = new AtlasSprite
            {
                Name = reader.ReadString(),
                Page = reader.ReadInt32(),
                X = reader.ReadInt32(),
                Y = reader.ReadInt32(),
                Width = reader.ReadInt32(),
                Height = reader.ReadInt32(),
                Border = new float[Count(reader)],
            };
            for (var side = 0; side < sprite.Border.Length; side++)
                sprite.Border[side] = reader.ReadSingle();
            sprite.PivotX = reader.ReadSingle();
            sprite.PivotY = reader.ReadSingle();
            sprite.PixelsPerUnit = reader.ReadSingle();
            atlas.Sprites.Add(sprite);
        }
        return atlas;
    }

    /// <summary>
    /// Eight fixed fields, then the glyphs at 32 bytes each (five ints and three floats), then the
    /// kerning pairs at 12 bytes each.
    /// </summary>
    private static void WriteFont(BinaryWriter writer, FontData font)
    {
        writer.Write(font.Name);
        writer.Write(font.Page);
        writer.Write(font.PageWidth);
        writer.Write(font.PageHeight);
        writer.Write(font.Size);
        writer.Write(font.LineHeight);
        writer.Write(font.Ascent);
        writer.Write(font.Descent);
        writer.Write7BitEncodedInt(font.Glyphs.Count);
        foreach (var glyph in font.Glyphs)
        {
            writer.Write(glyph.Code);
            writer.Write(glyph.X);
            writer.Write(glyph.Y);
            writer.Write(glyph.Width);
            writer.Write(glyph.Height);
            writer.Write(glyph.BearingX);
            writer.Write(glyph.BearingY);
            writer.Write(glyph.Advance);
        }
        writer.Write7BitEncodedInt(font.Kerning.Count);
        foreach (var pair in font.Kerning)
        {
            writer.Write(pair.First);
            writer.Write(pair.Second);
            writer.Write(pair.Amount);
        }
    }

    private static FontData ReadFont(BinaryReader reader)
    {
        var font = new FontData
        {
            Name = reader.ReadString(),
            Page = reader.ReadString(),
            PageWidth = reader.ReadInt32(),
            PageHeight = reader.ReadInt32(),
            Size = reader.ReadSingle(),
            LineHeight = reader.ReadSingle(),
            Ascent = reader.ReadSingle(),
            Descent = reader.ReadSingle(),
        };
        // The list is given its full capacity at once, which is reasonable only because Count has
        // already bounded the number by the bytes left.
        var glyphs = Count(reader);
        font.Glyphs = new List<GlyphData>(glyphs);
        for (var i = 0; i < glyphs; i++)
            font.Glyphs.Add(
                new GlyphData
                {
                    Code = reader.ReadInt32(),
                    X = reader.ReadInt32(),
                    Y = reader.ReadInt32(),
                    Width = reader.ReadInt32(),
                    Height = reader.ReadInt32(),
                    BearingX = reader.ReadSingle(),
                    BearingY = reader.ReadSingle(),
                    Advance = reader.ReadSingle(),
                }
            );
        var pairs = Count(reader);
        font.Kerning = new List<KerningPair>(pairs);
        for (var i = 0; i < pairs; i++)
            font.Kerning.Add(
                new KerningPair
                {
                    First = reader.ReadInt32(),
                    Second = reader.ReadInt32(),
                    Amount = reader.ReadSingle(),
                }
            );
        return font;
    }

    private static void WriteMaterial(BinaryWriter writer, MaterialData material)
    {
        writer.Write(material.Name);
        writer.Write(material.Shader);
        writer.Write7BitEncodedInt(material.Floats.Count);
        foreach (var (property, value) in material.Floats)
        {
            writer.Write(property);
            writer.Write(value);
        }
        writer.Write7BitEncodedInt(material.Colors.Count);
        // Colours are stored as text and come back as the same text; they are not parsed here.
        foreach (var (property, colour) in material.Colors)
        {
            writer.Write(property);
            writer.Write(colour);
        }
    }

    private static MaterialData ReadMaterial(BinaryReader reader)
    {
        var material = new MaterialData { Name = reader.ReadString(), Shader = reader.ReadString() };
        var floats = Count(reader);
        // The indexer's argument is evaluated before the right-hand side, so the name is read
        // before the value, as it was written. The entries go into the collection that
        // MaterialData already holds, unlike the lists elsewhere, which are replaced.
        for (var i = 0; i < floats; i++)
            material.Floats[reader.ReadString()] = reader.ReadSingle();
        var colours = Count(reader);
        for (var i = 0; i < colours; i++)
            material.Colors[reader.ReadString()] = reader.ReadString();
        return material;
    }

    private static void WriteClip(BinaryWriter writer, AnimationClip clip)
    {
        writer.Write(clip.Name);
        writer.Write(clip.Length);
        writer.Write(clip.Loop);
        writer.Write7BitEncodedInt(clip.Tracks.Count);
        foreach (var track in clip.Tracks)
        {
            writer.Write(track.Path);
            writer.Write(track.Property);
            // The keys are counted within each track, so a track with no keys takes just a zero
            // after its two texts.
            writer.Write7BitEncodedInt(track.Curve.Keys.Count);
            foreach (var key in track.Curve.Keys)
            {
                writer.Write(key.Time);
                writer.Write(key.Value);
                writer.Write(key.InTangent);
                writer.Write(key.OutTangent);
            }
        }
        writer.Write7BitEncodedInt(clip.Events.Count);
        foreach (var clipEvent in clip.Events)
        {
            writer.Write(clipEvent.Time);
            writer.Write(clipEvent.Name);
            writer.Write(clipEvent.Argument);
        }
    }

    private static AnimationClip ReadClip(BinaryReader reader)
    {
        var clip = new AnimationClip
        {
            Name = reader.ReadString(),
            Length = reader.ReadSingle(),
            Loop = reader.ReadBoolean(),
        };
        var tracks = Count(reader);
        clip.Tracks = new List<AnimationTrack>(tracks);
        for (var i = 0; i < tracks; i++)
        {
            var track = new AnimationTrack { Path = reader.ReadString(), Property = reader.ReadString() };
            var keys = Count(reader);
            // Only the curve's Keys are set, so AnimationTrack must come with a Curve of its own.
            track.Curve.Keys = new List<CurveKey>(keys);
            // The four reads fill the constructor's arguments from left to right: time, value, in
            // tangent, out tangent.
            for (var k = 0; k < keys; k++)
                track.Curve.Keys.Add(
                    new CurveKey(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle())
                );
            clip.Tracks.Add(track);
        }
        var events = Count(reader);
        clip.Events = new List<AnimationEvent>(events);
        for (var i = 0; i < events; i++)
            clip.Events.Add(
                new AnimationEvent
                {
                    Time = reader.ReadSingle(),
                    Name = reader.ReadString(),
                    Argument = reader.ReadString(),
                }
            );
        return clip;
    }

    // A count can be no larger than the bytes left, each item taking at least one: a larger one is damage, refused
    // before it could ask for a list of that size.
    private static int Count(BinaryReader reader)
    {
        var count = reader.Read7BitEncodedInt();
        // A five-byte varint can set the sign bit, hence the test for a negative. The limit is
        // loose: with 24 bytes left, a count of 20 kerning pairs passes, but the third pair runs
        // out of bytes and Read reports the damage from that exception.
        if (count < 0 || count > reader.BaseStream.Length - reader.BaseStream.Position)
            throw new InvalidDataException($"a count of {count} runs past its end");
        return count;
    }
}
