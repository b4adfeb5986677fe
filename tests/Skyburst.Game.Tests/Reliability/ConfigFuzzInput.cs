namespace Skyburst.Game.Tests.Reliability;

/// <summary>
/// One hostile configuration file: its bytes, the family of damage that made it, and what loading it must give when
/// the maker knows: a fault naming <paramref name="FaultField"/>, a fault about the whole file, or a record that
/// loads (with <paramref name="Loaded"/>, the value the changed field must hold: an int, a bool or a text). With none
/// of these, only the rules every input must keep apply.
/// </summary>
internal sealed record ConfigFuzzInput(
    string Family,
    byte[] Bytes,
    string? FaultField = null,
    bool WholeFileFault = false,
    bool MustLoad = false,
    (string Field, object Value)? Loaded = null);
