namespace Harvester.Platform;

// Subsystems that plug into the frame: input, tweens and the saved stores.
public sealed partial class Engine
{
    partial void InitialiseSubsystemsCore(EngineOptions options);
    partial void UpdateInputCore();
    partial void UpdateTweensCore();
    partial void FlushStoresCore(bool force);
    partial void ShutdownSubsystemsCore();

    private void InitialiseSubsystems(EngineOptions options) => InitialiseSubsystemsCore(options);
    private void UpdateInput() => UpdateInputCore();
    private void UpdateTweens() => UpdateTweensCore();
    private void FlushStores(bool force = false) => FlushStoresCore(force);
    private void ShutdownSubsystems() => ShutdownSubsystemsCore();
}
