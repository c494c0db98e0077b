using System.Runtime.InteropServices;

namespace Tovrin.App;

/// <summary>
/// Turns Ctrl+C and SIGTERM into a polite stop request, so the exit path (preferences, report) still
/// runs instead of the process being killed mid-frame.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();

    public StopSignals(Action requestStop)
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                _registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    requestStop();
                }));
            }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException) { }
        }
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
