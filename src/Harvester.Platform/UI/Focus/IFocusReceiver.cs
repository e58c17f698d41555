namespace Harvester.Platform.UI;

/// <summary>Told when the keyboard or gamepad focus lands on its object's button (to scroll it into view, say).</summary>
public interface IFocusReceiver
{
    void OnFocused();
}
