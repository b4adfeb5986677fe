/*
 * Pins down how SaveFileCodec writes and reads a GameData save. Writer tests compare its output
 * with streams from NrbfTestWriter and with one hand-laid byte list, so the expected layout does
 * not come from the codec itself. Reader tests cover round trips, well-formed variants, refusals,
 * random damage and absurd size claims; a refusal means TryRead returns false with null data and
 * does not throw. Make and Typical build the inputs, while AssertSame, ReadOrFail and
 * AssertRefused hold the shared checks. Several tests depend on exact record sizes, so a layout
 * change must be carried through their offsets too.
 */
using Skyburst.Game.Core;

namespace Skyburst.Game.Tests.Core;

/// <summary>
/// xUnit does not run classes of the same collection in parallel with each other, so any class
/// sharing this name takes turns with this one.
/// </summary>
[Collection("save codec, beside the scenes")]
public class SaveFileCodecTests
{
    /// <summary>
    /// Shared by many cases through a static field, so its elements must stay unchanged; the test
    /// that alters an array makes its own.
    /// </summary>
    private static readonly bool[] ThreeSkins = [true, false, true];

    /// <summary>
    /// Takes its arguments in the same order as NrbfTestWriter.Save, so one theory row can feed
    /// both the object and its expected bytes.
    /// </summary>
    private static GameData Make(
        bool firstRun, bool musicOn, int hiScore, bool showRate, bool[]? skins, int selectedSkin, int stars)
    {
        var data = new GameData();
        data.setIsGameStartedFirstTime(firstRun);
        data.setIsMusicOn(musicOn);
        data.setHiScore(hiScore);
        data.setShowRate(showRate);
        data.setSkinUnlocked(skins);
        data.setSelectedSkin(selectedSkin);
        data.setStars(stars);
        return data;
    }

    /// <summary>
    /// Returns a new object on each call, so a test may replace its skins without affecting
    /// another. The expected bytes for 57, 2 and 3 are spelled out elsewhere in this class and must
    /// change with these values.
    /// </summary>
    private static GameData Typical() => Make(false, true, 57, true, ThreeSkins, 2, 3);

    /// <summary>
    /// Compares the skins element by element, and a null array does not equal an empty one, so a
    /// reader that confused the two would fail here.
    /// </summary>
    private static void AssertSame(GameData expected, GameData? actual)
    {
        Assert.NotNull(actual);
        Assert.Equal(expected.getIsGameStartedFirstTime(), actual.getIsGameStartedFirstTime());
        Assert.Equal(expected.getIsMusicOn(), actual.getIsMusicOn());
        Assert.Equal(expected.getHiScore(), actual.getHiScore());
        Assert.Equal(expected.getShowRate(), actual.getShowRate());
        Assert.Equal(expected.getSkinUnlocked(), actual.getSkinUnlocked());
        Assert.Equal(expected.getSelectedSkin(), actual.getSelectedSkin());
        Assert.Equal(expected.getStars(), actual.getStars());
    }

    private static GameData ReadOrFail(byte[] bytes)
    {
        Assert.True(SaveFileCodec.TryRead(bytes, out GameData? data));
        Assert.NotNull(data);
        return data;
    }

    /// <summary>
    /// Tries the array and span overloads on the same bytes, because both must refuse, and checks
    /// that neither leaves a half-filled object behind.
    /// </summary>
    private static void AssertRefused(byte[] bytes)
    {
        Assert.False(SaveFileCodec.TryRead(bytes, out GameData? data));
        Assert.Null(data);
        Assert.False(SaveFileCodec.TryRead(bytes.AsSpan(), out GameData? fromSpan));
        Assert.Null(fromSpan);
    }

    // ---- What the writer produces ----

    public static TheoryData<bool, bool, int, bool, bool[]?, int, int> Saves => new()
    {
        { false, true, 57, true, ThreeSkins, 2, 3 },
        { true, false, 0, false, null, 0, 0 },
        { false, false, -1, true, [], int.MinValue, int.MaxValue },
        { true, true, int.MaxValue, false, [false], -7, 1 << 20 },
        { false, true, 123_456, true, Enumerable.Range(0, 200).Select(i => i % 3 == 0).ToArray(), 199, 42 },
    };

