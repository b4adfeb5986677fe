/*
 * Builds a repeatable stream of SaveFuzzInput values for exercising a save reader. All yields the
 * fixed families from Systematic first, then fills up with RandomDamage, and both work on the
 * valid saves from Bases. Field-aware cases take their offsets from SaveLayout, while files of
 * unusual structure are written record by record with NrbfTestWriter. An input may carry a demand:
 * MustRefuse, or the GameData that a read has to give; with neither, the case sets no particular
 * result. One Random passes through all the generators, so adding, removing or moving a draw
 * changes the random inputs that follow it for the same seed.
 */
using System.Buffers.Binary;
using System.Text;
using Skyburst.Game.Core;
using Skyburst.Game.Tests.Core;

namespace Skyburst.Game.Tests.Reliability;

/// <summary>
/// Makes hostile save files from valid ones, seeded so a failure can be made again: every truncation, every byte
/// changed at every place, every record type at every record, extreme ids, counts and lengths, huge and never-ending
/// length prefixes, deep and cyclic references, roots of other kinds and classes, other library names, and random
/// damage on top until the wanted number is reached.
/// </summary>
internal static class SaveMutator
{
    /// <summary>Values that break a count, a length or an id: zero, off by one, sign, and the sizes that ask for gigabytes.</summary>
    private static readonly int[] ExtremeInt32s =
    [
        0, 1, -1, 2, 3, 4, 7, 8, 127, 128, 255, 256, 65535, 65536, 0x00FFFFFF, 0x01000000, 0x3FFFFFFF,
        int.MaxValue, int.MinValue, int.MinValue + 1, Array.MaxLength, Array.MaxLength + 1, SaveFileCodec.MaxFileBytes,
        SaveFileCodec.MaxFileBytes + 1, 100_000_000,
    ];

    /// <summary>Replacements for a string's length prefix: short, long, largest, too large, padded, never ending.</summary>
    private static readonly byte[][] HostilePrefixes =
    [
        [0x00], [0x01], [0x7F], [0x80, 0x01], [0xFF, 0x7F], [0xFF, 0xFF, 0x7F], [0xFF, 0xFF, 0xFF, 0x7F],
        [0xFF, 0xFF, 0xFF, 0xFF, 0x07], [0xFF, 0xFF, 0xFF, 0xFF, 0x0F], [0xFF, 0xFF, 0xFF, 0xFF, 0x7F],
        [0x80, 0x00], [0x80, 0x80, 0x80, 0x80, 0x00], [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01],
        [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF],
    ];

    /// <summary>
    /// Near misses of the class name: empty, cut, lengthened, in other case, with a namespace,
    /// nested, generic, array and assembly-qualified forms. OtherRoots works out the demand for
    /// each from its text, so a name added here needs no flag of its own.
    /// </summary>
    private static readonly string[] OtherClassNames =
    [
        "", "G", "gamedata", "GAMEDATA", "GameDat", "GameDataX", "XGameData", "Game.Data", ".GameData", "GameData.",
        "Outer+GameData", "Skyburst.Game.Core.GameData", "System.String", "System.Boolean[]", "GameData`1[[System.Int32]]",
        "GameData[]", "GameData, Skyburst.Game", "Gamedata", "Game\u0000Data", "GameD\u00e4ta", "PlayerData", "SaveGame",
    ];

    /// <summary>
    /// Serves both as the source for the base saves and as the expected result of a read. In the
    /// second role, a member that the file doesn't hold is passed as false, 0 or null. Null skins
    /// and an empty array are different cases, and Bases writes one of each.
    /// </summary>
    public static GameData Record(bool firstRun, bool music, int hi, bool rate, bool[]? skins, int selected, int stars)
    {
        var d = new GameData();
        d.setIsGameStartedFirstTime(firstRun);
        d.setIsMusicOn(music);
        d.setHiScore(hi);
        d.setShowRate(rate);
        d.setSkinUnlocked(skins);
        d.setSelectedSkin(selected);
        d.setStars(stars);
        return d;
    }

