using Skyburst.Game.Core;

namespace Skyburst.Game.Tests.Reliability;

/// <summary>
/// One hostile save file: its bytes, the family of damage that made it (for the counts and for a failure's message),
/// and, when the maker knows it, what reading it must give: that exact record, or a refusal. With neither, the strict
/// layout reader decides (see <see cref="SaveLayout"/>).
/// </summary>
internal sealed record SaveFuzzInput(string Family, byte[] Bytes, GameData? Expected = null, bool MustRefuse = false);
