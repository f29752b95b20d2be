namespace Vyzhit.Engine;

/// <summary>
/// A visual or interactive part of a screen control. It lives on an object that also carries a <see cref="UiRect"/>,
/// which tells the renderer which parts of the object are live.
/// </summary>
public abstract class UiElement : Component
{
    private UiRect? _rect;

    /// <summary>The rectangle of this object (null when the object has none).</summary>
    public UiRect? Rect => _rect.Exists() ? _rect : _rect = gameObject.GetComponent<UiRect>();

    protected internal override void Shown() => Rect?.RefreshParts();
    protected internal override void Hidden() => Rect?.RefreshParts();
}

/// <summary>A filled rectangle behind a control, with optional rounded corners and a border.</summary>
public sealed class UiPanel : UiElement
{
    public Color color = new(0.1f, 0.1f, 0.12f, 0.8f);
    /// <summary>Corner radius in reference units (0: square corners).</summary>
    public float cornerRadius;
    /// <summary>Border width in reference units (0: no border).</summary>
    public float borderWidth;
    public Color borderColor = Color.White;
    /// <summary>Pointers that land on the panel stop here instead of reaching controls below it or the world.</summary>
    public bool blocksPointer = true;
    /// <summary>While this panel is shown the desktop frees the cursor, so its controls can be clicked.</summary>
    public bool freesCursor;
}

public enum UiFillMethod { None, Horizontal, Vertical, Radial }

/// <summary>A tinted image (a sprite from content, or plain colour when none) that can show only a fraction of itself.</summary>
public sealed class UiImage : UiElement
{
    public Color color = Color.White;
    /// <summary>Name of a sprite in the content; empty draws the rectangle in <see cref="color"/>.</summary>
    public string sprite = "";
    public UiFillMethod fillMethod = UiFillMethod.None;
    /// <summary>The shown fraction, 0..1 (health bars).</summary>
    public float fillAmount = 1f;
    /// <summary>Fill from the other end: right to left, top to bottom, or counter-clockwise.</summary>
    public bool fillReversed;
    public bool blocksPointer;

    /// <summary><see cref="fillAmount"/> clamped to 0..1 (a broken value shows nothing).</summary>
    public float Fill => float.IsNaN(fillAmount) ? 0f : Math.Clamp(fillAmount, 0f, 1f);

    /// <summary>
    /// The shown part in screen pixels for no fill or a straight fill (horizontal from the left, vertical from the
    /// bottom, or the other way when reversed). For a radial fill this is the whole rectangle: draw
    /// <see cref="Fill"/> x 360 degrees clockwise from the top (counter-clockwise when reversed).
    /// </summary>
    public RectF FilledScreenRect
    {
        get
        {
            var rect = Rect;
            if (rect == null) return default;
            var r = rect.ScreenRect;
            var f = Fill;
            switch (fillMethod)
            {
                case UiFillMethod.Horizontal:
                    var w = r.Width * f;
                    return fillReversed ? new RectF(r.XMax - w, r.Y, w, r.Height) : new RectF(r.X, r.Y, w, r.Height);
                case UiFillMethod.Vertical:
                    var h = r.Height * f;
                    // Screen y grows downwards: filling up from the bottom keeps the bottom edge.
                    return fillReversed ? new RectF(r.X, r.Y, r.Width, h) : new RectF(r.X, r.YMax - h, r.Width, h);
                default:
                    return r;
            }
        }
    }
}
