using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Game;

// Screen positions arrive with y growing downwards; the pads report upward movement as positive y,
// so a finger pushed up moves the player forward and looks up.

/// <summary>The movement pad: the finger's offset from where it first touched, with a dead zone for touches.</summary>
public class JoyPanel : Component, IFrame, IPointerDown, IPointerUp, IPointerDrag
{
    public Vector2 TouchDist;
    public Vector2 PointerOld;
    public int PointerId;
    public bool Pressed;
    public float DX;
    public float DY;
    public float leght;

    public void PointerDown(PointerEvent e)
    {
        PointerOld = Up(e.Position);
        Pressed = true;
        PointerId = e.PointerId;
    }

    public void PointerDrag(PointerEvent e)
    {
        if (!Pressed) return;
        if (Input.TryGetTouch(PointerId, out var touch))
        {
            leght = Input.TouchCount;
            TouchDist = Up(touch.Position) - PointerOld;
            if (MathF.Abs(TouchDist.X) <= 20f) TouchDist.X = 0f;
            if (MathF.Abs(TouchDist.Y) <= 20f) TouchDist.Y = 0f;
        }
        else
        {
            // The mouse where it is now; a script's pointer where its drag took it.
            TouchDist = Up(e.IsVirtual ? e.Position : Input.MousePosition) - PointerOld;
        }
        TouchDist = new Vector2(Math.Clamp(TouchDist.X, -150f, 150f), Math.Clamp(TouchDist.Y, -200f, 200f));
    }

    public void PointerUp(PointerEvent e)
    {
        Pressed = false;
        PointerId = 0;
        TouchDist = Vector2.Zero;
    }

    public void Frame()
    {
        DX = TouchDist.X / 150f;
        DY = TouchDist.Y / 200f;
    }

    internal static Vector2 Up(Vector2 screen) => new(screen.X, -screen.Y);
}

/// <summary>The look pad: how far the finger moved since the previous frame.</summary>
public class FixedTouchField : Component, IFrame, IPointerDown, IPointerUp, IPointerDrag
{
    public Vector2 TouchDist;
    public Vector2 PointerOld;
    public int PointerId;
    public bool Pressed;

    // A script's (or a key's) pointer is no touch and no mouse: the pad follows where its drags took it (y up).
    private bool _virtual;
    private Vector2 _pointerAt;

    public void PointerDown(PointerEvent e)
    {
        Pressed = true;
        PointerId = e.PointerId;
        PointerOld = JoyPanel.Up(e.Position);
        _pointerAt = PointerOld;
        _virtual = e.IsVirtual;
    }

    public void PointerDrag(PointerEvent e) => _pointerAt = JoyPanel.Up(e.Position);

    public void PointerUp(PointerEvent e) => Pressed = false;

    private long _sampledFrame = -1;

    public void Frame() => Sample();

    /// <summary>
    /// Brings <see cref="TouchDist"/> up to this frame, once per frame: the player calls it before reading, since its
    /// object's frame hook runs before the HUD's and would otherwise see the previous frame's movement.
    /// A hidden pad keeps its last reading.
    /// </summary>
    public void Sample()
    {
        if (!gameObject.ActiveInHierarchy || _sampledFrame == Time.FrameCount) return;
        _sampledFrame = Time.FrameCount;
        if (!Pressed)
        {
            TouchDist = Vector2.Zero;
            return;
        }
        var now = Input.TryGetTouch(PointerId, out var touch) ? JoyPanel.Up(touch.Position)
            : _virtual ? _pointerAt
            : JoyPanel.Up(Input.MousePosition);
        TouchDist = now - PointerOld;
        PointerOld = now;
    }
}

/// <summary>The run button: runs while held, if there is stamina to start with.</summary>
public class RunBut : Component, IPointerDown, IPointerUp
{
    public bool buttonPressed;

    public void PointerDown(PointerEvent e)
    {
        buttonPressed = true;
        if (Player.Vinoslivost > 0f) Player.runorwalk = 1;
    }

    public void PointerUp(PointerEvent e)
    {
        buttonPressed = false;
        Player.runorwalk = 0;
    }

    // A hidden control gets no release: stop running when the button goes away while held.
    protected override void Hidden()
    {
        if (!buttonPressed) return;
        buttonPressed = false;
        Player.runorwalk = 0;
    }
}

/// <summary>The car's joystick: a knob inside a round background; falls back to the keyboard axes at rest.</summary>
public class AndroControl : Component, IPointerUp, IPointerDrag
{
    public UiImage? JoystickBG;
    public UiImage? Joystick;
    public Vector2 inputVector;

    protected override void Alive()
    {
        JoystickBG = GetComponent<UiImage>();
        Joystick = transform.ChildCount > 0 ? transform.GetChild(0).GameObject.GetComponent<UiImage>() : null;
    }

    // A press alone steers nothing: the knob follows the finger once it moves.
    public void PointerDrag(PointerEvent e)
    {
        var rect = GetComponent<UiRect>();
        if (rect == null || !rect.ScreenToLocal(e.Position, out var local)) return;
        var size = rect.Size;
        if (size.X <= 0f || size.Y <= 0f) return;
        // Local coordinates are relative to the pivot with y up, so the joystick's up is positive.
        var p = new Vector2(local.X / size.X, local.Y / size.Y);
        inputVector = 2f * p;
        if (inputVector.Length() > 1f) inputVector = Vector2.Normalize(inputVector);
        PlaceKnob(new Vector2(inputVector.X * size.X / 2f, inputVector.Y * size.Y / 2f));
    }

