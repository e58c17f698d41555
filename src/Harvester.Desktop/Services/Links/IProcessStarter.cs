using System.Diagnostics;

namespace Harvester.Desktop.Services.Links;

/// <summary>Starts a process; tests put a recorder in its place.</summary>
public interface IProcessStarter
{
    void Start(ProcessStartInfo info);
}

public sealed class SystemProcessStarter : IProcessStarter
{
    public void Start(ProcessStartInfo info)
    {
        using var process = Process.Start(info);
    }
}
