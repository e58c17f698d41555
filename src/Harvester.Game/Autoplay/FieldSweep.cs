using System.Numerics;

namespace Harvester.Game.Autoplay;

/// <summary>What the sweep wants the harvester to do now.</summary>
internal enum SweepStep
{
    /// <summary>Drive to the target.</summary>
    Drive,

    /// <summary>Stand still: crops just cut must arm before the next pass reaches them.</summary>
    Hold,

    /// <summary>Nothing is left to take.</summary>
    Done,
}

/// <summary>
/// Progress through a level's lanes, the point to come back to after a trip to the market, and once the
/// lanes are driven, the crops that are still left (standing, or lying uncollected).
/// </summary>
internal sealed class FieldSweep
{
    /// <summary>Longest stand at a lane's exit; the crops arm 2 seconds after their cut.</summary>
    public const float MaxHold = 2.5f;

    /// <summary>Seconds a leftover crop is passed over after an approach that did not take it.</summary>
    public const float LeftoverRetry = 8f;

    private readonly LevelView view;
    private readonly float[] retryAfter;
    private int next;
    private Vector2? resume;
    private int leftover = -1;
    private Vector2 backOff;
    private bool backingOff;
    private float holding;

    public FieldSweep(LevelView view, LaneRoute route)
    {
        this.view = view;
        Route = route;
        retryAfter = new float[view.CropCount];
    }

    public LaneRoute Route { get; }

    public bool RouteDone => next >= Route.Count && resume is null;

    /// <summary>Remembers where the sweep stopped (a trip to the market); an earlier point is kept.</summary>
    public void LeaveAt(Vector2 p)
    {
        if (resume is null && next < Route.Count) resume = p;
    }

    /// <summary>Gives up the current target (the harvester got nowhere toward it).</summary>
    public void SkipTarget(float now)
    {
        if (backingOff) backingOff = false;
        else if (resume is not null) resume = null;
        else if (next < Route.Count) next++;
        else if (leftover >= 0)
        {
            retryAfter[leftover] = now + LeftoverRetry;
            leftover = -1;
        }
        holding = 0f;
    }

    public SweepStep Next(Vector2 at, float now, float deltaTime, out Vector2 target)
    {
        target = at;
        if (resume is Vector2 r)
        {
            if (!Pilot.Reached(at, r))
            {
                target = r;
                return SweepStep.Drive;
            }
            resume = null;
        }
        while (next < Route.Count)
        {
            var w = Route.Waypoints[next];
            if (!Pilot.Reached(at, w))
            {
                target = w;
                return SweepStep.Drive;
            }
            if (LaneRoute.IsLaneExit(next) && holding < MaxHold && view.FreshCutsNear(at, view.Reach.CollectRadius + Route.Spacing + 1f))
            {
                holding += deltaTime;
                return SweepStep.Hold;
            }
            holding = 0f;
            next++;
        }
        return NextLeftover(at, now, out target);
    }

    private SweepStep NextLeftover(Vector2 at, float now, out Vector2 target)
    {
        target = at;
        if (backingOff)
        {
            if (!Pilot.Reached(at, backOff))
            {
                target = backOff;
                return SweepStep.Drive;
            }
            backingOff = false;
        }
        if (leftover >= 0 && view.IsLeft(leftover))
        {
            var p = view.CropAt(leftover);
            if (Vector2.Distance(at, p) > 1f)
            {
                target = p;
                return SweepStep.Drive;
            }
            retryAfter[leftover] = now + LeftoverRetry; // driven onto it and it is still there
        }
        leftover = PickLeftover(at, now, out int nearestInReach);
        if (leftover >= 0)
        {
            target = view.CropAt(leftover);
            return SweepStep.Drive;
        }
        if (nearestInReach >= 0)
        {
            // Armed crops inside the sphere are taken only when it enters them again: back away first.
            var p = view.CropAt(nearestInReach);
            var away = at - p;
            away = away.LengthSquared() < 1e-4f ? Vector2.UnitY : Vector2.Normalize(away);
            backOff = p + away * (view.Reach.CollectRadius + 1.5f);
            backingOff = true;
            target = backOff;
            return SweepStep.Drive;
        }
        return view.CountLeft() > 0 ? SweepStep.Hold : SweepStep.Done;
    }

    /// <summary>
    /// The nearest crop the harvester can take by driving at it: a standing one, or an armed one lying beyond
    /// the sphere's reach. Also reports the nearest armed crop that lies within reach.
    /// </summary>
    private int PickLeftover(Vector2 at, float now, out int nearestInReach)
    {
        float reach = view.Reach.CollectRadius + 0.5f;
        int best = -1;
        float bestD = float.MaxValue, inReachD = float.MaxValue;
        nearestInReach = -1;
        for (int i = 0; i < view.CropCount; i++)
        {
            if (retryAfter[i] > now || !view.IsLeft(i)) continue;
            float d = Vector2.Distance(at, view.CropAt(i));
            if (view.IsStanding(i) || (view.IsArmed(i) && d > reach))
            {
                if (d < bestD) { bestD = d; best = i; }
            }
            else if (view.IsArmed(i) && d < inReachD)
            {
                inReachD = d;
                nearestInReach = i;
            }
        }
        return best;
    }
}
