namespace Harvester.Platform.Physics;

/// <summary>What the physics world keeps for one live collider.</summary>
internal struct ColliderSlot
{
    public Collider? Collider;
    /// <summary>Bumped for each registration, so that events queued for an earlier life are dropped.</summary>
    public int Serial;
    public ColliderShape Shape;
    public CellRange Cells;
    /// <summary>Too big for the grid: kept in the large list at <see cref="LargeIndex"/> instead.</summary>
    public bool IsLarge;
    public int LargeIndex;
    /// <summary>The layer whose grid holds it (while it is not large).</summary>
    public int GridLayer;
    /// <summary>Index in the list of body-attached colliders, -1 while no body carries it.</summary>
    public int BodyListIndex;
    /// <summary>The transform's version when <see cref="Shape"/> was read.</summary>
    public int TransformVersion;
    /// <summary>Queued to be re-read at the next step (moved by code, or changed).</summary>
    public bool Pending;
    /// <summary>Its size or trigger flag changed: tested at the next step even if it did not move.</summary>
    public bool ForceMove;
}