    /// <summary>Valid saves to start from: the shapes the game writes, plus one of another writer's shape.</summary>
    public static IReadOnlyList<(string Name, byte[] Bytes)> Bases()
    {
        // The last entry is written by hand, with its values in the order of its member list:
        // stars 31, playerName as string 4, skinUnlocked as a reference to 3, isMusicOn true,
        // hiScore 880, and extra as a second reference to string 4. Array 3 follows the class
        // record, so its reference points forward. Changing the member list means changing the
        // value chain in step.
        return
        [
            ("typical", SaveFileCodec.Write(Record(false, true, 57, true, [true, false, true], 2, 3))),
            ("no skins", SaveFileCodec.Write(Record(false, false, 1234, false, null, 0, 99))),
            ("catalogue of six", SaveFileCodec.Write(Record(false, true, 8_765, true, [true, true, false, true, false, false], 3, 420))),
            ("first run flagged", SaveFileCodec.Write(Record(true, true, 0, true, [true], 0, 10))),
            ("extremes", SaveFileCodec.Write(Record(false, false, int.MaxValue, true, [], int.MinValue, -1))),
            (
                "another writer",
                new NrbfTestWriter().Header().Library(2, "OldGame, Version=2.0.0.0, Culture=neutral, PublicKeyToken=null")
                    .Class(1, "Legacy.GameData", 2,
                        NrbfMember.Int32("stars"),
                        NrbfMember.String("playerName"),
                        NrbfMember.PrimitiveArray("skinUnlocked", NrbfTestWriter.PrimitiveBoolean),
                        NrbfMember.Boolean("isMusicOn"),
                        NrbfMember.Int32("hiScore"),
                        NrbfMember.Object("extra"))
                    .Int32(31).ObjectString(4, "Ace").Reference(3).Bool(true).Int32(880).Reference(4)
                    .BoolArray(3, [true, false, true, true])
                    .End().ToArray()
            ),
        ];
    }

    /// <summary>Every input, in a fixed order for a given seed; at least <paramref name="total"/> of them.</summary>
    public static IEnumerable<SaveFuzzInput> All(int seed, int total)
    {
        // This is an iterator, so the line runs when enumeration starts, and again for each new
        // enumeration. Each pass thus begins with a fresh Random of the same seed and gives the
        // same sequence.
        var random = new Random(seed);
        var bases = Bases();
        var count = 0;
        foreach (var input in Systematic(bases, random))
        {
            count++;
            yield return input;
        }

        // The total is a floor and not a cap: the systematic inputs are yielded in full even when
        // they already outnumber it, and then this loop adds nothing.
        while (count < total)
        {
            count++;
            yield return RandomDamage(bases, random);
        }
    }

