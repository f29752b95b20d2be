using System.Numerics;

namespace Vyzhit.Engine;

/// <summary>
/// One pointer event as a screen control receives it. Positions are screen pixels with the origin at the top-left
/// of the window and y growing downwards (the same space as <see cref="InputState.MousePosition"/> and the touch list).
/// </summary>
public readonly struct PointerEvent
{
    public PointerEvent(int pointerId, Vector2 position, Vector2 delta, Vector2 pressPosition, UiRect target, bool isVirtual)
    {
        PointerId = pointerId;
        Position = position;
        Delta = delta;
        PressPosition = pressPosition;
        Target = target;
        IsVirtual = isVirtual;
    }

    /// <summary>The host's id: the touch index for fingers, 0 for the mouse; negative for key and script presses.</summary>
    public int PointerId { get; }
    public Vector2 Position { get; }
    /// <summary>Movement since this pointer's previous event (zero on press).</summary>
    public Vector2 Delta { get; }
    /// <summary>Where this pointer went down.</summary>
    public Vector2 PressPosition { get; }
    /// <summary>The control the pointer pressed (it keeps the pointer until release).</summary>
    public UiRect Target { get; }
    /// <summary>True when a key action or a script pressed the control rather than a finger or the mouse.</summary>
    public bool IsVirtual { get; }
}

/// <summary>A pointer went down on this object's control.</summary>
public interface IPointerDown { void PointerDown(PointerEvent e); }

/// <summary>The pointer that pressed this object's control went up (wherever it is now).</summary>
public interface IPointerUp { void PointerUp(PointerEvent e); }

/// <summary>The pointer that pressed this object's control moved while held.</summary>
public interface IPointerDrag { void PointerDrag(PointerEvent e); }

/// <summary>The pointer went down and up again inside this object's control.</summary>
public interface IPointerClick { void PointerClick(PointerEvent e); }