    /// <summary>
    /// Runs over null, empty, single and 200-element skins and over extreme integers. Negative and
    /// out-of-range selections are included because the codec must store values as given, without
    /// judging them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Saves))]
    public void Writer_lays_out_the_records_byte_for_byte(
        bool firstRun, bool musicOn, int hiScore, bool showRate, bool[]? skins, int selectedSkin, int stars)
    {
        byte[] expected = NrbfTestWriter.Save(firstRun, musicOn, hiScore, showRate, skins, selectedSkin, stars);
        GameData data = Make(firstRun, musicOn, hiScore, showRate, skins, selectedSkin, stars);

        Assert.Equal(expected, SaveFileCodec.Write(data));

        using var stream = new MemoryStream();
        // The stream overload must give the same bytes as the array overload, so both are held to
        // one expectation.
        SaveFileCodec.Write(data, stream);
        Assert.Equal(expected, stream.ToArray());
    }

    /// <summary>
    /// The opening list is the 17-byte header: type 0, then root id 1, -1, 1 and 0 as little-endian
    /// ints. The only thing borrowed from the codec is its default library name.
    /// </summary>
    [Fact]
    public void Writer_output_for_a_typical_save_matches_the_hand_laid_bytes()
    {
        // Spelled out without the test writer's helpers so a shared mistake cannot hide.
        var expected = new List<byte> { 0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0 };
        // A single length byte is right only while the name is under 128 bytes; from there on the
        // prefix would need a second byte.
        expected.AddRange([12, 2, 0, 0, 0, (byte)SaveFileCodec.DefaultLibraryName.Length]);
        expected.AddRange(SaveFileCodec.DefaultLibraryName.Select(c => (byte)c));
        // The 8 is the length of the class name and the closing int is the member count, so adding
        // a member changes this line as well as the name list.
        expected.AddRange([5, 1, 0, 0, 0, 8, .. "GameData"u8, 7, 0, 0, 0]);
        foreach (string name in new[] { "isGameStartedFirstTime", "isMusicOn", "hiScore", "showRate", "skinUnlocked", "selectedSkin", "stars" })
        {
            expected.Add((byte)name.Length);
            expected.AddRange(name.Select(c => (byte)c));
        }

        // Seven binary types come first, with 7 marking the skins array. Then comes one primitive
        // code per member, 1 for a boolean or boolean array and 8 for an int, and last the library
        // id 2 as an int.
        expected.AddRange([0, 0, 0, 0, 7, 0, 0, 1, 1, 8, 1, 1, 8, 8, 2, 0, 0, 0]);
        // The member values in declared order: false, true, 57, true, then a reference (9) to
        // object 3 in place of the skins, then 2 and 3.
        expected.AddRange([0, 1, 57, 0, 0, 0, 1, 9, 3, 0, 0, 0, 2, 0, 0, 0, 3, 0, 0, 0]);
        // The array record carries id 3, length 3, element type 1 and the flags 1, 0, 1. With the
        // closing 11 that makes 14 bytes, the figure other tests subtract from the end of a save.
        expected.AddRange([15, 3, 0, 0, 0, 3, 0, 0, 0, 1, 1, 0, 1, 11]);

        Assert.Equal(expected, SaveFileCodec.Write(Typical()));
    }

    [Fact]
    public void Without_skins_the_members_end_in_a_null_and_no_array_record_follows()
    {
        byte[] withSkins = SaveFileCodec.Write(Typical());
        GameData noSkins = Typical();
        noSkins.setSkinUnlocked(null);
        byte[] bytes = SaveFileCodec.Write(noSkins);

        // Same prefix up to the array member, then ObjectNull, the two ints and MessageEnd.
        int arrayMember = withSkins.Length - 14 - 13;
        // The 14 is the three-skin array record plus the end byte, and the 13 is a five-byte
        // reference plus two four-byte ints. Cutting both off leaves the index where the skins
        // member's value begins.
        Assert.Equal(withSkins[..arrayMember], bytes[..arrayMember]);
        Assert.Equal<byte>([10, 2, 0, 0, 0, 3, 0, 0, 0, 11], bytes[arrayMember..]);
        // This works because the remaining values, 2 and 3, contain no byte 15; a selected skin or
        // star count of 15 would fail it without any array record being present.
        Assert.DoesNotContain((byte)15, bytes[arrayMember..]);
    }

