/*
 * Builds .NET binary-serialization (NRBF) record streams for the save tests by appending bytes to
 * one growing list. The record methods return the writer itself so calls chain, and nothing checks
 * ids, order or counts, which lets a test produce valid and broken streams alike. A complete
 * stream goes Header, Library, Class, the member values in declared order, any referenced records,
 * End, and then ToArray. NrbfMember holds only how a member is declared; its value is written
 * separately. Save runs that whole path for a full game save.
 */
using System.Buffers.Binary;
using System.Text;
using Skyburst.Game.Core;

namespace Skyburst.Game.Tests.Core;

/// <summary>How one class member is declared in a hand-made record stream.</summary>
internal readonly record struct NrbfMember(string Name, byte BinaryType, byte[] AdditionalInfo)
{
    /// <summary>
    /// Binary type 0 means a primitive, and the one extra byte says which: 1 for a boolean here, 8
    /// and 9 for the two integer sizes below.
    /// </summary>
    public static NrbfMember Boolean(string name) => new(name, 0, [1]);

    public static NrbfMember Int32(string name) => new(name, 0, [8]);

    public static NrbfMember Int64(string name) => new(name, 0, [9]);

    public static NrbfMember String(string name) => new(name, 1, []);

    public static NrbfMember Object(string name) => new(name, 2, []);

    /// <summary>
    /// A class-typed member's extra info is the type name followed by the id of the library that
    /// declares it.
    /// </summary>
    public static NrbfMember Class(string name, string typeName, int libraryId) =>
        new(name, 4, [.. NrbfTestWriter.LengthPrefixed(typeName), .. NrbfTestWriter.LittleEndian(libraryId)]);

    public static NrbfMember PrimitiveArray(string name, byte primitiveType) => new(name, 7, [primitiveType]);
}

/// <summary>
/// Builds record streams byte by byte, independently of <see cref="SaveFileCodec"/>, so tests can
/// state the expected layout and craft damaged or hostile files the game must survive.
/// </summary>
internal sealed class NrbfTestWriter
{
    public const byte PrimitiveBoolean = 1;
    public const byte PrimitiveInt32 = 8;

    private readonly List<byte> bytes = [];

    public int Length => bytes.Count;

    public static byte[] LengthPrefixed(string value)
    {
        byte[] utf8 = Encoding.UTF8.GetBytes(value);
        var result = new List<byte>();
        // The prefix counts UTF-8 bytes, not characters.
        AppendVarLength(result, (uint)utf8.Length);
        result.AddRange(utf8);
        return [.. result];
    }

    public static byte[] LittleEndian(int value)
    {
        var buffer = new byte[sizeof(int)];
        BinaryPrimitives.WriteInt32LittleEndian(buffer, value);
        return buffer;
    }

    /// <summary>
    /// Writes seven bits per byte, lowest first, with the high bit set while more follow. A length
    /// of 300 becomes 0xAC 0x02; zero still yields one byte because the loop tests at its end.
    /// </summary>
    public static void AppendVarLength(List<byte> target, uint length)
    {
        do
        {
            byte next = (byte)(length & 0x7F);
            length >>= 7;
            target.Add(length == 0 ? next : (byte)(next | 0x80));
        }
        while (length != 0);
    }

    /// <summary>The save file the game writes, laid out record by record.</summary>
    public static byte[] Save(
        bool firstRun, bool musicOn, int hiScore, bool showRate, bool[]? skins, int selectedSkin, int stars,
        string className = "GameData", string libraryName = SaveFileCodec.DefaultLibraryName)
    {
        var w = new NrbfTestWriter().Header().Library(2, libraryName).Class(1, className, 2,
            NrbfMember.Boolean("isGameStartedFirstTime"),
            NrbfMember.Boolean("isMusicOn"),
            NrbfMember.Int32("hiScore"),
            NrbfMember.Boolean("showRate"),
            NrbfMember.PrimitiveArray("skinUnlocked", PrimitiveBoolean),
            NrbfMember.Int32("selectedSkin"),
            NrbfMember.Int32("stars"));
        w.Bool(firstRun).Bool(musicOn).Int32(hiScore).Bool(showRate);
        // Null and empty skins stay distinct: null becomes a null record here, while an empty
        // array gets a reference and a record of length zero.
        if (skins is null)
        {
            w.Null();
        }
        else
        {
            // Only the id goes among the member values; the array record itself must wait until
            // the last member is written.
            w.Reference(3);
        }

        w.Int32(selectedSkin).Int32(stars);
        if (skins is not null)
        {
            w.BoolArray(3, skins);
        }

        return w.End().ToArray();
    }

    /// <summary>
    /// One type byte and four ints make 17 bytes, a length the codec tests rely on when they slice
    /// or patch a save.
    /// </summary>
    public NrbfTestWriter Header(int rootId = 1) => Byte(0).Int32(rootId).Int32(-1).Int32(1).Int32(0);

    public NrbfTestWriter Library(int id, string name) => Byte(12).Int32(id).String(name);

    /// <summary>A ClassWithMembersAndTypes record up to (not including) its member values.</summary>
    public NrbfTestWriter Class(int id, string name, int libraryId, params NrbfMember[] members)
    {
        // Names, binary types and extra info go out as three separate runs, so the members are
        // walked three times.
        Byte(5).Int32(id).String(name).Int32(members.Length);
        foreach (NrbfMember member in members)
        {
            String(member.Name);
        }

        foreach (NrbfMember member in members)
        {
            Byte(member.BinaryType);
        }

        foreach (NrbfMember member in members)
        {
            Bytes(member.AdditionalInfo);
        }

        return Int32(libraryId);
    }

    /// <summary>A ClassWithId record: a new object reusing an earlier class's member layout.</summary>
    public NrbfTestWriter ClassWithId(int id, int metadataId) => Byte(1).Int32(id).Int32(metadataId);

    public NrbfTestWriter ObjectString(int id, string value) => Byte(6).Int32(id).String(value);

    public NrbfTestWriter BoolArray(int id, bool[] values)
    {
        Byte(15).Int32(id).Int32(values.Length).Byte(PrimitiveBoolean);
        foreach (bool value in values)
        {
            Bool(value);
        }

        return this;
    }

    public NrbfTestWriter Reference(int id) => Byte(9).Int32(id);

    public NrbfTestWriter Null() => Byte(10);

    public NrbfTestWriter End() => Byte(11);

    public NrbfTestWriter Byte(byte value)
    {
        bytes.Add(value);
        return this;
    }

    public NrbfTestWriter Bytes(params byte[] values)
    {
        bytes.AddRange(values);
        return this;
    }

    public NrbfTestWriter Bool(bool value) => Byte(value ? (byte)1 : (byte)0);

    public NrbfTestWriter Int32(int value) => Bytes(LittleEndian(value));

    public NrbfTestWriter Int64(long value)
    {
        var buffer = new byte[sizeof(long)];
        BinaryPrimitives.WriteInt64LittleEndian(buffer, value);
        return Bytes(buffer);
    }

    public NrbfTestWriter String(string value) => Bytes(LengthPrefixed(value));

    public byte[] ToArray() => [.. bytes];
}
