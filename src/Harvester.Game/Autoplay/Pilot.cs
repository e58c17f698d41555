using System.Numerics;
using Harvester.Platform.Input;

namespace Harvester.Game.Autoplay;

/// <summary>
/// Turns a target point into the left stick of a gamepad, as a player holding one would: full deflection
/// toward the target (the harvester turns smoothly by itself), centred to stop. Stick x is world x and
/// stick y is world z.
/// </summary>
internal sealed class Pilot
{
    public const string StickPath = "<Gamepad>/leftStick";

    /// <summary>Within this distance a target counts as reached.</summary>
    public const float ArrivalRadius = 0.6f;

    private readonly ScriptedInputBackend input;
    private Vector2 held;
    private bool holding;

    public Pilot(ScriptedInputBackend input) => this.input = input;

    /// <summary>The stick that drives from <paramref name="from"/> straight to <paramref name="to"/>; centred when there.</summary>
    public static Vector2 StickToward(Vector2 from, Vector2 to)
    {
        var d = to - from;
        float length = d.Length();
        return length < 1e-4f ? Vector2.Zero : d / length;
    }

    public static bool Reached(Vector2 from, Vector2 to) => Vector2.DistanceSquared(from, to) <= ArrivalRadius * ArrivalRadius;

    public void Steer(Vector2 from, Vector2 to) => Hold(StickToward(from, to));

    public void Stop()
    {
        if (!holding) return;
        input.Release(StickPath);
        holding = false;
        held = Vector2.Zero;
    }

    private void Hold(Vector2 stick)
    {
        if (stick == Vector2.Zero)
        {
            Stop();
            return;
        }
        // Re-script only on a real change: the backend keeps writing what it holds.
        if (holding && Vector2.DistanceSquared(stick, held) < 1e-4f) return;
        input.Set(StickPath, stick);
        held = stick;
        holding = true;
    }
}
