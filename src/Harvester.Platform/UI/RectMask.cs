using Harvester.Platform.Scenes;

namespace Harvester.Platform.UI;

/// <summary>Children of this element are drawn, and take presses, only inside its rectangle (a scrolling view's window).</summary>
public sealed class RectMask : Component;
