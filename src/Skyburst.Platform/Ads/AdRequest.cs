/*
 * Collects test device ids for an ad load, through chainable calls.
 */
namespace Skyburst.Platform;

public sealed class AdRequest
{
    public List<string> TestDevices { get; } = new();
    public AdRequest AddTestDevice(string id)
    {
        TestDevices.Add(id);
        return this;
    }
}
