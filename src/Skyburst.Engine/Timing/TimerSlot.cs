namespace Skyburst.Engine.Timing;

/// <summary>
/// The state of one name's delayed calls and timers on one component: how many are pending, and a generation that a
/// cancel moves on, which drops at once every call armed before it without looking for them.
/// </summary>
internal sealed class TimerSlot
{
    public int Generation;
    public int Live;
}
