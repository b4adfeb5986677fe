namespace Skyburst.Game.Feedback;

/// <summary>The moments that answer with a sound of their own.</summary>
public enum Cue
{
    Gun,
    MissileLaunch,
    MineDrop,
    Hit,
    ShieldHit,
    Star,
    PowerUp,
    Purchase,
    Refused,
    NewBest,
    GameOver,
}