    /// <summary>
    /// Walks each base save through the byte-level and field-level families, then adds the families
    /// that need no base once at the end. The order of those later calls is part of the result,
    /// because several of them draw from the shared Random.
    /// </summary>
    private static IEnumerable<SaveFuzzInput> Systematic(IReadOnlyList<(string Name, byte[] Bytes)> bases, Random random)
    {
        foreach (var (name, save) in bases)
        {
            // A file cut short at any point holds no complete save.
            for (var length = 0; length < save.Length; length++)
            {
                // Lengths run from 0, an empty file, to one byte short of the save. The whole save
                // is left out because it is valid and would break the demand to refuse.
                yield return new SaveFuzzInput("truncated", save[..length], MustRefuse: true);
            }

            // One byte changed, at every place, to a spread of values: each single bit, the edges and neighbours.
            for (var at = 0; at < save.Length; at++)
            {
                foreach (var value in ByteVariants(save[at]))
                {
                    // The base array is reused for the cases that follow, so the change goes into
                    // a clone; writing into the save itself would let damage pile up from case to
                    // case.
                    var b = (byte[])save.Clone();
                    b[at] = value;
                    yield return new SaveFuzzInput("one byte changed", b);
                }
            }

            // Bytes dropped or doubled at every place: every later offset shifts.
            for (var at = 0; at < save.Length; at++)
            {
                // With bytes AA BB CC and at = 1, dropping gives AA CC, and the doubling below
                // gives AA BB BB CC, since its two slices overlap by the byte at that place.
                yield return new SaveFuzzInput("one byte dropped", [.. save.AsSpan(0, at), .. save.AsSpan(at + 1)]);
                yield return new SaveFuzzInput("one byte doubled", [.. save.AsSpan(0, at + 1), .. save.AsSpan(at)]);
            }

            // A base that SaveLayout can't parse still gets the byte-level cases above, but has no
            // field offsets to aim at. ExpectedForInt relies on this check too, as it parses the
            // same save again and uses the result without testing it.
            if (!SaveLayout.TryParse(save, out _)) continue;
            var fields = SaveLayout.Fields(save);
            foreach (var field in fields)
            {
                switch (field.Kind)
                {
                    case SaveFieldKind.RecordType:
                    case SaveFieldKind.TypeByte:
                        // Every record type (and every member type) in every place one stands.
                        for (var v = 0; v < 256; v++)
                        {
                            // Writing the value already there would yield the untouched save under
                            // a "wrong type" label, so each such field gives 255 cases and not
                            // 256.
                            if (v == save[field.Offset]) continue;
                            var b = (byte[])save.Clone();
                            b[field.Offset] = (byte)v;
                            yield return new SaveFuzzInput(field.Kind == SaveFieldKind.RecordType ? "wrong record type" : "wrong member type", b);
                        }

                        break;
                    case SaveFieldKind.Int32:
                        foreach (var v in ExtremeInt32s)
                        {
                            var b = (byte[])save.Clone();
                            // Overwrites the four bytes in place, so the file keeps its length and
                            // later offsets stay true. Only the number changes, which is what lets
                            // ExpectedForInt foretell the result for plain members.
                            BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(field.Offset), v);
                            yield return new SaveFuzzInput("extreme " + field.Name, b, ExpectedForInt(save, field, v));
                        }

                        break;
                    case SaveFieldKind.LengthPrefix:
                        foreach (var prefix in HostilePrefixes)
                        {
                            // The old prefix is cut out by its own length and the string's bytes
                            // stay as they were. The declared length then disagrees with the text
                            // behind it, and a prefix of another size also shifts the rest of the
                            // file.
                            yield return new SaveFuzzInput("hostile length prefix", [.. save.AsSpan(0, field.Offset), .. prefix, .. save.AsSpan(field.Offset + field.Length)]);
                        }

                        break;
                    // Flags get no family of their own here; their bytes are already covered by
                    // the one-byte changes made at each offset.
                    case SaveFieldKind.Flag:
                        break;
                }
            }
        }

        foreach (var input in OtherLibraries(random)) yield return input;
        foreach (var input in OtherRoots()) yield return input;
        foreach (var input in DeepAndCyclic(random)) yield return input;
        for (var i = 0; i < 2000; i++)
        {
            // The upper bound of Next is exclusive, so lengths run from 0 to 599 and an empty file
            // can turn up.
            var noise = new byte[random.Next(0, 600)];
            random.NextBytes(noise);
            yield return new SaveFuzzInput("random bytes", noise);
        }

