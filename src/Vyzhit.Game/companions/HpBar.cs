using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>
/// A health bar over a character's head: <see cref="fill"/> is scaled to <see cref="fillAmount"/> of its width from the
/// left end, and the bar turns about the vertical axis to face the player, so it reads from every side.
/// </summary>
public class HpBar : Component, ILateFrame
{
    /// <summary>The shown fraction, 0..1.</summary>
    public float fillAmount = 1f;
    /// <summary>The coloured part; its rest scale and position are the full bar.</summary>
    public Transform? fill;
    [RuntimeState] public Transform? viewer;

    private Vector3 _fullScale, _fullPosition;
    private float _shown = -1f;

    protected override void Alive()
    {
        viewer = Runtime.FindWithTag(Tags.Player)?.Transform;
        if (fill == null) return;
        _fullScale = fill.LocalScale;
        _fullPosition = fill.LocalPosition;
    }

    public void LateFrame()
    {
        if (viewer != null)
        {
            var dir = viewer.Position - transform.Position;
            dir.Y = 0f;
            if (dir.LengthSquared() > 1e-6f) transform.Rotation = EulerMath.FromEuler(0f, EulerMath.YawOf(dir), 0f);
        }
        var f = float.IsNaN(fillAmount) ? 0f : Math.Clamp(fillAmount, 0f, 1f);
        if (fill == null || f == _shown) return;
        _shown = f;
        // The bar's own X runs to the viewer's left; the fill shrinks towards its left end as seen from the front.
        fill.LocalScale = new Vector3(_fullScale.X * f, _fullScale.Y, _fullScale.Z);
        fill.LocalPosition = _fullPosition + new Vector3(_fullScale.X * (1f - f) * 0.5f, 0f, 0f);
    }
}
