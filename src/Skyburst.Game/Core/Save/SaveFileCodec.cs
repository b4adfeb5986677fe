using System.Buffers;
using System.Buffers.Binary;
using System.Formats.Nrbf;
using System.Reflection.Metadata;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Skyburst.Game.Core;

/// <summary>
/// Turns a <see cref="GameData"/> into the bytes of GameInfo.dat and back. The file is one
/// object graph in the .NET remoting binary record format, the layout the platform serializer
/// uses, so a save written by that serializer loads here and ours load there.
/// </summary>
/// <remarks>
/// The writer is our own and never touches the platform serializer. The reader only decodes
/// records and maps members by name: no type named in the file is ever resolved or created, so
/// a tampered file can at worst be refused. A save of the platform serializer written without member
/// types gets the types of <c>GameData</c>'s members first (<see cref="MemberTypesFiller"/>).
/// </remarks>
public static class SaveFileCodec
{
    /// <summary>The library (assembly) name written for the <c>GameData</c> class.</summary>
    public const string DefaultLibraryName = "Skyburst.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>
    /// The largest file <see cref="TryRead(byte[], out GameData?)"/> accepts. A real save is a few
    /// hundred bytes; the cap keeps a corrupt or hostile file from costing more than that much work.
    /// </summary>
    public const int MaxFileBytes = 64 * 1024;

    private const string ClassName = "GameData";

    private const string IsGameStartedFirstTimeName = "isGameStartedFirstTime";
    private const string IsMusicOnName = "isMusicOn";
    private const string HiScoreName = "hiScore";
    private const string ShowRateName = "showRate";
    private const string SkinUnlockedName = "skinUnlocked";
    private const string SelectedSkinName = "selectedSkin";
    private const string StarsName = "stars";

    private const int RootObjectId = 1;
    private const int LibraryId = 2;
    private const int SkinArrayObjectId = 3;

    private const byte RecordClassWithMembersAndTypes = 5;
    private const byte RecordMemberReference = 9;
    private const byte RecordObjectNull = 10;
    private const byte RecordMessageEnd = 11;
    private const byte RecordBinaryLibrary = 12;
    private const byte RecordArraySinglePrimitive = 15;

    private const byte BinaryTypePrimitive = 0;
    private const byte BinaryTypePrimitiveArray = 7;
    private const byte PrimitiveBoolean = 1;
    private const byte PrimitiveInt32 = 8;

    // Sizes of the member values in declaration order: bool, bool, int, bool, then the skins as a
    // five-byte reference or a one-byte null, then int, int.
    private const int MemberValuesWithArray = 1 + 1 + 4 + 1 + 5 + 4 + 4;
    private const int MemberValuesWithoutArray = 1 + 1 + 4 + 1 + 1 + 4 + 4;
    private const int ArrayRecordHeader = 1 + 4 + 4 + 1;
    private const int MessageEndLength = 1;

    // Saves below this size are built on the stack; only a save with thousands of skins rents.
    private const int StackBufferLimit = 1024;

    // Everything up to the first member value never changes, so it is encoded once rather than
    // on every autosave.
    private static readonly byte[] Prefix = BuildPrefix();

    // A save's type names are short and flat; a small node limit keeps a hostile name (deeply
    // nested generic arguments) from costing real parse work. Truncated names are never
    // reassembled because nothing here cares about names that long.
    private static readonly PayloadOptions DecodeOptions = new()
    {
        TypeNameParseOptions = new TypeNameParseOptions { MaxNodes = 16 },
        UndoTruncatedTypeNames = false,
    };

    /// <summary>Encodes <paramref name="data"/> as the complete contents of a save file.</summary>
    public static byte[] Write(GameData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        byte[] bytes = new byte[GetEncodedLength(data)];
        Encode(data, bytes);
        return bytes;
    }

    /// <summary>
    /// Writes the complete contents of a save file for <paramref name="data"/> to
    /// <paramref name="destination"/> in one call, without allocating for an ordinary save.
    /// </summary>
    public static void Write(GameData data, Stream destination) =>
        Write(data, destination, static (stream, bytes) => stream.Write(bytes));

