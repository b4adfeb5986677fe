namespace Skyburst.Platform;

/// <summary>Offers a picture and a text to the player to share.</summary>
public interface IShareSheet
{
    void Share(ShareRequest request);
}

public sealed record ShareRequest(string Title, string Text, string Subject, string? ImagePath, string MimeType);