    public void PointerUp(PointerEvent e)
    {
        inputVector = Vector2.Zero;
        PlaceKnob(Vector2.Zero);
    }

    public float Horizontal() => inputVector.X > 0.1f || inputVector.X < -0.1f ? inputVector.X : Input.GetAxis("Horizontal");
    public float Vertical() => inputVector.Y != 0f ? inputVector.Y : Input.GetAxis("Vertical");

    private void PlaceKnob(Vector2 offset)
    {
        var knob = Joystick?.GetComponent<UiRect>();
        if (knob != null) knob.anchoredPosition = offset;
    }
}

/// <summary>A screen button that loads another scene.</summary>
public class playerclick : Component, IPointerDown, IPointerUp
{
    public bool buttonPressed;
    public int lvlChange;

    public void PointerDown(PointerEvent e)
    {
        buttonPressed = true;
        if (lvlChange == 1) Runtime.LoadScene("lvl2");
        else if (lvlChange == 2) Runtime.LoadScene("transportCompany");
    }

    public void PointerUp(PointerEvent e) => buttonPressed = false;
}

/// <summary>
/// The camera's short look ray: shows the information object of the supply looked at, and offers carriable objects
/// (showing the take and drop buttons). The crosshair's use flag comes from the player's tap question
/// (<see cref="PlayerTaps.Usable"/>), the one the interact key and a click answer to.
/// </summary>
public class cam : Component, IFrame
{
    public GameObject? Pb;
    public GameObject? Bb;
    public AudioSource? aud;
    public int Vzialilinet;
    /// <summary>Information objects for food, water, metal, boards, fuel, batteries, rifle rounds, shells, medkits.</summary>
    public GameObject?[] InfT = new GameObject?[9];

    /// <summary>Length of the look ray.</summary>
    public float rayLength = 1f;

    private static readonly string[] InfoTags = [Tags.foodkonserv, Tags.water, Tags.Metal, Tags.Doski, Tags.fuel, Tags.batareiki, Tags.AKammo, Tags.ammo, Tags.aidkit];

    protected override void Alive()
    {
        Vzialilinet = 0;
        Pb?.SetActive(false);
        Bb?.SetActive(false);
    }

    public void Frame()
    {
        point.imch = 0;
        var physics = Runtime.FindSystem<PhysicsWorld>();
        if (physics != null && physics.Raycast(transform.Position, transform.Forward, rayLength, out var hit, PlayerTaps.RayMask))
        {
            var hitObject = hit.gameObject;
            var tag = hitObject.Tag;
            var info = Array.IndexOf(InfoTags, tag);
            if (info == 0) Show(0, hideOthers: false);
            else if (info > 0) Show(info, hideOthers: true);

            var part = IsPartTag(tag);
            if (part)
            {
                playerlife.PodborPredmet = hitObject;
                Vzialilinet = 1;
            }
            if (tag != Tags.aidkit && !part)
            {
                playerlife.PodborPredmet = null;
                Pb?.SetActive(false);
                Bb?.SetActive(false);
                Vzialilinet = 0;
            }
        }
        // The crosshair changes over anything the interact key would use now.
        if (PlayerTaps.Usable(Runtime) != null) point.imch = 1;

        var show = Vzialilinet == 1;
        if (Vzialilinet is 0 or 1)
        {
            Pb?.SetActive(show);
            Bb?.SetActive(show);
        }
    }

    private void Show(int index, bool hideOthers)
    {
        for (var i = 0; i < InfT.Length; i++)
        {
            if (i == index) InfT[i]?.SetActive(true);
            else if (hideOthers) InfT[i]?.SetActive(false);
        }
    }

    public static bool IsPartTag(string tag) =>
        tag == Tags.Parts || (tag.StartsWith(Tags.Parts, StringComparison.Ordinal) && tag.Length is 6 or 7 && int.TryParse(tag.AsSpan(5), out var n) && n is >= 2 and <= 10);

    /// <summary>Footstep, bound to the camera's walking animation.</summary>
    public void step() => aud?.PlayOneShot(aud.clip);
}

/// <summary>Moves its object at a constant velocity.</summary>
public class deathmove : Component, IFixedStep
{
    public float deathspeedx;
    public float deathspeedy;
    public float deathspeedz;

    public void FixedStep() => transform.Position += new Vector3(deathspeedx, deathspeedy, deathspeedz) * Time.DeltaTime;
}

/// <summary>The crosshair's two looks and the use flag of the object under it.</summary>
public class point : Component, IFrame
{
    [Live] public static int imch;
    /// <summary>1 once the player has pressed E while aiming at something usable.</summary>
    [Live] public static int actorno;

    public GameObject? image0;
    public GameObject? image1;

    protected override void Alive()
    {
        imch = 0;
        actorno = 0;
    }

    // Whether the crosshair showed something usable in the frame before: E is taken (and what it used may be gone,
    // a note read, a door opened) before this frame's look ray sets the flag again.
    private int _imchBefore;

    public void Frame()
    {
        if (imch == 0)
        {
            image0?.SetActive(true);
            image1?.SetActive(false);
        }
        else if (imch == 1)
        {
            image0?.SetActive(false);
            image1?.SetActive(true);
        }
        if ((imch == 1 || _imchBefore == 1) && Input.GetKeyDown(Key.E)) actorno = 1;
        _imchBefore = imch;
    }
}
