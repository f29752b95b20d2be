namespace Vyzhit.Engine;

public enum UiButtonState { Normal, Hover, Pressed, Disabled }

/// <summary>
/// A pressable control. Designers wire its events to component operations (<see cref="onPress"/> on pointer down,
/// <see cref="onRelease"/> on pointer up, <see cref="onClick"/> when down and up happen inside it, <see cref="onDrag"/>
/// while a holding pointer moves); code subscribes to the C# events. The panel or image on the same object is drawn
/// tinted by <see cref="CurrentColor"/>. <see cref="action"/> names the desktop key action that presses it ("eat",
/// "run", "pause"...): the key reaches only a shown button, so a hidden control cannot be used by its key.
/// </summary>
public sealed class UiButton : UiElement
{
    public Color normalColor = Color.White;
    public Color hoverColor = new(0.9f, 0.9f, 0.9f);
    public Color pressedColor = new(0.7f, 0.7f, 0.7f);
    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.5f);
    /// <summary>A button that is not interactable still catches pointers but does nothing.</summary>
    public bool interactable = true;
    public string action = "";

    public List<ComponentCall> onPress = new();
    public List<ComponentCall> onRelease = new();
    public List<ComponentCall> onClick = new();
    public List<ComponentCall> onDrag = new();

    public event Action<PointerEvent>? Pressed;
    public event Action<PointerEvent>? Released;
    public event Action<PointerEvent>? Clicked;
    public event Action<PointerEvent>? Dragged;

    internal int HoldCount;
    internal bool Hovered;

    /// <summary>True while at least one pointer (or key, or script) holds the button.</summary>
    public bool IsHeld => HoldCount > 0;

    public UiButtonState State =>
        !interactable ? UiButtonState.Disabled
        : HoldCount > 0 ? UiButtonState.Pressed
        : Hovered ? UiButtonState.Hover
        : UiButtonState.Normal;

    public Color CurrentColor => State switch
    {
        UiButtonState.Disabled => disabledColor,
        UiButtonState.Pressed => pressedColor,
        UiButtonState.Hover => hoverColor,
        _ => normalColor,
    };

    internal void RaisePressed(in PointerEvent e) => Pressed?.Invoke(e);
    internal void RaiseReleased(in PointerEvent e) => Released?.Invoke(e);
    internal void RaiseClicked(in PointerEvent e) => Clicked?.Invoke(e);
    internal void RaiseDragged(in PointerEvent e) => Dragged?.Invoke(e);

    protected internal override void Hidden()
    {
        HoldCount = 0;
        Hovered = false;
        base.Hidden();
    }
}