    /// <summary>
    /// Writes the complete contents of a save file for <paramref name="data"/> at the start of
    /// <paramref name="file"/> in one call, without allocating for an ordinary save.
    /// </summary>
    public static void WriteFile(GameData data, SafeFileHandle file) =>
        Write(data, file, static (handle, bytes) => RandomAccess.Write(handle, bytes, 0));

    private delegate void Sink<in T>(T target, ReadOnlySpan<byte> bytes);

    private static void Write<T>(GameData data, T target, Sink<T> sink) where T : class
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(target);

        int length = GetEncodedLength(data);
        if (length <= StackBufferLimit)
        {
            Span<byte> buffer = stackalloc byte[StackBufferLimit];
            Encode(data, buffer);
            sink(target, buffer[..length]);
            return;
        }

        byte[] rented = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            Encode(data, rented);
            sink(target, rented.AsSpan(0, length));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>
    /// Reads a save file's contents. Returns <see langword="false"/> (and a null
    /// <paramref name="data"/>) for anything that is not a readable save: empty, too long,
    /// damaged, or holding something other than a <c>GameData</c> object. Never throws for bad input.
    /// </summary>
    public static bool TryRead(byte[] bytes, out GameData? data)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return TryDecode(bytes, out data);
    }

    /// <inheritdoc cref="TryRead(byte[], out GameData?)"/>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out GameData? data)
    {
        // Refuse before copying so an oversized span costs nothing.
        if (bytes.IsEmpty || bytes.Length > MaxFileBytes)
        {
            data = null;
            return false;
        }

        return TryDecode(bytes.ToArray(), out data);
    }

    private static bool TryDecode(byte[] bytes, out GameData? data)
    {
        data = null;
        if (bytes.Length == 0 || bytes.Length > MaxFileBytes)
        {
            return false;
        }

        // A save of the platform serializer written without member types is read once the types are put back.
        if (MemberTypesFiller.TryFill(bytes) is { } filled) bytes = filled;

        try
        {
            using var stream = new MemoryStream(bytes, writable: false);
            SerializationRecord root = NrbfDecoder.Decode(stream, DecodeOptions, leaveOpen: false);

            // Decoding only checks the records' shape; references are followed and member types
            // checked when a member is read, so mapping must happen inside this same handler.
            if (root is not ClassRecord record || !IsGameDataName(record.TypeName.FullName))
            {
                return false;
            }

            var result = new GameData();
            if (record.HasMember(IsGameStartedFirstTimeName))
            {
                result.setIsGameStartedFirstTime(record.GetBoolean(IsGameStartedFirstTimeName));
            }

            if (record.HasMember(IsMusicOnName))
            {
                result.setIsMusicOn(record.GetBoolean(IsMusicOnName));
            }

            if (record.HasMember(HiScoreName))
            {
                result.setHiScore(record.GetInt32(HiScoreName));
            }

            if (record.HasMember(ShowRateName))
            {
                result.setShowRate(record.GetBoolean(ShowRateName));
            }

            if (record.HasMember(SkinUnlockedName))
            {
                switch (record.GetArrayRecord(SkinUnlockedName))
                {
                    case null:
                        break;
                    case SZArrayRecord<bool> skins:
                        result.setSkinUnlocked(skins.GetArray());
                        break;
                    default:
                        // Some other kind of array: the file was not written for this game.
                        return false;
                }
            }

            if (record.HasMember(SelectedSkinName))
            {
                result.setSelectedSkin(record.GetInt32(SelectedSkinName));
            }

            if (record.HasMember(StarsName))
            {
                result.setStars(record.GetInt32(StarsName));
            }

            data = result;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The decoder reports malformed input through several exception types (and has had
            // plain bugs on fuzzed input); for a save file they all mean the same thing.
            return false;
        }
    }

    // The platform serializer names the class with its namespace; we write the bare name.
    private static bool IsGameDataName(string fullName) =>
        fullName.Equals(ClassName, StringComparison.Ordinal)
        || (fullName.Length > ClassName.Length
            && fullName.EndsWith(ClassName, StringComparison.Ordinal)
            && fullName[fullName.Length - ClassName.Length - 1] == '.');

    private static int GetEncodedLength(GameData data)
    {
        bool[]? skins = data.getSkinUnlocked();
        return skins is null
            ? Prefix.Length + MemberValuesWithoutArray + MessageEndLength
            : checked(Prefix.Length + MemberValuesWithArray + ArrayRecordHeader + skins.Length + MessageEndLength);
    }

    private static void Encode(GameData data, Span<byte> destination)
    {
        bool[]? skins = data.getSkinUnlocked();
        var writer = new SpanWriter(destination);
        writer.WriteBytes(Prefix);

        writer.WriteBoolean(data.getIsGameStartedFirstTime());
        writer.WriteBoolean(data.getIsMusicOn());
        writer.WriteInt32(data.getHiScore());
        writer.WriteBoolean(data.getShowRate());
        if (skins is null)
        {
            writer.WriteByte(RecordObjectNull);
        }
        else
        {
            writer.WriteByte(RecordMemberReference);
            writer.WriteInt32(SkinArrayObjectId);
        }

        writer.WriteInt32(data.getSelectedSkin());
        writer.WriteInt32(data.getStars());

        if (skins is not null)
        {
            writer.WriteByte(RecordArraySinglePrimitive);
            writer.WriteInt32(SkinArrayObjectId);
            writer.WriteInt32(skins.Length);
            writer.WriteByte(PrimitiveBoolean);
            foreach (bool unlocked in skins)
            {
                writer.WriteBoolean(unlocked);
            }
        }

        writer.WriteByte(RecordMessageEnd);
    }

    private static byte[] BuildPrefix()
    {
        string[] memberNames =
        [
            IsGameStartedFirstTimeName, IsMusicOnName, HiScoreName, ShowRateName,
            SkinUnlockedName, SelectedSkinName, StarsName,
        ];
        byte[] binaryTypes =
        [
            BinaryTypePrimitive, BinaryTypePrimitive, BinaryTypePrimitive, BinaryTypePrimitive,
            BinaryTypePrimitiveArray, BinaryTypePrimitive, BinaryTypePrimitive,
        ];
        // For the array member the extra info is its element type; for the others their own type.
        byte[] additionalInfos =
        [
            PrimitiveBoolean, PrimitiveBoolean, PrimitiveInt32, PrimitiveBoolean,
            PrimitiveBoolean, PrimitiveInt32, PrimitiveInt32,
        ];

        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true))
        {
            // Header: root object id, header id, major and minor version.
            writer.Write((byte)0);
            writer.Write(RootObjectId);
            writer.Write(-1);
            writer.Write(1);
            writer.Write(0);

            writer.Write(RecordBinaryLibrary);
            writer.Write(LibraryId);
            writer.Write(DefaultLibraryName); // BinaryWriter strings are length-prefixed UTF-8 already.

            writer.Write(RecordClassWithMembersAndTypes);
            writer.Write(RootObjectId);
            writer.Write(ClassName);
            writer.Write(memberNames.Length);
            foreach (string name in memberNames)
            {
                writer.Write(name);
            }

            writer.Write(binaryTypes);
            writer.Write(additionalInfos);
            writer.Write(LibraryId);
        }

        return stream.ToArray();
    }

    private ref struct SpanWriter(Span<byte> destination)
    {
        private readonly Span<byte> destination = destination;
        private int position;

        public void WriteBytes(ReadOnlySpan<byte> bytes)
        {
            bytes.CopyTo(destination[position..]);
            position += bytes.Length;
        }

        public void WriteByte(byte value) => destination[position++] = value;

        public void WriteBoolean(bool value) => destination[position++] = value ? (byte)1 : (byte)0;

        public void WriteInt32(int value)
        {
            BinaryPrimitives.WriteInt32LittleEndian(destination[position..], value);
            position += sizeof(int);
        }
    }
}
