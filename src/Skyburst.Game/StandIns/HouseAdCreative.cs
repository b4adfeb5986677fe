using Skyburst.Engine.Rendering;

namespace Skyburst.Game.StandIns;

/// <summary>
/// One house ad: a headline, a line of text, a call to action, a picture of content/sprites and its colours; the
/// plane of the shop it advertises, if any (never shown to a player who owns it), and what its call to action does.
/// </summary>
public sealed record HouseAdCreative(
    string Id,
    string Headline,
    string Text,
    string CallToAction,
    string Sprite,
    Color32 Background,
    Color32 Accent,
    Color32 Ink,
    int? Plane = null,
    HouseAdAction Action = HouseAdAction.Close);

/// <summary>What an interstitial's call to action does once it has closed the ad.</summary>
public enum HouseAdAction
{
    /// <summary>Nothing more: back to the game.</summary>
    Close,

    /// <summary>Opens the shop (from the main menu).</summary>
    Shop,

    /// <summary>Starts a new run.</summary>
    Play,
}
