using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Content.TestScenes;

/// <summary>Rolling ground made in code: a faceted height field registered as the mesh <see cref="MeshName"/>, which a
/// static visual on the same object draws (the renderer cuts it into chunks).</summary>
public sealed class TestTerrain : Component
{
    public float size = 240f;
    public int samples = 121;
    public float height = 5f;
    public Color grass = new(0.36f, 0.5f, 0.24f);
    public Color dirt = new(0.5f, 0.42f, 0.3f);

    public const string MeshName = "test.terrain";

    /// <summary>Ground height at a world point (the walkers and the test player stand on it).</summary>
    public static float HeightAt(float x, float z, float height = 5f)
    {
        var h = MathF.Sin(x * 0.045f) * MathF.Cos(z * 0.038f) * height
              + MathF.Sin((x + z) * 0.11f) * height * 0.18f;
        // A flat clearing around the middle.
        var r = MathF.Sqrt(x * x + z * z);
        var t = Math.Clamp((r - 12f) / 20f, 0f, 1f);
        return h * t;
    }

    protected override void Created()
    {
        var lib = Runtime.GetSystem<MeshLibrary>();
        var cell = size / (samples - 1);
        var heights = new float[samples * samples];
        var origin = new Vector3(-size / 2, 0, -size / 2);
        for (var z = 0; z < samples; z++)
            for (var x = 0; x < samples; x++)
                heights[z * samples + x] = HeightAt(origin.X + x * cell, origin.Z + z * cell, height);
        var g = Rgba.From(grass);
        var d = Rgba.From(dirt);
        var b = new MeshBuilder();
        b.AddHeightField(origin, heights, samples, cell, (c, n) =>
        {
            // Steeper faces show earth; a little per-face variation keeps the low-poly look.
            var steep = Math.Clamp((1f - n.Y) * 6f, 0f, 1f);
            var jitter = 0.92f + 0.16f * Hash(c.X, c.Z);
            var r = (g.R + (d.R - g.R) * steep) * jitter;
            var gg = (g.G + (d.G - g.G) * steep) * jitter;
            var bb = (g.B + (d.B - g.B) * steep) * jitter;
            return new Rgba((byte)Math.Clamp(r, 0, 255), (byte)Math.Clamp(gg, 0, 255), (byte)Math.Clamp(bb, 0, 255));
        });
        lib.Register(MeshName, b.Build());
    }

    private static float Hash(float x, float z)
    {
        var h = MathF.Sin(x * 12.9898f + z * 78.233f) * 43758.5453f;
        return h - MathF.Floor(h);
    }
}

/// <summary>Shows one of the four lighting objects under it (morning, day, evening, night) and sets the fog.</summary>
public sealed class TestPhase : Component, IFrame
{
    public int phase = 1;
    public bool fog;
    public GameObject? torch;

    private int _shown = -1;
    private bool _fogShown;

    protected override void Alive() => Apply();

    public void Frame()
    {
        if (_shown != phase || _fogShown != fog) Apply();
    }

    private void Apply()
    {
        _shown = phase;
        _fogShown = fog;
        for (var i = 0; i < transform.ChildCount; i++) transform.GetChild(i).GameObject.SetActive(i == phase);
        var s = Runtime.Settings;
        s.FarClip = 120f;
        s.Fog = fog;
        s.FogMode = FogMode.Linear;
        s.FogStart = 8f;
        s.FogEnd = 60f;
        s.FogColor = new Color(0.62f, 0.66f, 0.7f);
        torch?.SetActive(phase == 3);
    }
}

/// <summary>A test character that walks round a circle over the ground.</summary>
public sealed class TestWalker : Component, IFrame
{
    public Vector3 centre;
    public float radius = 6f;
    public float speed = 1.2f;
    public float phase;

    public void Frame()
    {
        phase += Time.DeltaTime * speed / Math.Max(0.5f, radius);
        var p = centre + new Vector3(MathF.Cos(phase) * radius, 0, MathF.Sin(phase) * radius);
        p.Y = TestTerrain.HeightAt(p.X, p.Z);
        var dir = new Vector3(-MathF.Sin(phase), 0, MathF.Cos(phase));
        transform.Position = p;
        transform.Rotation = EulerMath.LookRotation(dir, Vector3.UnitY);
    }
}

/// <summary>
/// A walking test player: the movement axes and the pad move it over the ground, the look axes (or a dragged look
/// pad) turn it and tilt its camera. Locks the cursor while alive, as the game's own player does.
/// </summary>
public sealed class TestMover : Component, IFrame
{
    public float speed = 5f;
    public float lookSpeed = 2f;
    public Transform? head;
    public TestPad? movePad;
    public TestPad? lookPad;

    [RuntimeState] public float pitch;

    protected override void Alive() => Input.CursorLocked = true;

    public void Frame()
    {
        var move = new Vector2(Input.GetAxis("Horizontal"), Input.GetAxis("Vertical"));
        if (movePad != null && movePad.Held) move += movePad.Output;
        var look = new Vector2(Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y"));
        if (lookPad != null && lookPad.Held) look += lookPad.Delta * 0.1f;
        if (move.LengthSquared() > 1) move = Vector2.Normalize(move);
        var run = Input.GetKey(Key.LeftShift) ? 2f : 1f;
        var t = transform;
        var yaw = t.EulerAngles.Y + look.X * lookSpeed;
        t.EulerAngles = new Vector3(0, yaw, 0);
        var p = t.Position + (t.Forward * move.Y + t.Right * move.X) * (speed * run * Time.DeltaTime);
        p.Y = TestTerrain.HeightAt(p.X, p.Z);
        t.Position = p;
        pitch = Math.Clamp(pitch - look.Y * lookSpeed, -75f, 75f);
        if (head != null) head.LocalEulerAngles = new Vector3(pitch, 0, 0);
    }
}

/// <summary>A drag pad on screen: its output is the pointer's offset from where it went down (up to 100 units).</summary>
public sealed class TestPad : Component, IPointerDown, IPointerDrag, IPointerUp
{
    public float reach = 100f;

    [RuntimeState] public bool Held;
    [RuntimeState] public Vector2 Output;
    [RuntimeState] public Vector2 Delta;
    [RuntimeState] public int Drags;

    public void PointerDown(PointerEvent e)
    {
        Held = true;
        Output = Vector2.Zero;
    }

    public void PointerDrag(PointerEvent e)
    {
        Drags++;
        var off = e.Position - e.PressPosition;
        Output = Vector2.Clamp(new Vector2(off.X, -off.Y) / reach, -Vector2.One, Vector2.One);
        Delta = new Vector2(e.Delta.X, -e.Delta.Y);
    }

    public void PointerUp(PointerEvent e)
    {
        Held = false;
        Output = Vector2.Zero;
        Delta = Vector2.Zero;
    }
}

/// <summary>Shows or hides <see cref="target"/> when the button on this object is clicked; counts the clicks.</summary>
public sealed class TestToggle : Component
{
    public GameObject? target;
    [RuntimeState] public int clicks;

    protected override void Alive()
    {
        var b = GetComponent<UiButton>();
        if (b != null) b.Clicked += OnClick;
    }

    private void OnClick(PointerEvent e)
    {
        clicks++;
        target?.SetActive(!target.ActiveSelf);
    }
}

/// <summary>Counts the taps its object gets (the interact key and world clicks reach it).</summary>
public sealed class TestTapTarget : Component, ITapped
{
    [RuntimeState] public int taps;
    public void Tapped() => taps++;
}
