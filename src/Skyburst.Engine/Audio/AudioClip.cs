namespace Skyburst.Engine.Audio;

/// <summary>A sound clip: its name, the file it comes from and its length in seconds.</summary>
/// <remarks>The backend loads the samples on first use and keeps its handle here.</remarks>
public sealed class AudioClip
{
    public AudioClip(string name, string? path, float length)
    {
        Name = name;
        Path = path;
        Length = length;
    }

    public string Name { get; }
    public string? Path { get; }
    public float Length { get; }

    /// <summary>The backend's own handle, set on first use.</summary>
    public object? BackendHandle { get; set; }

    public override string ToString() => Name;
}
