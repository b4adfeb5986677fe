using System.Collections;

namespace Skyburst.Engine.Timing;

/// <summary>
/// A timed sequence of one wait followed by one call, made once and run again and again: every run starts from
/// <see cref="Rewind"/>. It behaves as the iterator <c>{ yield return wait; call(); }</c> does, without making a new
/// iterator for each run.
/// </summary>
/// <remarks>
/// One instance runs one sequence at a time: rewind it only once the sequence it ran is over (finished or abandoned).
/// </remarks>
public sealed class WaitThenCall : IEnumerator
{
    private readonly object _wait;
    private readonly Action _call;
    private int _step;

    public WaitThenCall(object wait, Action call)
    {
        _wait = wait;
        _call = call;
    }

    public object? Current => _step == 1 ? _wait : null;

    public bool MoveNext()
    {
        switch (_step)
        {
            case 0:
                _step = 1;
                return true;
            case 1:
                _step = 2;
                _call();
                return false;
            default:
                return false;
        }
    }

    public void Rewind() => _step = 0;

    void IEnumerator.Reset() => Rewind();
}
