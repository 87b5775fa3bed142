using System.Runtime.InteropServices;

namespace CounterRush.Desktop.Hosting;

/// <summary>Ctrl+C in a terminal or a polite kill asks the window to close the ordinary way (screenshots
/// and saves then still happen) instead of ending the process on the spot.</summary>
public sealed class CloseSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private volatile bool _requested;

    public CloseSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    _requested = true;
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Not on this platform: the default handling stays.
            }
        }
    }

    /// <summary>Whether a signal asked the program to close.</summary>
    public bool Requested => _requested;

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
