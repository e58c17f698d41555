namespace Harvester.Platform.Services;

/// <summary>The ad mediation service.</summary>
public interface IAdService
{
    /// <summary>Tells the service whether the app is paused.</summary>
    void SetPauseState(bool paused);
}

public sealed class NoAds : IAdService
{
    public void SetPauseState(bool paused) { }
}
