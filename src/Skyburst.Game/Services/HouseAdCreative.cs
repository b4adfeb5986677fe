using Skyburst.Engine.Rendering;

namespace Skyburst.Game.Services;

/// <summary>One house ad: a headline, a line of text, a call to action, a picture of content/sprites and its colours.</summary>
public sealed record HouseAdCreative(
    string Id,
    string Headline,
    string Text,
    string CallToAction,
    string Sprite,
    Color32 Background,
    Color32 Accent,
    Color32 Ink);
