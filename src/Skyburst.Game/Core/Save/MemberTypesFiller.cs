using System.Buffers.Binary;

namespace Skyburst.Game.Core;

/// <summary>
/// Gives a save whose class record leaves the member types out (the platform serializer's "types when needed"
/// setting) the types of <c>GameData</c>'s members, so that the record decoder, which needs them, can read it.
/// </summary>
/// <remarks>
/// Without types the member values are still written as the types dictate (a bool as one byte, the unlock array as a
/// reference to its own record), so the only thing missing is the two bytes per member that say so. They are known
/// here by the member's name; a record with a member of another name cannot be read and is left as it is (the
/// decoder then refuses it). Only the root class record, the first object record after the libraries, is filled in:
/// it is the only class record a <c>GameData</c> graph has.
/// </remarks>
internal static class MemberTypesFiller
{
    private const byte RecordHeader = 0;
    private const byte RecordSystemClassWithMembers = 2;
    private const byte RecordClassWithMembers = 3;
    private const byte RecordSystemClassWithMembersAndTypes = 4;
    private const byte RecordClassWithMembersAndTypes = 5;
    private const byte RecordBinaryLibrary = 12;
    private const int HeaderLength = 1 + 4 * 4;

    private const byte BinaryTypePrimitive = 0;
    private const byte BinaryTypePrimitiveArray = 7;
    private const byte PrimitiveBoolean = 1;
    private const byte PrimitiveInt32 = 8;

    // Member name (UTF-8), its binary type, and the primitive type that goes with it (the element type for the array).
    private static readonly (byte[] Name, byte Type, byte Info)[] Members =
    [
        ("isGameStartedFirstTime"u8.ToArray(), BinaryTypePrimitive, PrimitiveBoolean),
        ("isMusicOn"u8.ToArray(), BinaryTypePrimitive, PrimitiveBoolean),
        ("hiScore"u8.ToArray(), BinaryTypePrimitive, PrimitiveInt32),
        ("showRate"u8.ToArray(), BinaryTypePrimitive, PrimitiveBoolean),
        ("skinUnlocked"u8.ToArray(), BinaryTypePrimitiveArray, PrimitiveBoolean),
        ("selectedSkin"u8.ToArray(), BinaryTypePrimitive, PrimitiveInt32),
        ("stars"u8.ToArray(), BinaryTypePrimitive, PrimitiveInt32),
    ];

    /// <summary>
    /// The same stream with the root class record's member types written in, or null when the stream has no root
    /// record without types (or one this game cannot type).
    /// </summary>
    public static byte[]? TryFill(byte[] bytes)
    {
        if (bytes.Length < HeaderLength || bytes[0] != RecordHeader) return null;
        var pos = HeaderLength;
        while (pos < bytes.Length && bytes[pos] == RecordBinaryLibrary)
        {
            pos += 1 + 4;
            if (!SkipString(bytes, ref pos, out _, out _)) return null;
        }
        if (pos >= bytes.Length) return null;
        var recordType = bytes[pos];
        if (recordType != RecordClassWithMembers && recordType != RecordSystemClassWithMembers) return null;
        var recordAt = pos;
        pos += 1 + 4; // record type, object id
        if (!SkipString(bytes, ref pos, out _, out _)) return null;
        if (pos + 4 > bytes.Length) return null;
        var count = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(pos));
        pos += 4;
        // Each name takes at least one byte: a count beyond what is left is damage, not a record.
        if (count < 0 || count > bytes.Length - pos) return null;

        var types = new byte[count * 2];
        for (var i = 0; i < count; i++)
        {
            if (!SkipString(bytes, ref pos, out var nameAt, out var nameLength)) return null;
            var known = Find(bytes.AsSpan(nameAt, nameLength));
            if (known < 0) return null;
            types[i] = Members[known].Type;
            types[count + i] = Members[known].Info;
        }

        var filled = new byte[bytes.Length + types.Length];
        bytes.AsSpan(0, pos).CopyTo(filled);
        filled[recordAt] = recordType == RecordClassWithMembers ? RecordClassWithMembersAndTypes : RecordSystemClassWithMembersAndTypes;
        types.CopyTo(filled, pos);
        // The library id of a class record, and everything after the record, follow the types unchanged.
        bytes.AsSpan(pos).CopyTo(filled.AsSpan(pos + types.Length));
        return filled;
    }

    private static int Find(ReadOnlySpan<byte> name)
    {
        for (var i = 0; i < Members.Length; i++) if (name.SequenceEqual(Members[i].Name)) return i;
        return -1;
    }

    /// <summary>Steps over a length-prefixed string (a 7-bit variable-length byte count, then the bytes).</summary>
    private static bool SkipString(byte[] bytes, ref int pos, out int start, out int length)
    {
        start = 0;
        length = 0;
        long value = 0;
        for (var shift = 0; ; shift += 7)
        {
            if (shift > 28 || pos >= bytes.Length) return false;
            var b = bytes[pos++];
            value |= (long)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        if (value > bytes.Length - pos) return false;
        start = pos;
        length = (int)value;
        pos += length;
        return true;
    }
}
