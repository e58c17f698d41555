using System.Runtime.InteropServices;

namespace Harvester.Desktop.Hosting;

/// <summary>
/// Turns Ctrl+C and SIGTERM into a quit request that the frame loop picks up, so the game shuts down
/// through the engine and writes its stores instead of dying mid-frame.
/// </summary>
public sealed class QuitSignal : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private volatile bool raised;

    public QuitSignal()
    {
        Register(PosixSignal.SIGINT);
        Register(PosixSignal.SIGTERM);
    }

    public bool IsRaised => raised;

    private void Register(PosixSignal signal)
    {
        try
        {
            registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                // A second signal while the loop is still finishing ends the process as usual.
                if (raised) return;
                context.Cancel = true;
                raised = true;
            }));
        }
        catch (PlatformNotSupportedException)
        {
            // SIGTERM has no meaning on some systems; Ctrl+C is still caught there.
        }
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
