using Harvester.Platform.Scenes;

namespace Harvester.Platform.UI;

/// <summary>A scroll position from 0 to 1, moved by code, drags and the mouse wheel.</summary>
public sealed class ScrollBar : Component
{
    private float value;

    public float Value
    {
        get => value;
        set => this.value = Math.Clamp(value, 0f, 1f);
    }
}
