using System.Runtime.InteropServices;

namespace Skyburst;

/// <summary>
/// SIGINT (Ctrl+C), SIGTERM and SIGHUP close the game the way the window's close button does: the frame under way
/// ends, then the program writes what it writes at any exit (the report, the screenshot, the settings) and exits 0.
/// </summary>
/// <remarks>
/// The signal only raises <see cref="Received"/>; the frame loop reads it before each frame. A second signal, while
/// the first is still being handled, is left to its default and ends the process at once: a way out of a game that
/// cannot finish its frame. Listening starts when this is made and stops when it is disposed.
/// </remarks>
internal sealed class ExitSignals : IDisposable
{
    private static readonly PosixSignal[] Handled = [PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP];

    private readonly List<PosixSignalRegistration> _registrations = new(Handled.Length);
    private volatile bool _received;
    private PosixSignal _first;

    public ExitSignals()
    {
        foreach (var signal in Handled)
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every system has every signal; the others still close the game.
            }
        }
    }

    /// <summary>True once one of the signals has arrived.</summary>
    public bool Received => _received;

    /// <summary>The signal that arrived first ("SIGTERM"), once one has.</summary>
    public string? Name => _received ? _first.ToString() : null;

    private void OnSignal(PosixSignalContext context)
    {
        if (_received) return;
        _first = context.Signal;
        _received = true;
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
