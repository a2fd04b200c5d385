using Quorvel.Engine.Core;

namespace Quorvel.Engine.UI;

/// <summary>A pressable control; its graphic is tinted while pressed and when not interactable.</summary>
public sealed class UIButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private bool _interactable = true;

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; if (!value) IsPressed = false; }
    }

    public bool IsPressed { get; private set; }

    public ColorF PressedTint { get; set; } = new(0.82f, 0.82f, 0.86f);
    public ColorF DisabledTint { get; set; } = new(0.75f, 0.75f, 0.75f, 0.5f);

    /// <summary>Raised on a click while interactable.</summary>
    public event Action? Clicked;

    /// <summary>
    /// Asked before a click goes through; false holds it back (a confirmation takes over, and lets it go on
    /// with <see cref="ClickPastGuard"/>).
    /// </summary>
    public Func<bool>? Guard { get; set; }

    /// <summary>The tint the backend multiplies the object's graphics with.</summary>
    public ColorF CurrentTint => !Interactable ? DisabledTint : IsPressed ? PressedTint : ColorF.White;

    public void OnPointerDown(PointerEvent e) { if (Interactable) IsPressed = true; }

    public void OnPointerUp(PointerEvent e) => IsPressed = false;

    public void OnPointerClick(PointerEvent e) => Click();

    /// <summary>Clicks the button as a user would; nothing happens when it is not interactable.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        if (Guard is { } guard && !guard()) return;
        Clicked?.Invoke();
    }

    /// <summary>The click a <see cref="Guard"/> held back, once it has been confirmed.</summary>
    public void ClickPastGuard()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        Clicked?.Invoke();
    }

    public override void OnDisable() => IsPressed = false;
}
