using Skyburst.Engine.Scene;

namespace Skyburst.Engine.Ui;

/// <summary>A widget event with listeners called in the order they were added.</summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new(2);

    public void AddListener(Action listener) => _listeners.Add(listener);

    public void Invoke()
    {
        for (var i = 0; i < _listeners.Count; i++) _listeners[i]();
    }

    /// <summary>Calls every listener; one that throws is logged and counted, and the rest are still called.</summary>
    /// <remarks>The log line names the event and the widget's object; it is only put together when a listener throws.</remarks>
    internal void InvokeSafely(Runtime runtime, string eventName, Component widget)
    {
        for (var i = 0; i < _listeners.Count; i++)
        {
            try
            {
                _listeners[i]();
            }
            catch (Exception e)
            {
                runtime.ReportException(e, eventName + " of " + widget.gameObject.Name);
            }
        }
    }
}
