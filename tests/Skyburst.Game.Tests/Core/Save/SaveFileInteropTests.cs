/*
 * Checks that SaveFileCodec and the platform's BinaryFormatter understand each other's save bytes
 * in both directions. SerializeWithPlatform feeds formatter output to SaveFileCodec.TryRead, while
 * DeserializeWithPlatform loads the output of SaveFileCodec.Write through a binder that maps the
 * one expected class name to the type a test asks for. The peer class plays the older save, Ours
 * fills the game's own class with the same values, and the last test gives TryRead streams whose
 * root is something other than a save.
 */
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using Skyburst.Game.Core;
using Peer = Skyburst.Game.Tests.Core.SavePeer.GameData;

namespace Skyburst.Game.Tests.Core.SavePeer
{
    /// <summary>
    /// Stands in for the save class of builds that stored progress through the platform
    /// serializer: same class name and member names, in another namespace and assembly.
    /// </summary>
    [Serializable]
    public sealed class GameData
    {
        /// <summary>
        /// The formatter stores fields under their own names, so these names are part of the byte
        /// format. Renaming one, or turning it into an auto-property, changes the stream given to
        /// the codec and breaks the match when a save is loaded back.
        /// </summary>
        private bool isGameStartedFirstTime;
        private bool isMusicOn;
        private int hiScore;
        private bool showRate;
        /// <summary>
        /// Null is a legal value and is tested in both directions beside a filled array.
        /// </summary>
        private bool[]? skinUnlocked;
        private int selectedSkin;
        private int stars;

        public GameData(bool firstRun, bool musicOn, int hiScore, bool showRate, bool[]? skins, int selectedSkin, int stars)
        {
            isGameStartedFirstTime = firstRun;
            isMusicOn = musicOn;
            this.hiScore = hiScore;
            this.showRate = showRate;
            skinUnlocked = skins;
            this.selectedSkin = selectedSkin;
            this.stars = stars;
        }

        public bool FirstRun => isGameStartedFirstTime;

        public bool MusicOn => isMusicOn;

        public int HiScore => hiScore;

        public bool ShowRate => showRate;

        public bool[]? Skins => skinUnlocked;

        public int SelectedSkin => selectedSkin;

        public int Stars => stars;

        /// <summary>Fails unless <paramref name="read"/> holds exactly this peer's progress.</summary>
        public void AssertReadAs(Skyburst.Game.Core.GameData? read)
        {
            Xunit.Assert.NotNull(read);
            Xunit.Assert.Equal(FirstRun, read.getIsGameStartedFirstTime());
            Xunit.Assert.Equal(MusicOn, read.getIsMusicOn());
            Xunit.Assert.Equal(HiScore, read.getHiScore());
            Xunit.Assert.Equal(ShowRate, read.getShowRate());
            // xUnit compares arrays element by element, so another array with the same flags
            // passes, and so do two nulls.
            Xunit.Assert.Equal(Skins, read.getSkinUnlocked());
            Xunit.Assert.Equal(SelectedSkin, read.getSelectedSkin());
            Xunit.Assert.Equal(Stars, read.getStars());
        }
    }
}

namespace Skyburst.Game.Tests.Core
{
    public class SaveFileInteropTests
    {
        // Best score 57, three stars, planes 0 and 2 owned of three, plane 2 flown.
        private static readonly bool[] OwnedPlanes = [true, false, true];

        /// <summary>Resolves only the one class our writer names, to whichever type the test wants.</summary>
        private sealed class SaveBinder(Type target) : SerializationBinder
        {
            public List<(string Assembly, string Type)> Requests { get; } = [];

            public override Type BindToType(string assemblyName, string typeName)
            {
                Requests.Add((assemblyName, typeName));
                // Both the library and the bare class name must match. A namespace in front of the
                // class name, for example, ends in an exception and so in a failed test.
                return assemblyName == SaveFileCodec.DefaultLibraryName && typeName == "GameData"
                    ? target
                    : throw new SerializationException($"Unexpected type {typeName} in {assemblyName}");
            }
        }

        private static byte[] SerializeWithPlatform(object graph)
        {
            using var stream = new MemoryStream();
            new BinaryFormatter().Serialize(stream, graph);
            return stream.ToArray();
        }

