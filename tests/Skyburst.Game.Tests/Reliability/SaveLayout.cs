using System.Buffers.Binary;
using System.Text;
using Skyburst.Game.Core;

namespace Skyburst.Game.Tests.Reliability;

/// <summary>What one span of a save file in the game's own layout holds.</summary>
internal enum SaveFieldKind
{
    /// <summary>The byte that opens a record.</summary>
    RecordType,

    /// <summary>A 32-bit number: an id, a count, a length or a member's value.</summary>
    Int32,

    /// <summary>The variable-length byte count in front of a string.</summary>
    LengthPrefix,

    /// <summary>A member type byte or a primitive type byte.</summary>
    TypeByte,

    /// <summary>A flag, as a member value or an entry of the skins array.</summary>
    Flag,
}

/// <summary>One field of a parsed save: where it lies and what it is.</summary>
internal readonly record struct SaveField(int Offset, int Length, SaveFieldKind Kind, string Name);

/// <summary>
/// A strict reader of exactly the layout the game writes (any library name, skins present or absent), written from
/// the byte table alone and sharing nothing with <see cref="SaveFileCodec"/>. It is the fuzz test's oracle: whatever
/// it reads, the game's reader must read with the same values; and it maps where each field lies, so the fuzzer can
/// aim its damage at record types, counts and length prefixes.
/// </summary>
internal static class SaveLayout
{
    private static readonly string[] MemberNames =
        ["isGameStartedFirstTime", "isMusicOn", "hiScore", "showRate", "skinUnlocked", "selectedSkin", "stars"];

    private static readonly byte[] BinaryTypes = [0, 0, 0, 0, 7, 0, 0];
    private static readonly byte[] AdditionalInfos = [1, 1, 8, 1, 1, 8, 8];

    /// <summary>Reads <paramref name="bytes"/> as a save of the game's own layout; false when it is anything else.</summary>
    public static bool TryParse(ReadOnlySpan<byte> bytes, out GameData? data) => TryParse(bytes, out data, null);

    /// <summary>The fields of a save of the game's own layout, in file order.</summary>
    public static List<SaveField> Fields(byte[] bytes)
    {
        var fields = new List<SaveField>();
        if (!TryParse(bytes, out _, fields)) throw new ArgumentException("not a save of the game's own layout", nameof(bytes));
        return fields;
    }

    private static bool TryParse(ReadOnlySpan<byte> bytes, out GameData? data, List<SaveField>? fields)
    {
        data = null;
        var r = new Reader(bytes, fields);

        // Header
        if (!r.Byte(SaveFieldKind.RecordType, "header", 0)) return false;
        if (!r.Int32("rootId", 1) || !r.Int32("headerId", -1) || !r.Int32("majorVersion", 1) || !r.Int32("minorVersion", 0)) return false;

        // Library
        if (!r.Byte(SaveFieldKind.RecordType, "library", 12) || !r.Int32("libraryId", 2) || !r.String("libraryName", out var library)) return false;

        // The format defines a library name as an assembly name; a name that is not one makes the file malformed.
        // (checked as the assembly part of the class's full name, which is how a reader meets it).
        if (!System.Reflection.Metadata.AssemblyNameInfo.TryParse(library.AsSpan(), out _) ||
            !System.Reflection.Metadata.TypeName.TryParse(("GameData, " + library).AsSpan(), out _))
        {
            return false;
        }

        // Class with members and types
        if (!r.Byte(SaveFieldKind.RecordType, "class", 5) || !r.Int32("objectId", 1)) return false;
        if (!r.String("className", out var className) || className != "GameData") return false;
        if (!r.Int32("memberCount", MemberNames.Length)) return false;
        foreach (var name in MemberNames)
        {
            if (!r.String("memberName", out var got) || got != name) return false;
        }

        foreach (var t in BinaryTypes)
        {
            if (!r.Byte(SaveFieldKind.TypeByte, "binaryType", t)) return false;
        }

        foreach (var t in AdditionalInfos)
        {
            if (!r.Byte(SaveFieldKind.TypeByte, "additionalInfo", t)) return false;
        }

        if (!r.Int32("classLibraryId", 2)) return false;

        // Member values
        var d = new GameData();
        if (!r.Flag("isGameStartedFirstTime", out var firstRun) || !r.Flag("isMusicOn", out var music)) return false;
        if (!r.AnyInt32("hiScore", out var hi) || !r.Flag("showRate", out var rate)) return false;
        if (!r.Peek(out var skinsTag)) return false;
        var hasSkins = skinsTag == 9;
        if (hasSkins)
        {
            if (!r.Byte(SaveFieldKind.RecordType, "skinsReference", 9) || !r.Int32("skinsReferenceId", 3)) return false;
        }
        else if (!r.Byte(SaveFieldKind.RecordType, "skinsNull", 10))
        {
            return false;
        }

        if (!r.AnyInt32("selectedSkin", out var selected) || !r.AnyInt32("stars", out var stars)) return false;

        d.setIsGameStartedFirstTime(firstRun);
        d.setIsMusicOn(music);
        d.setHiScore(hi);
        d.setShowRate(rate);
        d.setSelectedSkin(selected);
        d.setStars(stars);

        if (hasSkins)
        {
            if (!r.Byte(SaveFieldKind.RecordType, "skinsArray", 15) || !r.Int32("skinsArrayId", 3)) return false;
            if (!r.AnyInt32("skinsLength", out var length) || length < 0 || length != r.Remaining - 2) return false;
            if (!r.Byte(SaveFieldKind.TypeByte, "skinsElementType", 1)) return false;
            var skins = new bool[length];
            for (var i = 0; i < length; i++)
            {
                if (!r.Flag("skin", out skins[i])) return false;
            }

            d.setSkinUnlocked(skins);
        }

        if (!r.Byte(SaveFieldKind.RecordType, "messageEnd", 11) || r.Remaining != 0) return false;
        data = d;
        return true;
    }

