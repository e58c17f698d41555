namespace Harvester.Desktop.Services;

/// <summary>A service that needs the passing of unscaled engine time (its own timers), called once per frame on the main thread.</summary>
public interface IFrameTicked
{
    void Tick(double unscaledSeconds);
}
