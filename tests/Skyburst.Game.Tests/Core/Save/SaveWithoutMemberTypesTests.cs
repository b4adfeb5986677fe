using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters;
using System.Runtime.Serialization.Formatters.Binary;
using Skyburst.Game.Core;
using Peer = Skyburst.Game.Tests.Core.SavePeer.GameData;

namespace Skyburst.Game.Tests.Core;

/// <summary>
/// Saves of the platform serializer set to write types only when needed: the class record carries no member types
/// (a class record of a library, or of the system library when the class is bound there).
/// </summary>
public class SaveWithoutMemberTypesTests
{
    private static readonly bool[] OwnedPlanes = [true, false, true];

    /// <summary>Names the peer as a class of the system library, which makes the serializer write a system class record.</summary>
    private sealed class SystemLibraryBinder : SerializationBinder
    {
        public override Type BindToType(string assemblyName, string typeName) => throw new NotSupportedException();

        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            assemblyName = null;
            typeName = null;
            if (serializedType != typeof(Peer)) return;
            assemblyName = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
            typeName = "GameData";
        }
    }

    private static byte[] WithoutTypes(object graph, bool systemLibrary)
    {
        using var stream = new MemoryStream();
        var formatter = new BinaryFormatter { TypeFormat = FormatterTypeStyle.TypesWhenNeeded };
        if (systemLibrary) formatter.Binder = new SystemLibraryBinder();
        formatter.Serialize(stream, graph);
        return stream.ToArray();
    }

    // The record type that follows the header and the one library, if any (its name is shorter than 128 bytes).
    private static byte RootRecordType(byte[] bytes) => bytes[bytes[17] == 12 ? 17 + 1 + 4 + 1 + bytes[17 + 5] : 17];

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void A_save_without_member_types_is_read(bool withSkins, bool systemLibrary)
    {
        bool[]? skins = withSkins ? OwnedPlanes : null;
        var peer = new Peer(false, true, 57, true, skins, 2, 3);
        var bytes = WithoutTypes(peer, systemLibrary);
        Assert.Equal(systemLibrary ? 2 : 3, RootRecordType(bytes)); // class records without member types

        Assert.True(SaveFileCodec.TryRead(bytes, out var data));
        peer.AssertReadAs(data);
    }

    [Fact]
    public void Such_a_save_loads_through_the_store_without_being_set_aside()
    {
        var dir = Directory.CreateTempSubdirectory("skyburst-untyped-").FullName;
        try
        {
            var store = new SaveFileStore(dir, new Skyburst.Engine.Diagnostics.GameLog(null, echoToStderr: false, keepLines: true));
            var path = store.Path;
            File.WriteAllBytes(path, WithoutTypes(new Peer(false, false, 1205, true, [true, true, false, true], 3, 44), false));
            Assert.Equal(SaveFileStore.LoadOutcome.Loaded, store.Load(out var data));
            Assert.Equal(1205, data!.getHiScore());
            Assert.Equal(44, data.getStars());
            Assert.False(File.Exists(path + ".bad"));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Every_truncation_and_a_member_of_unknown_type_are_refused_without_an_exception()
    {
        var bytes = WithoutTypes(new Peer(false, true, 57, true, OwnedPlanes, 2, 3), false);
        for (var n = 0; n < bytes.Length; n++)
        {
            Assert.False(SaveFileCodec.TryRead(bytes.AsSpan(0, n), out var data), "truncated at " + n);
            Assert.Null(data);
        }

        // A member name this game does not know: its value's size is unknown, so the record cannot be read.
        var renamed = (byte[])bytes.Clone();
        var at = IndexOf(renamed, "hiScore"u8);
        "loScore"u8.CopyTo(renamed.AsSpan(at));
        Assert.False(SaveFileCodec.TryRead(renamed, out _));
    }

    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(-1)]
    [InlineData(100_000)]
    public void A_hostile_member_count_is_refused(int count)
    {
        var bytes = WithoutTypes(new Peer(false, true, 57, true, OwnedPlanes, 2, 3), false);
        var at = IndexOf(bytes, "isGameStartedFirstTime"u8) - 1 - 4;
        BitConverter.TryWriteBytes(bytes.AsSpan(at), count);
        Assert.False(SaveFileCodec.TryRead(bytes, out _));
    }

    private static int IndexOf(byte[] bytes, ReadOnlySpan<byte> what)
    {
        var i = bytes.AsSpan().IndexOf(what);
        Assert.True(i >= 0);
        return i;
    }
}
