using Harvester.Platform.Mathematics;
using Harvester.Platform.Scenes;

namespace Harvester.Platform.UI;

/// <summary>A pressable control: raises <see cref="Clicked"/> when a press is released over it while it is interactable.</summary>
public sealed class Button : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    private readonly List<Action> handlers = new();
    // What a press calls: the handlers as they stood when it began (one may add or remove others), made when they
    // change, not at each press. A copy of a template gets nulls here, which are skipped, and an empty list.
    private Action?[] pressing = [];

    public bool Interactable { get; set; } = true;

    /// <summary>Whether the keyboard and gamepad focus may land here; a button can stay pressable by pointer only (a locked level).</summary>
    public bool Navigable { get; set; } = true;

    /// <summary>True while a press that began on the button is held.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>The tint the host draws the button's image with while it cannot be pressed.</summary>
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.8f);

    public void AddClickHandler(Action handler)
    {
        handlers.Add(handler);
        pressing = handlers.ToArray();
    }

    public void RemoveClickHandler(Action handler)
    {
        if (handlers.Remove(handler)) pressing = handlers.ToArray();
    }

    /// <summary>Presses the button as a player would (for keyboard shortcuts and the autoplay bot).</summary>
    public bool Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        Engine.Ui.NoteClick(this);
        foreach (var h in pressing)
        {
            if (h is null) continue;
            long span = Engine.Ledger?.Enter() ?? 0;
            try { h(); }
            catch (Exception e) { Engine.ReportError(this, "click handler", e); }
            Engine.Ledger?.Leave(span, "click handler", h.Target?.GetType());
        }
        return true;
    }

    public void OnPointerDown(PointerEventData eventData) => IsPressed = Interactable;

    public void OnPointerUp(PointerEventData eventData) => IsPressed = false;

    public void OnPointerClick(PointerEventData eventData) => Click();
}