        // With a well-formed header in front, the noise stands where the records begin, instead of
        // spoiling the header itself.
        var header = new NrbfTestWriter().Header().ToArray();
        for (var i = 0; i < 2000; i++)
        {
            var noise = new byte[random.Next(0, 400)];
            random.NextBytes(noise);
            yield return new SaveFuzzInput("header, then random bytes", [.. header, .. noise]);
        }
    }

    private static IEnumerable<byte> ByteVariants(byte original)
    {
        // Seeding the set with the original keeps the unchanged byte out, and the set also drops
        // values reached twice. For 0x00 the eight single-bit flips come first, and the list below
        // then adds just 0xFF and 0x7F, ten variants in all.
        var seen = new HashSet<byte> { original };
        for (var bit = 0; bit < 8; bit++)
        {
            var v = (byte)(original ^ (1 << bit));
            if (seen.Add(v)) yield return v;
        }

        // The neighbours are computed as int and cut to their low eight bits by the cast, so 0xFF
        // + 1 becomes 0x00 and 0x00 - 1 becomes 0xFF.
        foreach (var v in new[] { 0, 0xFF, 0x7F, 0x80, original + 1, original - 1, 2 })
        {
            if (seen.Add((byte)v)) yield return (byte)v;
        }
    }

    /// <summary>A member's value changed to an extreme is still a readable save holding that value.</summary>
    private static GameData? ExpectedForInt(byte[] save, SaveField field, int value)
    {
        // Just these three are plain values that can take any int without altering the file's
        // structure. For other numbers the result is null, which leaves the outcome open.
        if (field.Name is not ("hiScore" or "selectedSkin" or "stars")) return null;
        // Starts from what the undamaged save reads as and replaces the one member, so the
        // expectation also checks that its neighbours keep their values.
        SaveLayout.TryParse(save, out var d);
        switch (field.Name)
        {
            case "hiScore":
                d!.setHiScore(value);
                break;
            case "selectedSkin":
                d!.setSelectedSkin(value);
                break;
            default:
                d!.setStars(value);
                break;
        }

        return d;
    }

    /// <summary>
    /// Decides whether a library name must read back or is left open. Both parses have to succeed:
    /// the name by itself, and the name as the assembly part of a qualified type name.
    /// </summary>
    private static bool IsAssemblyName(string name) =>
        System.Reflection.Metadata.AssemblyNameInfo.TryParse(name.AsSpan(), out _) &&
        System.Reflection.Metadata.TypeName.TryParse(("GameData, " + name).AsSpan(), out _);

    private static IEnumerable<SaveFuzzInput> OtherLibraries(Random random)
    {
        // Any library name that is an assembly name, as the format defines it: the record is the same. A name
        // that is not one makes the file malformed, and a refusal is as good as a read.
        string[] names =
        [
            "", "a", "Skyburst.Game", "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null",
            "Skyburst.Game, Version=9.9.9.9, Culture=neutral, PublicKeyToken=0123456789abcdef", "\u00e9\u00e8\u4e2d\u6587\U0001F680",
            "name, with, commas", "[[]]", "\"quoted\"", new string('L', 127), new string('L', 128), new string('L', 5000),
        ];
        // Holds the same values, in the same order, as the arguments given to NrbfTestWriter.Save
        // below. Change them together, or each name that counts as an assembly name will fail its
        // comparison.
        var expected = Record(false, true, 57, true, [true, false, true], 2, 3);
        foreach (var name in names)
        {
            yield return new SaveFuzzInput("another library name", NrbfTestWriter.Save(false, true, 57, true, [true, false, true], 2, 3, libraryName: name), IsAssemblyName(name) ? expected : null);
        }

        for (var i = 0; i < 500; i++)
        {
            var chars = new char[random.Next(0, 300)];
            // Characters run from 0x20 to 0xD7FE, just under the surrogate range, so a random name
            // never holds a lone surrogate and can be encoded as UTF-8 without loss.
            for (var c = 0; c < chars.Length; c++) chars[c] = (char)random.Next(0x20, 0xD7FF);
            var name = new string(chars);
            yield return new SaveFuzzInput("another library name", NrbfTestWriter.Save(false, true, 57, true, [true, false, true], 2, 3, libraryName: name), IsAssemblyName(name) ? expected : null);
        }

        // Bytes that are not UTF-8 in the library name: refused or read, never thrown.
        for (var i = 0; i < 300; i++)
        {
            var raw = new byte[random.Next(1, 60)];
            random.NextBytes(raw);
            // The library record is put together byte by byte, with type, id, length prefix and
            // raw bytes, because a name passed as a string could not carry invalid UTF-8. Short
            // random runs may still be valid by chance, so no result is demanded.
            var w = new NrbfTestWriter().Header().Byte(12).Int32(2);
            var prefix = new List<byte>();
            NrbfTestWriter.AppendVarLength(prefix, (uint)raw.Length);
            w.Bytes([.. prefix]).Bytes(raw);
            // The one-letter name fixes the size of what stands before the class record: 17 + 7 =
            // 24 bytes to skip. A longer name here would need another offset below.
            var tail = NrbfTestWriter.Save(false, true, 57, true, [true, false, true], 2, 3, libraryName: "x");
            // The class record onwards, after header (17) and the library record of "x" (1 + 4 + 2).
            yield return new SaveFuzzInput("library name not UTF-8", [.. w.ToArray(), .. tail.AsSpan(24)]);
        }
    }

    private static IEnumerable<SaveFuzzInput> OtherRoots()
    {
        foreach (var name in OtherClassNames)
        {
            // The match is case-sensitive and takes the name anywhere in the text. So "gamedata"
            // and "Game.Data" must be refused, while "XGameData" and "Outer+GameData" contain it
            // and are left open.
            yield return new SaveFuzzInput("root of another class", NrbfTestWriter.Save(false, true, 57, true, [true, false, true], 2, 3, className: name), MustRefuse: !name.Contains("GameData", StringComparison.Ordinal));
        }

        // The records here that carry an id use 1, the id that the save's class record has in the
        // readable files, so what sets them apart is the kind of record and not a missing root.
        yield return new SaveFuzzInput("string root", new NrbfTestWriter().Header().ObjectString(1, "GameData").End().ToArray(), MustRefuse: true);
        yield return new SaveFuzzInput("bool array root", new NrbfTestWriter().Header().BoolArray(1, [true, false]).End().ToArray(), MustRefuse: true);
        // After the type byte come id 1, length 2, the element type, and the two elements 7 and 8.
        yield return new SaveFuzzInput("int array root", new NrbfTestWriter().Header().Byte(15).Int32(1).Int32(2).Byte(8).Int32(7).Int32(8).End().ToArray(), MustRefuse: true);
        yield return new SaveFuzzInput("object array root", new NrbfTestWriter().Header().Byte(16).Int32(1).Int32(1).Null().End().ToArray(), MustRefuse: true);
        yield return new SaveFuzzInput("string array root", new NrbfTestWriter().Header().Byte(17).Int32(1).Int32(1).ObjectString(2, "GameData").End().ToArray(), MustRefuse: true);
        yield return new SaveFuzzInput("null root", new NrbfTestWriter().Header().Null().End().ToArray(), MustRefuse: true);
        yield return new SaveFuzzInput("reference as root", new NrbfTestWriter().Header().Reference(1).End().ToArray(), MustRefuse: true);
        yield return new SaveFuzzInput("only a header", new NrbfTestWriter().Header().End().ToArray(), MustRefuse: true);
        yield return new SaveFuzzInput("primitive as root", new NrbfTestWriter().Header().Byte(8).Byte(8).Int32(57).End().ToArray(), MustRefuse: true);

        // The root id names another object of the file.
        foreach (var rootId in new[] { 0, 2, 3, 4, -1, int.MaxValue, int.MinValue })
        {
            // The body is the same for each root id: library 2, class 1 and array 3. Ids 2 and 3
            // therefore hit something that is not the save, and the others name nothing. Id 1 is
            // left out of the list because it would point at the save.
            var w = new NrbfTestWriter().Header(rootId).Library(2, "Lib").Class(1, "GameData", 2,
                    NrbfMember.Int32("hiScore"), NrbfMember.PrimitiveArray("skinUnlocked", NrbfTestWriter.PrimitiveBoolean))
                .Int32(5).Reference(3).BoolArray(3, [true]).End().ToArray();
            yield return new SaveFuzzInput("root id of another object", w, MustRefuse: true);
        }

        // A GameData that is not the root, under a root of another class.
        yield return new SaveFuzzInput(
            "save nested in another root",
            new NrbfTestWriter().Header().Library(2, "Lib").Class(1, "Wrapper", 2, NrbfMember.Class("inner", "GameData", 2))
                .Reference(3).Class(3, "GameData", 2, NrbfMember.Int32("hiScore")).Int32(99).End().ToArray(),
            MustRefuse: true);
    }

    private static IEnumerable<SaveFuzzInput> DeepAndCyclic(Random random)
    {
        // Chains of objects, each holding the next, as deep as the size cap allows; the save's own members still read.
        foreach (var depth in new[] { 1, 2, 10, 100, 1000, 5000, 7000 })
        {
            // The values 41, reference 10 and 6 come before the nodes, so both numbers stand ahead
            // of the chain in the file.
            var w = new NrbfTestWriter().Header().Library(2, "Lib").Class(1, "GameData", 2,
                    NrbfMember.Int32("hiScore"), NrbfMember.Class("chain", "Node", 2), NrbfMember.Int32("stars"))
                .Int32(41).Reference(10).Int32(6)
                .Class(10, "Node", 2, NrbfMember.Class("next", "Node", 2));
            // Each record is the "next" value of the one before it and reuses the layout declared
            // by id 10. A depth of 3 gives nodes 10, 11 and 12, and the Null after the loop ends
            // the last; a depth of 1 skips the loop and leaves node 10 holding null.
            for (var id = 11; id < 10 + depth; id++) w.ClassWithId(id, 10);
            var bytes = w.Null().End().ToArray();
            // An oversized file is skipped so that its length can't decide the outcome in place of
            // its depth; the expected record below could not hold otherwise.
            if (bytes.Length > SaveFileCodec.MaxFileBytes) continue;
            yield return new SaveFuzzInput("deep chain", bytes, Record(false, false, 41, false, null, 0, 6));
        }

        // Nested inline: each object holds the next one written inside it.
        foreach (var depth in new[] { 10, 500, 3000, 6000 })
        {
            // Unlike the chain above, node 10 stands directly as the member's value, and hiScore
            // comes after it. A reader must get out of the whole nest, closed by the Null, before
            // it meets the 77.
            var w = new NrbfTestWriter().Header().Library(2, "Lib").Class(1, "GameData", 2,
                    NrbfMember.Class("chain", "Node", 2), NrbfMember.Int32("hiScore"))
                .Class(10, "Node", 2, NrbfMember.Class("next", "Node", 2));
            for (var id = 11; id < 10 + depth; id++) w.ClassWithId(id, 10);
            var bytes = w.Null().Int32(77).End().ToArray();
            if (bytes.Length > SaveFileCodec.MaxFileBytes) continue;
            yield return new SaveFuzzInput("deep nesting", bytes);
        }

        // Nested arrays of objects, each holding the next.
        foreach (var depth in new[] { 10, 1000, 5000 })
        {
            var w = new NrbfTestWriter().Header().Library(2, "Lib").Class(1, "GameData", 2, NrbfMember.Object("bag"), NrbfMember.Int32("stars"))
                .Reference(10).Int32(3);
            // Each array has one element, a reference to the next id, and stands as a record of
            // its own, so the depth lies in the links and not in the layout. The last array, 10 +
            // depth, is written after the loop and holds null, which gives depth + 1 arrays.
            for (var id = 10; id < 10 + depth; id++) w.Byte(16).Int32(id).Int32(1).Reference(id + 1);
            var bytes = w.Byte(16).Int32(10 + depth).Int32(1).Null().End().ToArray();
            if (bytes.Length > SaveFileCodec.MaxFileBytes) continue;
            yield return new SaveFuzzInput("deep arrays", bytes);
        }

        // Cycles: an object that holds itself, two that hold each other, a ring, and the save inside its own members.
        yield return new SaveFuzzInput(
            "cycle of one",
            new NrbfTestWriter().Header().Library(2, "Lib").Class(1, "GameData", 2, NrbfMember.Class("me", "GameData", 2), NrbfMember.Int32("hiScore"))
                .Reference(1).Int32(12).End().ToArray(),
            Record(false, false, 12, false, null, 0, 0));
        // Object 3 refers to 4 and object 4 refers back to 3, the second borrowing the first one's
        // layout. The stars value 8 lies outside the loop, and hiScore is absent, hence 0 in the
        // expected record.
        yield return new SaveFuzzInput(
            "cycle of two",
            new NrbfTestWriter().Header().Library(2, "Lib").Class(1, "GameData", 2, NrbfMember.Object("a"), NrbfMember.Int32("stars"))
                .Reference(3).Int32(8)
                .Class(3, "Node", 2, NrbfMember.Object("b")).Reference(4)
                .ClassWithId(4, 3).Reference(3)
                .End().ToArray(),
            Record(false, false, 0, false, null, 0, 8));
        foreach (var ring in new[] { 3, 50, 2000 })
        {
            var w = new NrbfTestWriter().Header().Library(2, "Lib").Class(1, "GameData", 2, NrbfMember.Object("ring"), NrbfMember.Int32("hiScore"))
                .Reference(10).Int32(3)
                .Class(10, "Node", 2, NrbfMember.Object("next")).Reference(11);
            // The last node closes the ring by pointing at 10. A ring of 3 links 10 to 11, 11 to
            // 12 and 12 to 10. Sizes must be 2 or more, since node 10 is already written with a
            // reference to 11.
            for (var id = 11; id < 10 + ring; id++) w.ClassWithId(id, 10).Reference(id + 1 < 10 + ring ? id + 1 : 10);
            yield return new SaveFuzzInput("cycle ring", w.End().ToArray(), Record(false, false, 3, false, null, 0, 0));
        }

        // The skins member pointing somewhere it must not: at the save, into a cycle, at nothing, at a string.
        yield return new SaveFuzzInput(
            "skins pointing at the save",
            new NrbfTestWriter().Header().Library(2, "Lib").Class(1, "GameData", 2, NrbfMember.Object("skinUnlocked")).Reference(1).End().ToArray(),
            MustRefuse: true);
        // Of these ids only 2 occurs in the file, and it belongs to the library record, not to an
        // object that could be an array.
        foreach (var id in new[] { 0, -1, 2, 99, int.MaxValue, int.MinValue })
        {
            yield return new SaveFuzzInput(
                "skins pointing at nothing",
                new NrbfTestWriter().Header().Library(2, "Lib").Class(1, "GameData", 2,
                        NrbfMember.PrimitiveArray("skinUnlocked", NrbfTestWriter.PrimitiveBoolean), NrbfMember.Int32("stars"))
                    .Reference(id).Int32(4).End().ToArray(),
                MustRefuse: true);
        }

        // Many references to one object, and a wide object array full of them.
        foreach (var width in new[] { 100, 5000 })
        {
            // The array has id 3, and its elements all refer to 1, the save itself, so this is a
            // cycle as well as a wide array. The hiScore of 9 is written before it and must still
            // read.
            var w = new NrbfTestWriter().Header().Library(2, "Lib").Class(1, "GameData", 2, NrbfMember.Object("bag"), NrbfMember.Int32("hiScore"))
                .Reference(3).Int32(9)
                .Byte(16).Int32(3).Int32(width);
            for (var i = 0; i < width; i++) w.Reference(1);
            yield return new SaveFuzzInput("wide fan-in", w.End().ToArray(), Record(false, false, 9, false, null, 0, 0));
        }

        // Records whose ids clash or come out of order.
        for (var i = 0; i < 200; i++)
        {
            // Both draws cover -3 to 5: a is the library's own id and b the one the class names,
            // so they usually differ.
            var a = random.Next(-3, 6);
            var b = random.Next(-3, 6);
            var bytes = new NrbfTestWriter().Header().Library(a, "Lib").Class(1, "GameData", b,
                    NrbfMember.PrimitiveArray("skinUnlocked", NrbfTestWriter.PrimitiveBoolean), NrbfMember.Int32("stars"))
                .Reference(random.Next(-2, 5)).Int32(4).BoolArray(random.Next(-2, 5), [true]).End().ToArray();
            // No demand is set because a lucky draw can be consistent, for example library 2 in
            // both places with reference and array both 3.
            yield return new SaveFuzzInput("clashing ids", bytes);
        }
    }

    /// <summary>One to four random changes on a random base: bits, bytes, extreme numbers, cuts, splices, repeats.</summary>
    private static SaveFuzzInput RandomDamage(IReadOnlyList<(string Name, byte[] Bytes)> bases, Random random)
    {
        // The list copies the base's bytes, so the edits below never reach the arrays shared with
        // later inputs.
        var b = new List<byte>(bases[random.Next(bases.Count)].Bytes);
        var changes = random.Next(1, 5);
        for (var i = 0; i < changes; i++)
        {
            // An earlier removal or cut may have emptied the list, and then there would be no
            // index to change. One random byte gives the next change something to act on; the
            // final result can still be empty if the last change is a cut at 0.
            if (b.Count == 0) b.Add((byte)random.Next(256));
            var at = random.Next(b.Count);
            switch (random.Next(9))
            {
                case 0:
                    b[at] ^= (byte)(1 << random.Next(8));
                    break;
                case 1:
                    b[at] = (byte)random.Next(256);
                    break;
                case 2:
                {
                    var v = ExtremeInt32s[random.Next(ExtremeInt32s.Length)];
                    // Writes the number low byte first, as the file stores it, and stops at the
                    // end of the list. 65536 becomes 00 00 01 00, or just 00 00 when two bytes are
                    // left.
                    for (var k = 0; k < 4 && at + k < b.Count; k++) b[at + k] = (byte)(v >> (8 * k));
                    break;
                }

                case 3:
                    b.RemoveRange(at, Math.Min(b.Count - at, random.Next(1, 16)));
                    break;
                case 4:
                {
                    var extra = new byte[random.Next(1, 16)];
                    random.NextBytes(extra);
                    b.InsertRange(at, extra);
                    break;
                }

                case 5:
                {
                    // Takes 1 to 39 bytes, clipped at the end. The copy may land inside its own
                    // source or, as the bound is Count + 1, right after the last byte.
                    var length = Math.Min(b.Count - at, random.Next(1, 40));
                    var copy = b.GetRange(at, length);
                    b.InsertRange(random.Next(b.Count + 1), copy);
                    break;
                }

                case 6:
                {
                    // Splice in a piece of another save.
                    var other = bases[random.Next(bases.Count)].Bytes;
                    var from = random.Next(other.Length);
                    var length = Math.Min(other.Length - from, random.Next(1, 64));
                    b.InsertRange(at, other.AsSpan(from, length).ToArray());
                    break;
                }

                case 7:
                    b.RemoveRange(at, b.Count - at);
                    break;
                default:
                {
                    var prefix = HostilePrefixes[random.Next(HostilePrefixes.Length)];
                    // The prefix is inserted and replaces nothing, unlike in Systematic, so it can
                    // fall in the middle of a record and push the rest back.
                    b.InsertRange(at, prefix);
                    break;
                }
            }
        }

        // No result is demanded, since the changes may miss what a reader looks at or undo each
        // other, as two flips of the same bit do.
        return new SaveFuzzInput("random damage", [.. b]);
    }

    /// <summary>A short printable description of an input for a failure message.</summary>
    public static string Describe(SaveFuzzInput input)
    {
        var sb = new StringBuilder();
        sb.Append(input.Family).Append(", ").Append(input.Bytes.Length).Append(" bytes: ");
        // At most 160 bytes are shown, as 320 hex digits, while the count printed before them is
        // the full length; the ellipsis marks a cut, so a longer input can't be rebuilt from the
        // message alone.
        sb.Append(Convert.ToHexString(input.Bytes.AsSpan(0, Math.Min(input.Bytes.Length, 160))));
        if (input.Bytes.Length > 160) sb.Append('…');
        return sb.ToString();
    }
}