        private static T DeserializeWithPlatform<T>(byte[] bytes)
        {
            var binder = new SaveBinder(typeof(T));
            using var stream = new MemoryStream(bytes);
            object result = new BinaryFormatter { Binder = binder }.Deserialize(stream);
            // Comparing the whole list proves that the save asked for exactly one class, and asked
            // once. It can be checked only after Deserialize, which is what calls the binder.
            Assert.Equal([(SaveFileCodec.DefaultLibraryName, "GameData")], binder.Requests);
            return Assert.IsType<T>(result);
        }

        /// <summary>
        /// Holds the same values as the peers built in these tests, so the literals asserted after
        /// loading (57, 2, 3 and the flags) must change together with the ones set here.
        /// </summary>
        private static GameData Ours(bool[]? skins)
        {
            var data = new GameData();
            data.setIsGameStartedFirstTime(false);
            data.setIsMusicOn(true);
            data.setHiScore(57);
            data.setShowRate(true);
            data.setSkinUnlocked(skins);
            data.setSelectedSkin(2);
            data.setStars(3);
            return data;
        }

        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void Save_written_by_the_platform_serializer_is_read(bool withSkins)
        {
            bool[]? skins = withSkins ? OwnedPlanes : null;
            var peer = new Peer(false, true, 57, true, skins, 2, 3);
            // The peer's namespace and assembly differ from the game's, so a successful read also
            // shows that the codec does not insist on its own library name.
            byte[] bytes = SerializeWithPlatform(peer);

            Assert.True(SaveFileCodec.TryRead(bytes, out GameData? data));
            peer.AssertReadAs(data);
        }

        [Fact]
        public void Our_own_class_serialized_by_the_platform_is_read()
        {
            GameData original = Ours(OwnedPlanes);

            Assert.True(SaveFileCodec.TryRead(SerializeWithPlatform(original), out GameData? data));
            // Writing both objects again and comparing the bytes covers every value that Write
            // stores, without listing the getters.
            Assert.Equal(SaveFileCodec.Write(original), SaveFileCodec.Write(data!));
        }

        [Theory]
        [InlineData(true)]
        [InlineData(false)]
        public void Our_save_is_read_by_the_platform_serializer(bool withSkins)
        {
            bool[]? skins = withSkins ? OwnedPlanes : null;

            Peer peer = DeserializeWithPlatform<Peer>(SaveFileCodec.Write(Ours(skins)));

            Assert.False(peer.FirstRun);
            Assert.True(peer.MusicOn);
            Assert.Equal(57, peer.HiScore);
            Assert.True(peer.ShowRate);
            Assert.Equal(skins, peer.Skins);
            Assert.Equal(2, peer.SelectedSkin);
            Assert.Equal(3, peer.Stars);
        }

        [Fact]
        public void Our_save_loads_into_our_own_class_through_the_platform_serializer()
        {
            GameData original = Ours(OwnedPlanes);

            GameData loaded = DeserializeWithPlatform<GameData>(SaveFileCodec.Write(original));

            // Equal bytes after the round trip show that the formatter put each stored value back
            // into the field it came from.
            Assert.Equal(SaveFileCodec.Write(original), SaveFileCodec.Write(loaded));
        }

        /// <summary>
        /// Each root is valid formatter output but no save. The string "GameData" checks that the
        /// class name as plain text is not taken for the class, and the flag array has the shape of
        /// a skin list without the object around it.
        /// </summary>
        public static TheoryData<string, object> OtherRoots => new()
        {
            { "a number", 57 },
            { "a string", "GameData" },
            { "a flag array", new[] { true, false, true } },
            { "a list of scores", new List<int> { 57, 3 } },
            { "a differently named class", new Tuple<int, bool>(57, true) },
        };

        [Theory]
        [MemberData(nameof(OtherRoots))]
        public void Other_objects_written_by_the_platform_serializer_are_refused(string why, object graph)
        {
            // Refusal means a false result and a null object; an exception from TryRead would fail
            // the test too.
            Assert.False(SaveFileCodec.TryRead(SerializeWithPlatform(graph), out GameData? data), why);
            Assert.Null(data);
        }
    }
}
