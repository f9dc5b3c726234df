using System.Runtime.InteropServices;

namespace Engine.Hosting;

/// <summary>
/// Turns the end signals of the process (SIGTERM, and SIGINT from Ctrl+C) into a quit request of the
/// runtime, so the quit hooks run and the logs close as when the window closes. A second signal while that
/// quit is still under way ends the process at once, the usual way.
/// </summary>
public static class QuitSignals
{
    public static IDisposable Register(EngineRuntime runtime)
    {
        var registrations = new List<PosixSignalRegistration>();
        foreach (var (signal, name) in new[] { (PosixSignal.SIGTERM, "SIGTERM"), (PosixSignal.SIGINT, "SIGINT, Ctrl+C") })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    if (runtime.QuitRequest is not null || runtime.IsQuitting) return;
                    context.Cancel = true;
                    runtime.RequestQuit("the signal " + name);
                }));
            }
            catch (PlatformNotSupportedException)
            {
            }
        }
        return new Registrations(registrations);
    }

    private sealed class Registrations(List<PosixSignalRegistration> registrations) : IDisposable
    {
        public void Dispose()
        {
            foreach (var registration in registrations) registration.Dispose();
            registrations.Clear();
        }
    }
}
