using System.Numerics;
using Harvester.Platform.Mathematics;
using Harvester.Platform.Scenes;

namespace Harvester.Platform.UI;

/// <summary>Something drawn on a canvas. Graphics that are raycast targets receive pointer presses.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    /// <summary>Extra area (left, bottom, right, top, canvas units) in which presses still hit this graphic.</summary>
    public Vector4 RaycastPadding { get; set; }

    public RectTransform? RectTransform => SceneObject.GetComponent<RectTransform>();

    public bool ShouldDraw => IsActiveAndEnabled && Color.A > 0.001f;
}
