/*
 * Turns the engine's lifecycle callbacks into text entries, so a test can compare the order of
 * hooks with an expected list. Recorders given the same Journal list interleave their entries
 * there, and Label tells them apart.
 */
using Harvester.Platform.Scenes;

namespace Harvester.Platform.Tests.Scenes;

/// <summary>Writes every hook call into a shared journal as "name:Hook".</summary>
internal sealed class Recorder : Component
{
    public List<string> Journal = new();
    public string Label = "";

    private void Note(string hook) => Journal.Add($"{Label}:{hook}");

    protected internal override void Created() => Note("Created");
    protected internal override void Enabled() => Note("Enabled");
    protected internal override void Disabled() => Note("Disabled");
    protected internal override void FirstFrame() => Note("FirstFrame");
    protected internal override void Frame() => Note("Frame");
    protected internal override void PhysicsStep() => Note("PhysicsStep");
    protected internal override void AfterFrame() => Note("AfterFrame");
    /// <summary>
    /// The entry carries the argument and the short name Focus, not FocusChanged: with Label "a"
    /// and true it reads "a:Focus(True)".
    /// </summary>
    protected internal override void FocusChanged(bool hasFocus) => Note($"Focus({hasFocus})");
    protected internal override void PauseChanged(bool paused) => Note($"Pause({paused})");
    protected internal override void Quitting() => Note("Quitting");
    protected internal override void Destroyed() => Note("Destroyed");
}