    /// <summary>
    /// At one byte per flag the array alone takes 5000 bytes. The output is checked against the
    /// independent layout and then read back, so a flag lost or repeated partway through would
    /// show.
    /// </summary>
    [Fact]
    public void Stream_writer_handles_more_skins_than_fit_on_the_stack()
    {
        bool[] skins = Enumerable.Range(0, 5000).Select(i => i % 7 == 0).ToArray();
        GameData data = Typical();
        data.setSkinUnlocked(skins);

        using var stream = new MemoryStream();
        SaveFileCodec.Write(data, stream);

        // The literals repeat what Typical sets, since only the skins were replaced.
        Assert.Equal(NrbfTestWriter.Save(false, true, 57, true, skins, 2, 3), stream.ToArray());
        AssertSame(data, ReadOrFail(stream.ToArray()));
    }

    [Fact]
    public void Saving_to_a_stream_allocates_nothing()
    {
        GameData data = Typical();
        // The capacity is reserved up front because a growing stream would allocate and be blamed
        // on the codec. A typical save takes 175 bytes plus the library name, far below 4096.
        using var stream = new MemoryStream(4096);
        SaveFileCodec.Write(data, stream); // first call runs the static set-up

        // The counter covers this thread alone, so work on other threads cannot disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // Rewinding makes each pass overwrite the last one; appending a hundred saves would
            // outgrow the buffer and allocate.
            stream.Position = 0;
            SaveFileCodec.Write(data, stream);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Writer_rejects_null_arguments()
    {
        Assert.Throws<ArgumentNullException>(() => SaveFileCodec.Write(null!));
        Assert.Throws<ArgumentNullException>(() => SaveFileCodec.Write(null!, Stream.Null));
        Assert.Throws<ArgumentNullException>(() => SaveFileCodec.Write(Typical(), null!));
        // The cast selects the array overload. A null array is a caller's mistake and throws,
        // unlike an empty one, which is refused as a bad file; converted to a span the two would
        // look the same.
        Assert.Throws<ArgumentNullException>(() => SaveFileCodec.TryRead((byte[])null!, out _));
    }

    // ---- Reading back ----

    [Theory]
    [MemberData(nameof(Saves))]
    public void Round_trip_keeps_every_value(
        bool firstRun, bool musicOn, int hiScore, bool showRate, bool[]? skins, int selectedSkin, int stars)
    {
        GameData data = Make(firstRun, musicOn, hiScore, showRate, skins, selectedSkin, stars);
        byte[] bytes = SaveFileCodec.Write(data);

        AssertSame(data, ReadOrFail(bytes));
        // The span overload is checked separately, so that both entry points are known to return
        // equal values.
        Assert.True(SaveFileCodec.TryRead(bytes.AsSpan(), out GameData? fromSpan));
        AssertSame(data, fromSpan);
    }

    [Fact]
    public void Read_skins_do_not_share_storage_with_the_saved_array()
    {
        bool[] skins = [true, false, true];
        GameData data = Typical();
        data.setSkinUnlocked(skins);

        GameData read = ReadOrFail(SaveFileCodec.Write(data));
        // Changes the source array after the save was written and read. The flag at index 1 was
        // false when saved, so the loaded copy must still say false.
        skins[1] = true;

        Assert.False(read.getSkinUnlocked()![1]);
    }

    /// <summary>
    /// Each row holds a reason, a stream and the expected save. Members are matched by name, so
    /// order and unknown extras do not matter, and members missing from the file are expected as
    /// false, zero or null. References may point forward: with skins stored as object 7, the
    /// reference precedes the array record. In the general array row, the bytes after type 7 are id
    /// 3, kind 0, one dimension, length 2, primitive elements and boolean, followed by the two
    /// flags.
    /// </summary>
    public static TheoryData<string, byte[], GameData> AcceptedVariants => new()
    {
        {
            "another library",
            NrbfTestWriter.Save(false, true, 57, true, ThreeSkins, 2, 3, libraryName: "SomeOtherGame, Version=3.2.1.0, Culture=neutral, PublicKeyToken=null"),
            Make(false, true, 57, true, ThreeSkins, 2, 3)
        },
        {
            "namespace-qualified class",
            NrbfTestWriter.Save(true, false, 9, false, null, 1, 2, className: "Some.Namespace.GameData"),
            Make(true, false, 9, false, null, 1, 2)
        },
        {
            "extra members of several kinds",
            new NrbfTestWriter().Header().Library(2, "Lib").Class(1, "GameData", 2,
                    NrbfMember.String("playerName"),
                    NrbfMember.Boolean("isMusicOn"),
                    NrbfMember.Int64("lastPlayed"),
                    NrbfMember.Int32("hiScore"),
                    NrbfMember.Object("anything"),
                    NrbfMember.PrimitiveArray("skinUnlocked", NrbfTestWriter.PrimitiveBoolean),
                    NrbfMember.PrimitiveArray("levelTimes", NrbfTestWriter.PrimitiveInt32),
                    NrbfMember.Int32("stars"))
                .ObjectString(4, "Ace").Bool(true).Int64(638_000_000_000_000_000).Int32(880).Null().Reference(3).Reference(5).Int32(12)
                .BoolArray(3, [false, true])
                .Byte(15).Int32(5).Int32(2).Byte(NrbfTestWriter.PrimitiveInt32).Int32(10).Int32(20)
                .End().ToArray(),
            Make(false, true, 880, false, [false, true], 0, 12)
        },
        {
            "members in another order",
            new NrbfTestWriter().Header().Library(2, "Lib").Class(1, "GameData", 2,
                    NrbfMember.Int32("stars"),
                    NrbfMember.PrimitiveArray("skinUnlocked", NrbfTestWriter.PrimitiveBoolean),
                    NrbfMember.Int32("selectedSkin"),
                    NrbfMember.Boolean("isGameStartedFirstTime"))
                .Int32(5).Reference(7).Int32(1).Bool(true)
                .BoolArray(7, [true, true])
                .End().ToArray(),
            Make(true, false, 0, false, [true, true], 1, 5)
        },
        {
            "only a score",
            new NrbfTestWriter().Header().Library(2, "Lib").Class(1, "GameData", 2, NrbfMember.Int32("hiScore"))
                .Int32(300).End().ToArray(),
            Make(false, false, 300, false, null, 0, 0)
        },
        {
            "no members at all",
            new NrbfTestWriter().Header().Library(2, "Lib").Class(1, "GameData", 2).End().ToArray(),
            new GameData()
        },
        {
            "skins declared as plain object",
            new NrbfTestWriter().Header().Library(2, "Lib").Class(1, "GameData", 2, NrbfMember.Object("skinUnlocked"))
                .Reference(3).BoolArray(3, [true]).End().ToArray(),
            Make(false, false, 0, false, [true], 0, 0)
        },
        {
            // The platform serializer also stores a null into a number field as zero.
            "null where a number or flag belongs",
            new NrbfTestWriter().Header().Library(2, "Lib").Class(1, "GameData", 2,
                    NrbfMember.Object("hiScore"), NrbfMember.Object("isMusicOn"), NrbfMember.Int32("stars"))
                .Null().Null().Int32(4).End().ToArray(),
            Make(false, false, 0, false, null, 0, 4)
        },
        {
            "values boxed in object members",
            new NrbfTestWriter().Header().Library(2, "Lib").Class(1, "GameData", 2,
                    NrbfMember.Object("isMusicOn"), NrbfMember.Object("hiScore"))
                .Byte(8).Byte(NrbfTestWriter.PrimitiveBoolean).Bool(true)
                .Byte(8).Byte(NrbfTestWriter.PrimitiveInt32).Int32(1234)
                .End().ToArray(),
            Make(false, true, 1234, false, null, 0, 0)
        },
        {
            "skins in a general single-dimension array record",
            new NrbfTestWriter().Header().Library(2, "Lib").Class(1, "GameData", 2,
                    NrbfMember.PrimitiveArray("skinUnlocked", NrbfTestWriter.PrimitiveBoolean))
                .Reference(3)
                .Byte(7).Int32(3).Byte(0).Int32(1).Int32(2).Byte(0).Byte(NrbfTestWriter.PrimitiveBoolean).Bytes(1, 0)
                .End().ToArray(),
            Make(false, false, 0, false, [true, false], 0, 0)
        },
        {
            "a member referring back to the save itself",
            new NrbfTestWriter().Header().Library(2, "Lib").Class(1, "GameData", 2,
                    NrbfMember.Int32("hiScore"), NrbfMember.Class("self", "GameData", 2))
                .Int32(77).Reference(1).End().ToArray(),
            Make(false, false, 77, false, null, 0, 0)
        },
    };

    [Theory]
    [MemberData(nameof(AcceptedVariants))]
    public void Reader_accepts_other_well_formed_saves(string why, byte[] bytes, GameData expected)
    {
        // The reason text is passed as the failure message, so a failing assertion names the
        // variant.
        Assert.True(SaveFileCodec.TryRead(bytes, out GameData? data), why);
        AssertSame(expected, data);
    }

    [Fact]
    public void Reader_ignores_a_deeply_nested_extra_member()
    {
        // A chain of 4000 objects, each holding the next: deep enough to break a recursive reader.
        var w = new NrbfTestWriter().Header().Library(2, "Lib").Class(1, "GameData", 2,
                NrbfMember.Int32("hiScore"), NrbfMember.Class("chain", "Node", 2))
            .Int32(41)
            .Class(10, "Node", 2, NrbfMember.Class("next", "Node", 2));
        // Each record is the "next" value of the one before it, so none is closed until the end.
        // Ids 11 to 4009 add 3999 objects to the first, number 10, and each reuses that object's
        // member layout at nine bytes apiece.
        for (int id = 11; id < 4010; id++)
        {
            w.ClassWithId(id, 10);
        }

        // The null fills the "next" member of the innermost object, which completes the whole
        // chain at once.
        byte[] bytes = w.Null().End().ToArray();
        // Keeps the size cap out of the picture: a file over it would be refused whatever its
        // nesting.
        Assert.True(bytes.Length < SaveFileCodec.MaxFileBytes);

        Assert.Equal(41, ReadOrFail(bytes).getHiScore());
    }

    // ---- Refusals ----

    [Fact]
    public void Empty_input_is_refused() => AssertRefused([]);

    /// <summary>
    /// Cuts the file at each possible length, from zero up to one byte short, where only the end
    /// record is missing. Saves with and without skins are both tried because they end in different
    /// records.
    /// </summary>
    [Fact]
    public void Every_truncation_of_a_save_is_refused()
    {
        foreach (bool[]? skins in new[] { ThreeSkins, null })
        {
            GameData data = Typical();
            data.setSkinUnlocked(skins);
            byte[] bytes = SaveFileCodec.Write(data);

            for (int length = 0; length < bytes.Length; length++)
            {
                AssertRefused(bytes[..length]);
            }
        }
    }

    /// <summary>
    /// The cap is inclusive: a file of exactly MaxFileBytes must load, and one byte more must be
    /// refused even though only the padding differs.
    /// </summary>
    [Fact]
    public void Input_over_the_size_cap_is_refused_even_when_well_formed()
    {
        byte[] AtLength(int total)
        {
            // Grow an ignored string member until the whole file has the wanted length.
            byte[] Build(int padding) => new NrbfTestWriter().Header().Library(2, "Lib").Class(1, "GameData", 2,
                    NrbfMember.Int32("hiScore"), NrbfMember.String("padding"))
                .Int32(5).ObjectString(3, new string('x', padding)).End().ToArray();

            // Build(0) already counts a one-byte prefix, so a three-byte one adds two more. Three
            // bytes cover strings from 16,384 to 2,097,151 bytes, so a cap that moves the padding
            // outside that range breaks this sum.
            int padding = total - Build(0).Length - 2; // the long string needs a 3-byte length prefix
            byte[] bytes = Build(padding);
            // Guards the arithmetic above: if the prefix size were off, the boundary checks below
            // would test the wrong lengths.
            Assert.Equal(total, bytes.Length);
            return bytes;
        }

        Assert.Equal(5, ReadOrFail(AtLength(SaveFileCodec.MaxFileBytes)).getHiScore());
        AssertRefused(AtLength(SaveFileCodec.MaxFileBytes + 1));
    }

    /// <summary>
    /// Rows fall into three groups: a root that is not the expected class, a known member of the
    /// wrong type, and a stream whose structure is broken. Names must match GameData exactly after
    /// any namespace, so "Some.Namespace.GameData" loads elsewhere while "OldGameData" and
    /// "Outer+GameData" are refused here.
    /// </summary>
    public static TheoryData<string, byte[]> Refused
    {
        get
        {
            // Base for the sliced and patched rows. Dropping 17 bytes removes the header exactly.
            // Index 18 is the low byte of the library record's id, just after its type byte, so
            // turning it into 9 leaves the class pointing at library 2, which no longer exists.
            byte[] save = NrbfTestWriter.Save(false, true, 57, true, ThreeSkins, 2, 3);
            var data = new TheoryData<string, byte[]>
            {
                { "another class", NrbfTestWriter.Save(false, true, 57, true, ThreeSkins, 2, 3, className: "PlayerData") },
                { "name only ending in GameData", NrbfTestWriter.Save(false, true, 57, true, ThreeSkins, 2, 3, className: "OldGameData") },
                { "nested class GameData", NrbfTestWriter.Save(false, true, 57, true, ThreeSkins, 2, 3, className: "Outer+GameData") },
                { "longer class name", NrbfTestWriter.Save(false, true, 57, true, ThreeSkins, 2, 3, className: "GameData2") },
                { "string root", new NrbfTestWriter().Header().ObjectString(1, "GameData").End().ToArray() },
                { "bool array root", new NrbfTestWriter().Header().BoolArray(1, [true, false]).End().ToArray() },
                { "null root", new NrbfTestWriter().Header().Null().End().ToArray() },
                { "only a header", new NrbfTestWriter().Header().End().ToArray() },
                { "no header", save[17..] },
                { "missing message end", save[..^1] },
                { "garbage", Enumerable.Range(0, 300).Select(i => (byte)(i * 37 + 11)).ToArray() },
                {
                    "score written as a string",
                    new NrbfTestWriter().Header().Library(2, "Lib").Class(1, "GameData", 2, NrbfMember.String("hiScore"))
                        .ObjectString(3, "57").End().ToArray()
                },
                {
                    "music flag written as an int",
                    new NrbfTestWriter().Header().Library(2, "Lib").Class(1, "GameData", 2, NrbfMember.Int32("isMusicOn"))
                        .Int32(1).End().ToArray()
                },
                {
                    "stars written as a long",
                    new NrbfTestWriter().Header().Library(2, "Lib").Class(1, "GameData", 2, NrbfMember.Int64("stars"))
                        .Int64(3).End().ToArray()
                },
                {
                    "skins as an int array",
                    new NrbfTestWriter().Header().Library(2, "Lib").Class(1, "GameData", 2,
                            NrbfMember.PrimitiveArray("skinUnlocked", NrbfTestWriter.PrimitiveInt32))
                        .Reference(3).Byte(15).Int32(3).Int32(1).Byte(NrbfTestWriter.PrimitiveInt32).Int32(1).End().ToArray()
                },
                {
                    "skins as a two-dimensional array",
                    new NrbfTestWriter().Header().Library(2, "Lib").Class(1, "GameData", 2, NrbfMember.Object("skinUnlocked"))
                        .Reference(3)
                        .Byte(7).Int32(3).Byte(2).Int32(2).Int32(1).Int32(2).Byte(0).Byte(NrbfTestWriter.PrimitiveBoolean).Bytes(1, 0)
                        .End().ToArray()
                },
                {
                    "skins as a string",
                    new NrbfTestWriter().Header().Library(2, "Lib").Class(1, "GameData", 2, NrbfMember.String("skinUnlocked"))
                        .ObjectString(3, "101").End().ToArray()
                },
                {
                    "skins referring to the save itself",
                    new NrbfTestWriter().Header().Library(2, "Lib").Class(1, "GameData", 2, NrbfMember.Object("skinUnlocked"))
                        .Reference(1).End().ToArray()
                },
                {
                    "skins referring to an object that refers back",
                    new NrbfTestWriter().Header().Library(2, "Lib").Class(1, "GameData", 2, NrbfMember.Object("skinUnlocked"))
                        .Reference(3)
                        .Class(3, "Node", 2, NrbfMember.Object("next")).Reference(1)
                        .End().ToArray()
                },
                {
                    "skins referring to nothing",
                    new NrbfTestWriter().Header().Library(2, "Lib").Class(1, "GameData", 2,
                            NrbfMember.PrimitiveArray("skinUnlocked", NrbfTestWriter.PrimitiveBoolean))
                        .Reference(99).End().ToArray()
                },
                {
                    "the same member twice",
                    new NrbfTestWriter().Header().Library(2, "Lib").Class(1, "GameData", 2,
                            NrbfMember.Int32("hiScore"), NrbfMember.Int32("hiScore"))
                        .Int32(1).Int32(2).End().ToArray()
                },
                {
                    "two records with one id",
                    new NrbfTestWriter().Header().Library(2, "Lib").Class(1, "GameData", 2,
                            NrbfMember.PrimitiveArray("skinUnlocked", NrbfTestWriter.PrimitiveBoolean), NrbfMember.String("name"))
                        .Reference(3).ObjectString(3, "x").BoolArray(3, [true]).End().ToArray()
                },
                {
                    "class naming a library never declared",
                    NrbfTestWriter.Save(false, true, 57, true, ThreeSkins, 2, 3)
                        .Select((b, i) => i == 17 + 1 ? (byte)9 : b).ToArray()
                },
            };
            return data;
        }
    }

    /// <summary>
    /// A refused file must also leave the out value null, so that callers cannot pick up partly
    /// read data.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void Reader_refuses_files_that_are_not_a_readable_save(string why, byte[] bytes)
    {
        Assert.False(SaveFileCodec.TryRead(bytes, out GameData? data), why);
        Assert.Null(data);
    }

    /// <summary>
    /// Reading may succeed or fail for each damaged file, and an exception from TryRead fails the
    /// test. The fixed seed repeats the same sequence, so a failure can be reproduced.
    /// </summary>
    [Fact]
    public void Random_damage_never_throws()
    {
        GameData noSkins = Typical();
        noSkins.setSkinUnlocked(null);
        byte[][] saves = [SaveFileCodec.Write(Typical()), SaveFileCodec.Write(noSkins)];
        var random = new Random(20240611);
        int read = 0;
        int refused = 0;

        for (int round = 0; round < 4000; round++)
        {
            // Rounds 0 and 1 of each four take the save with skins, rounds 2 and 3 the one
            // without. Since the number of changes depends on odd or even rounds, both saves get
            // light and heavy damage.
            byte[] save = saves[round % 4 / 2];
            // Works on a copy so that damage does not build up from round to round.
            byte[] damaged = (byte[])save.Clone();
            // Even rounds change one byte; odd rounds change two to eight, as the upper bound of
            // Next is exclusive.
            int changes = round % 2 == 0 ? 1 : random.Next(2, 9);
            for (int i = 0; i < changes; i++)
            {
                // A position can be picked twice and the new byte can equal the old one, so some
                // rounds damage less than planned or nothing at all.
                damaged[random.Next(damaged.Length)] = (byte)random.Next(256);
            }

            if (SaveFileCodec.TryRead(damaged, out GameData? data))
            {
                Assert.NotNull(data);
                read++;
            }
            else
            {
                Assert.Null(data);
                refused++;
            }
        }

        // Damage to a value byte still reads; damage to the structure does not. Both must occur,
        // or the loop is not exercising what it claims to.
        Assert.True(read > 0 && refused > 0, $"read {read}, refused {refused}");
    }

    // ---- Hostile sizes: refused without allocating what the file claims ----

    private static byte[] WithSkinCount(byte[] save, int count)
    {
        // The array record's length follows its record type and object id; the record (three
        // skins) and MessageEnd take the last 14 bytes.
        byte[] patched = (byte[])save.Clone();
        // Skipping one type byte and four id bytes from the start of the array record lands on its
        // length. Only the claim changes, not the flags: a count of 4 leaves three flags and the
        // end byte, so the fourth would have to come from the end record. The copy lets one save
        // be patched repeatedly.
        BitConverter.TryWriteBytes(patched.AsSpan(patched.Length - 14 + 5), count);
        return patched;
    }

    /// <summary>
    /// Each row claims a size its bytes cannot back up, in places ranging from the skins to names,
    /// member counts and ignored extra members. The grid row claims 65536 by 65536 elements, which
    /// is 2^32 and wraps to zero in 32-bit arithmetic. The run of nulls claims int.MaxValue entries
    /// inside an array of four.
    /// </summary>
    public static TheoryData<string, byte[]> HugeClaims
    {
        get
        {
            byte[] save = NrbfTestWriter.Save(false, true, 57, true, ThreeSkins, 2, 3);
            byte[] hugeSkins = WithSkinCount(save, int.MaxValue);

            // Four bytes give 28 one bits and the final 7 adds three more, so this prefix decodes
            // to int.MaxValue.
            byte[] lengthMax = [0xFF, 0xFF, 0xFF, 0xFF, 0x07];
            return new TheoryData<string, byte[]>
            {
                { "skins length in a real save", hugeSkins },
                { "largest array length in a real save", WithSkinCount(save, Array.MaxLength) },
                { "100 M skins in a real save", WithSkinCount(save, 100_000_000) },
                { "one skin more than the file holds", WithSkinCount(save, 4) },
                { "negative skins length", WithSkinCount(save, -1) },
                {
                    "2 GB of skins in a tiny save",
                    new NrbfTestWriter().Header().Library(2, "L").Class(1, "GameData", 2,
                            NrbfMember.PrimitiveArray("skinUnlocked", NrbfTestWriter.PrimitiveBoolean))
                        .Reference(3).Byte(15).Int32(3).Int32(int.MaxValue).Byte(NrbfTestWriter.PrimitiveBoolean)
                        .Bytes(1, 0, 1).End().ToArray()
                },
                {
                    "2 G ints in an extra member",
                    new NrbfTestWriter().Header().Library(2, "L").Class(1, "GameData", 2,
                            NrbfMember.PrimitiveArray("times", NrbfTestWriter.PrimitiveInt32))
                        .Reference(3).Byte(15).Int32(3).Int32(int.MaxValue).Byte(NrbfTestWriter.PrimitiveInt32)
                        .Int32(1).End().ToArray()
                },
                {
                    "2 G objects in an extra member",
                    new NrbfTestWriter().Header().Library(2, "L").Class(1, "GameData", 2, NrbfMember.Object("bag"))
                        .Reference(3).Byte(16).Int32(3).Int32(int.MaxValue).Null().End().ToArray()
                },
                {
                    "2 G strings in an extra member",
                    new NrbfTestWriter().Header().Library(2, "L").Class(1, "GameData", 2, NrbfMember.Object("names"))
                        .Reference(3).Byte(17).Int32(3).Int32(int.MaxValue).Null().End().ToArray()
                },
                {
                    "2 G nulls in an extra member",
                    new NrbfTestWriter().Header().Library(2, "L").Class(1, "GameData", 2, NrbfMember.Object("bag"))
                        .Reference(3).Byte(16).Int32(3).Int32(4).Byte(14).Int32(int.MaxValue).End().ToArray()
                },
                {
                    "2 G members",
                    new NrbfTestWriter().Header().Library(2, "L").Byte(5).Int32(1).String("GameData").Int32(int.MaxValue)
                        .String("hiScore").End().ToArray()
                },
                {
                    "2 GB class name",
                    new NrbfTestWriter().Header().Library(2, "L").Byte(5).Int32(1).Bytes(lengthMax).Bytes("GameData"u8.ToArray())
                        .End().ToArray()
                },
                {
                    "2 GB library name",
                    new NrbfTestWriter().Header().Byte(12).Int32(2).Bytes(lengthMax).Bytes("Lib"u8.ToArray()).End().ToArray()
                },
                {
                    "2 GB string value",
                    new NrbfTestWriter().Header().Library(2, "L").Class(1, "GameData", 2, NrbfMember.String("name"))
                        .Byte(6).Int32(3).Bytes(lengthMax).Bytes("Ace"u8.ToArray()).End().ToArray()
                },
                {
                    "length prefix that never ends",
                    new NrbfTestWriter().Header().Byte(12).Int32(2).Bytes(0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01).End().ToArray()
                },
                {
                    "4 G-element multi-dimensional array",
                    new NrbfTestWriter().Header().Library(2, "L").Class(1, "GameData", 2, NrbfMember.Object("grid"))
                        .Reference(3)
                        .Byte(7).Int32(3).Byte(2).Int32(2).Int32(65536).Int32(65536).Byte(0).Byte(NrbfTestWriter.PrimitiveBoolean)
                        .Bytes(1, 0).End().ToArray()
                },
            };
        }
    }

    [Theory]
    [MemberData(nameof(HugeClaims))]
    public void Huge_size_claims_are_refused_without_allocating_them(string why, byte[] bytes)
    {
        // The first read may allocate for one-time set-up, which must not count against the
        // measured call.
        SaveFileCodec.TryRead(SaveFileCodec.Write(Typical()), out _); // warm up the decoder

        // Nothing but the read sits between the two counter readings, so the assertions' own
        // allocations stay out of the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool read = SaveFileCodec.TryRead(bytes, out GameData? data);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.False(read, why);
        Assert.Null(data);
        // One megabyte leaves room for ordinary parsing but not for a buffer of the claimed size:
        // 100 million flags would already need about a hundred times as much.
        Assert.True(allocated < 1024 * 1024, $"{why}: allocated {allocated} bytes");
    }
}