    private ref struct Reader(ReadOnlySpan<byte> bytes, List<SaveField>? fields)
    {
        private readonly ReadOnlySpan<byte> _bytes = bytes;
        private readonly List<SaveField>? _fields = fields;
        private int _at;

        public readonly int Remaining => _bytes.Length - _at;

        public readonly bool Peek(out byte value)
        {
            value = _at < _bytes.Length ? _bytes[_at] : (byte)0;
            return _at < _bytes.Length;
        }

        public bool Byte(SaveFieldKind kind, string name, byte expected)
        {
            if (Remaining < 1 || _bytes[_at] != expected) return false;
            _fields?.Add(new SaveField(_at, 1, kind, name));
            _at++;
            return true;
        }

        public bool Flag(string name, out bool value)
        {
            value = false;
            if (Remaining < 1 || _bytes[_at] > 1) return false;
            value = _bytes[_at] == 1;
            _fields?.Add(new SaveField(_at, 1, SaveFieldKind.Flag, name));
            _at++;
            return true;
        }

        public bool Int32(string name, int expected) => AnyInt32(name, out var v) && v == expected;

        public bool AnyInt32(string name, out int value)
        {
            value = 0;
            if (Remaining < 4) return false;
            value = BinaryPrimitives.ReadInt32LittleEndian(_bytes[_at..]);
            _fields?.Add(new SaveField(_at, 4, SaveFieldKind.Int32, name));
            _at += 4;
            return true;
        }

        /// <summary>A LengthPrefixedString: a 7-bit varint of at most five bytes (canonical), then that many UTF-8 bytes.</summary>
        public bool String(string name, out string value)
        {
            value = "";
            var start = _at;
            uint length = 0;
            var shift = 0;
            while (true)
            {
                if (Remaining < 1 || shift > 28) return false;
                var b = _bytes[_at++];
                length |= (uint)(b & 0x7F) << shift;
                shift += 7;
                if ((b & 0x80) == 0) break;
            }

            if (length > int.MaxValue || length > Remaining) return false;
            var prefixLength = _at - start;
            if (prefixLength > 1 && _bytes[_at - 1] == 0) return false; // a padded, non-canonical prefix
            try
            {
                value = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(_bytes.Slice(_at, (int)length));
            }
            catch (ArgumentException)
            {
                return false;
            }

            _fields?.Add(new SaveField(start, prefixLength, SaveFieldKind.LengthPrefix, name));
            _at += (int)length;
            return true;
        }
    }
}
