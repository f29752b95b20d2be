using System.Numerics;

namespace Vyzhit.Engine;

/// <summary>
/// The rectangle of a screen control, placed relative to the nearest ancestor <see cref="UiRect"/> (or the whole
/// screen when there is none).
///
/// Layout space: reference units of a 1280x720 design, origin at the bottom-left of the parent, y up. Anchors are
/// fractions of the parent (0,0 bottom-left, 1,1 top-right). The rectangle's size is the anchors' span plus
/// <see cref="sizeDelta"/>; its <see cref="pivot"/> (a fraction of its own size) sits at the anchors' reference point
/// (the anchors' span lerped by the pivot) plus <see cref="anchoredPosition"/>. With equal anchors, sizeDelta is
/// simply the size; with anchors (0,0)-(1,1) and zero offsets the control fills its parent.
///
/// Scaling: one reference unit is <see cref="UiSystem.Scale"/> = min(width/1280, height/720) pixels, and the screen is
/// <see cref="UiSystem.CanvasSize"/> reference units across, so the design is never cropped: on a wider window the
/// canvas grows sideways, on a taller one upwards, and controls anchored to an edge stay on it.
///
/// The object's transform (position, rotation, scale) plays no part. Draw order is hierarchy order: a later sibling
/// and a child draw over what comes before them. Layout is computed on demand and cached: it is recomputed only when
/// the screen size, a field here or an ancestor rectangle changed.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);
    /// <summary>
    /// A touch control (a pad, an on-screen button): it and everything under it is drawn and takes pointers only while
    /// <see cref="UiSystem.TouchControlsShown"/> holds. Keys still press its buttons, so hiding it never takes an action away.
    /// </summary>
    public bool touchOnly;
    /// <summary>
    /// Drawn (and hit) with the open panels, above the play HUD and the other scene roots' labels: a line reporting
    /// what was done in a panel, a window that goes with one. A panel that frees the cursor is drawn so by itself.
    /// </summary>
    public bool overPanels;

    // Layout cache: the inputs last used, and what they gave.
    private Vector2 _cAnchorMin, _cAnchorMax, _cPivot, _cPos, _cSize;
    private RectF _cParent;
    private int _cScreenStamp = -1;
    private RectF _canvas;
    private Vector2 _pivotPoint;
    private RectF _screen;

    private UiSystem? _system;
    internal int RegisteredIndex = -1;
    internal Transform? OrderParent;
    internal int OrderStamp;
    /// <summary>This control or one above it is a <see cref="touchOnly"/> control (worked out with the drawing order).</summary>
    internal bool TouchOnlyInHierarchy;
    internal int LayoutCount; // how many times the layout was recomputed (tests check that caching holds)

    /// <summary>The first live panel, image, label and button on this object (for the renderer).</summary>
    public UiPanel? Panel { get; private set; }
    public UiImage? Image { get; private set; }
    public UiLabel? Label { get; private set; }
    public UiButton? Button { get; private set; }

    public UiSystem Ui => _system ??= Runtime.GetSystem<UiSystem>();

    /// <summary>Left-bottom offset of the rectangle from its anchorMin corner, in reference units.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set => SetOffsets(value, offsetMax);
    }

    /// <summary>Right-top offset of the rectangle from its anchorMax corner, in reference units.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set => SetOffsets(offsetMin, value);
    }

    /// <summary>Sets both edges' offsets from their anchors at once (keeps the pivot).</summary>
    public void SetOffsets(Vector2 min, Vector2 max)
    {
        sizeDelta = max - min;
        anchoredPosition = min + sizeDelta * pivot;
    }

    /// <summary>Anchors the control to its whole parent with margins (reference units) on each side.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        SetOffsets(new Vector2(left, bottom), new Vector2(-right, -top));
    }

    /// <summary>In pixels: origin at the window's top-left, y down.</summary>
    public RectF ScreenRect { get { UpdateLayout(); return _screen; } }

    /// <summary>In reference units of the layout space (origin bottom-left of the screen, y up).</summary>
    public RectF CanvasRect { get { UpdateLayout(); return _canvas; } }

    /// <summary>Width and height in reference units.</summary>
    public Vector2 Size { get { UpdateLayout(); return _canvas.Size; } }

    /// <summary>True when the screen point (pixels, y down) lies inside the rectangle.</summary>
    public bool Contains(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>
    /// Converts a screen point (pixels, y down) into this control's local coordinates: reference units from its
    /// pivot, x right and y up. False only when the screen has no size.
    /// </summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        UpdateLayout();
        var sys = Ui;
        var s = sys.Scale;
        if (!(s > 0)) { local = Vector2.Zero; return false; }
        var canvasPoint = new Vector2(screen.X / s, (sys.ScreenHeight - screen.Y) / s);
        local = canvasPoint - _pivotPoint;
        return true;
    }

    /// <summary>The screen point (pixels, y down) of a local point (reference units from the pivot, y up).</summary>
    public Vector2 LocalToScreen(Vector2 local)
    {
        UpdateLayout();
        var sys = Ui;
        var c = _pivotPoint + local;
        return new Vector2(c.X * sys.Scale, sys.ScreenHeight - c.Y * sys.Scale);
    }

    /// <summary>The nearest ancestor rectangle, or null when this one is placed on the screen.</summary>
    public UiRect? ParentRect
    {
        get
        {
            for (var t = transform.Parent; t != null; t = t.Parent)
            {
                var r = t.GameObject.GetComponent<UiRect>();
                if (r != null) return r;
            }
            return null;
        }
    }

    internal void UpdateLayout()
    {
        var sys = Ui;
        var parentRect = ParentRect;
        RectF parent;
        if (parentRect != null)
        {
            parentRect.UpdateLayout();
            parent = parentRect._canvas;
        }
        else
        {
            var cs = sys.CanvasSize;
            parent = new RectF(0, 0, cs.X, cs.Y);
        }

        if (_cScreenStamp == sys.ScreenStamp && parent == _cParent && anchorMin == _cAnchorMin && anchorMax == _cAnchorMax
            && pivot == _cPivot && anchoredPosition == _cPos && sizeDelta == _cSize)
            return;

        _cScreenStamp = sys.ScreenStamp;
        _cParent = parent;
        _cAnchorMin = anchorMin;
        _cAnchorMax = anchorMax;
        _cPivot = pivot;
        _cPos = anchoredPosition;
        _cSize = sizeDelta;
        LayoutCount++;

        var a0 = parent.Min + anchorMin * parent.Size;
        var a1 = parent.Min + anchorMax * parent.Size;
        var size = a1 - a0 + sizeDelta;
        _pivotPoint = Vector2.Lerp(a0, a1, pivot) + anchoredPosition;
        var min = _pivotPoint - size * pivot;
        _canvas = new RectF(min.X, min.Y, size.X, size.Y);

        var s = sys.Scale;
        _screen = new RectF(min.X * s, sys.ScreenHeight - (min.Y + size.Y) * s, size.X * s, size.Y * s);
    }

    /// <summary>Re-reads which panel, image, label and button of this object are live.</summary>
    internal void RefreshParts()
    {
        UiPanel? panel = null;
        UiImage? image = null;
        UiLabel? label = null;
        UiButton? button = null;
        var list = gameObject.Components;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case UiPanel p: panel ??= p; break;
                case UiImage im: image ??= im; break;
                case UiLabel l: label ??= l; break;
                case UiButton b: button ??= b; break;
            }
        }
        // The draw order puts open panels last and keeps a list of the panels: a panel switched on or off changes it.
        if (panel != Panel && RegisteredIndex >= 0) Ui.PanelChanged();
        Panel = panel;
        Image = image;
        Label = label;
        Button = button;
    }

    /// <summary>True when pointers stop here: a button, a pointer receiver, or a panel or image that blocks pointers.</summary>
    public bool IsPointerTarget
    {
        get
        {
            var list = gameObject.Components;
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (!c.IsActiveAndEnabled) continue;
                if (c is UiButton or IPointerDown or IPointerUp or IPointerDrag or IPointerClick) return true;
                if (c is UiPanel { blocksPointer: true } or UiImage { blocksPointer: true }) return true;
            }
            return false;
        }
    }

    /// <summary>False while the object's button is switched off: the control still catches pointers but does nothing.</summary>
    public bool IsInteractable
    {
        get
        {
            var list = gameObject.Components;
            for (var i = 0; i < list.Count; i++)
                if (list[i] is UiButton { interactable: false } b && b.IsActiveAndEnabled) return false;
            return true;
        }
    }

    protected internal override void Shown()
    {
        RefreshParts();
        Ui.Register(this);
    }

    protected internal override void Hidden() => Ui.Unregister(this);

    protected internal override void Removed() => Ui.Unregister(this);
}
