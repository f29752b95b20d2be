using System.Numerics;
using Vyzhit.Engine;

namespace Vyzhit.Game;

/// <summary>
/// The first-person player: a physics body steered by the movement pad (and the keyboard), turned by the look pad
/// (and the mouse), with stamina, a jump, head pitch, the view distance, camera bob and the shotgun's idle/walk looks.
/// </summary>
public class Player : Component, IFrame, IFixedStep, IContactStay, IContactExit
{
    /// <summary>1 while the backpack is open: horizontal look input is ignored.</summary>
    [Live] public static int stay;
    /// <summary>Stamina, 0 to 100.</summary>
    [Live] public static float Vinoslivost;
    /// <summary>1 while the player runs.</summary>
    [Live] public static int runorwalk;
    /// <summary>The shotgun is busy (shot or reload): the idle and walking weapon looks are not driven.</summary>
    [Live] public static bool shootOrreload;

    public UiLabel? VinoslivostText;
    public float speed;
    public float angle;
    public Transform? head;
    public Animator? animshoot;
    public float sensitivity = 0.2f;
    public Animator? CamAnim;
    public float jumpForce = 3f;
    public ALLganControlller? allgk;
    [RuntimeState] public float h;
    [RuntimeState] public float v;
    public int layerMask;
    public Rigidbody? body;
    public FixedTouchField? touchField;
    public bool enabledMobileInputs = true;
    public float mouseX;
    public float mouseY;
    public JoyPanel? JoyPanel;
    public float moveAmount;
    public float runspeed;
    public int jampok;
    public Collider? gameObjectCollider;
    public float shootcooldawn;
    public GameObject? spanerP;
    public GameObject? spawnerB;
    public int KlipSet;
    public GameObject? Cam;

    /// <summary>Layer the player's own colliders are on (ignored by the ground test).</summary>
    public const int PlayerLayer = 8;

    // Mouse movement gathered over the frames since the last step, so looking does not depend on the frame rate.
    private Vector2 _mouseAccum;
    private bool _jumpKeyLatched;

    protected override void Alive()
    {
        KlipSet = 50;
        Save.Load(Keys.Klipp, ref KlipSet);
        // At once, so the first frame already ends where the view distance does (not at the engine's default far clip).
        Runtime.Settings.FarClip = KlipSet;
        Vinoslivost = 100f;
        gameObjectCollider ??= GetComponent<Collider>();

        var stage = BloknotController.StoredProgress();
        if (stage > 2 && spawnerB != null)
            transform.SetPositionAndRotation(spawnerB.Transform.Position, spawnerB.Transform.Rotation);
        else if (stage > 0 && spanerP != null)
            transform.Position = spanerP.Transform.Position;

        shootcooldawn = 1f;
        stay = 0;
        sensitivity = 0.2f;
        Save.Load(Keys.sens, ref sensitivity);
        jampok = 1;
        body ??= GetComponent<Rigidbody>();
        layerMask = ~((1 << gameObject.Layer) | (1 << 2));
    }

    public void Frame()
    {
        var bodySpeed = body != null ? body.Velocity.Length() : 0f;
        if (CamAnim != null)
        {
            // Without head bob the camera walks steadily: the same paces and footsteps, no bounce.
            var bob = Options.HeadBob.On;
            if (bodySpeed == 0f)
            {
                CamAnim.SetBool("walk", false);
                CamAnim.SetBool("walkSteady", false);
            }
            else if (bodySpeed > 0f)
            {
                CamAnim.SetBool("walk", bob);
                CamAnim.SetBool("walkSteady", !bob);
                CamAnim.SetFloat("Speedwalk", bodySpeed * 2f);
            }
        }

        if (!shootOrreload && allgk != null && allgk.ChuseGun == 1 && animshoot != null)
        {
            if (moveAmount >= 0.1f || moveAmount <= -0.1f)
            {
                animshoot.SetBool("shoot", false);
                animshoot.SetBool("reload", false);
                animshoot.SetBool("move", true);
            }
            if (moveAmount == 0f)
            {
                animshoot.SetBool("shoot", false);
                animshoot.SetBool("reload", false);
                animshoot.SetBool("move", false);
                animshoot.SetBool("Stay", true);
            }
        }

        if (stay == 0 && PlayerOrCar.PlOrCar == 0)
        {
            h = 2f;
            v = 2.5f;
        }

        var inCar = PlayerOrCar.PlOrCar == 1;
        if (body != null) body.isKinematic = inCar;
        if (gameObjectCollider != null) gameObjectCollider.Enabled = !inCar;

        if (Input.CursorLocked) _mouseAccum += Input.MouseDelta;
        if (Input.GetButtonDown("Jump")) _jumpKeyLatched = true;

        if (enabledMobileInputs && touchField != null)
        {
            touchField.Sample();
            // Screen y grows downwards; the look pad reports upward movement as positive.
            if (stay == 0) mouseX = touchField.TouchDist.X * sensitivity;
            mouseY = touchField.TouchDist.Y * sensitivity;
        }

        moveAmount = v * runspeed;
    }

    public void FixedStep()
    {
        var t = Time.DeltaTime;
        var padX = JoyPanel != null ? JoyPanel.DX : 0f;
        var padY = JoyPanel != null ? JoyPanel.DY : 0f;
        speed = Math.Clamp(padX + Input.GetAxis("Horizontal"), -1f, 1f);
        runspeed = Math.Clamp(padY + Input.GetAxis("Vertical"), -1f, 1f);

        if (moveAmount >= 2.5f && Vinoslivost > 0f) Vinoslivost -= 5f * t;
        if (moveAmount < 2.5f && Vinoslivost < 100f) Vinoslivost += 8f * t;

        Runtime.Settings.FarClip = KlipSet;

        if (Vinoslivost <= 0f)
        {
            runorwalk = 0; // an exhausted player stops running and creeps until stamina recovers
            runspeed = 0.1f;
        }
        if (runorwalk == 1) runspeed = 3f;

        VinoslivostText?.SetNumber(Vinoslivost);
        Save.Load(Keys.sens, ref sensitivity);

        if (shootOrreload)
        {
            shootcooldawn -= t;
            if (shootcooldawn <= 0f)
            {
                shootOrreload = false;
                shootcooldawn = 1f;
            }
        }

        // The mouse adds to the look pad: pixels since the last step, in the same units.
        // The player's own look settings on top: sideways and up-and-down speed, and up and down inverted.
        var lookX = (mouseX + (stay == 0 ? _mouseAccum.X * sensitivity : 0f)) * Options.SensX.Value;
        var lookY = (mouseY - _mouseAccum.Y * sensitivity) * Options.SensY.Value * (Options.InvertY.On ? -1f : 1f);
        _mouseAccum = Vector2.Zero;

        // Looking goes on in the car too (the driver turns within the seat); only the body's velocity is the car's.
        transform.Rotate(new Vector3(0f, lookX, 0f));
        angle = Math.Clamp(angle - lookY, -60f, 60f);
        if (head != null) head.LocalRotation = EulerMath.FromEuler(angle, 0f, 0f);

        var jumpKey = _jumpKeyLatched;
        _jumpKeyLatched = false;
        if (PlayerOrCar.PlOrCar == 1) return; // the car carries the player's objects
        if (KeepInWorld()) return;

        var forward = transform.Forward * v;
        var side = transform.Right * h;
        var vertical = body != null ? body.Velocity.Y : 0f;
        if (jumpKey && GroundBelow()) vertical = 5f;

        if (body != null && !body.isKinematic)
        {
            body.Velocity = new Vector3(
                forward.X * runspeed + side.X * speed,
                side.Y * speed + vertical,
                forward.Z * runspeed + side.Z * speed);
        }
    }

    /// <summary>How far below the world the player may fall before being put back where they last stood.</summary>
    public float fallLimit = -60f;

    private Vector3 _lastStood;
    private bool _hasStood;

    // A safety net, not a rule of play: if the body ever slips through the ground (a crowd shoving it through a seam
    // of the terrain), it would fall for ever. Remember where the player last stood on something solid and put them
    // back there once they are far below the world.
    private bool KeepInWorld()
    {
        var physics = Runtime.FindSystem<PhysicsWorld>();
        if (physics == null || body == null) return false;
        var pos = transform.Position;
        if (pos.Y < fallLimit && _hasStood)
        {
            transform.Position = _lastStood;
            body.Velocity = Vector3.Zero;
            return true;
        }
        if (jampok == 1 && physics.Raycast(pos, -Vector3.UnitY, 2f, ~(1 << gameObject.Layer)))
        {
            _lastStood = pos;
            _hasStood = true;
        }
        return false;
    }

    private bool GroundBelow()
    {
        var physics = Runtime.FindSystem<PhysicsWorld>();
        return physics != null && physics.SphereCast(transform.Position, 0.45f, -Vector3.UnitY, 0.6f, out _, layerMask);
    }

    public void ContactStay(GameObject other) => jampok = 1;
    public void ContactExit(GameObject other) => jampok = 0;

    public void jump()
    {
        if (jampok != 1 || !(Vinoslivost > 35f)) return;
        Vinoslivost -= 30f;
        body?.ApplyImpulse(new Vector3(0f, jumpForce, 0f));
    }

    public void RunFast()
    {
        if (Vinoslivost > 0f) runorwalk = 1;
    }

    public void RunSlow() => runorwalk = 0;

    public void klip25() => SetKlip(25);
    public void klip50() => SetKlip(50);
    public void klip100() => SetKlip(100);

    private void SetKlip(int distance)
    {
        KlipSet = distance;
        Save.Set(Keys.Klipp, distance);
        Save.Flush();
    }
}

/// <summary>A plain keyboard-and-mouse controller on the character mover.</summary>
public class playercontr : Component, IFrame
{
    public float walkingSpeed = 7.5f;
    public float runningSpeed = 11.5f;
    public float jumpSpeed = 8f;
    public float gravity = 20f;
    public Transform? playerCamera;
    public float lookSpeed = 2f;
    public float lookXLimit = 45f;
    public bool canMove = true;

    private CharacterMover? _mover;
    private Vector3 _moveDirection;
    private float _rotationX;

    protected override void Alive()
    {
        _mover = GetComponent<CharacterMover>();
        Input.CursorLocked = true;
        Input.CursorVisible = false;
    }

    public void Frame()
    {
        if (_mover == null) return;
        var speedNow = Input.GetKey(Key.LeftShift) ? runningSpeed : walkingSpeed;
        var forwardAmount = canMove ? speedNow * Input.GetAxis("Vertical") : 0f;
        var sideAmount = canMove ? speedNow * Input.GetAxis("Horizontal") : 0f;
        var vertical = _moveDirection.Y;
        _moveDirection = transform.Forward * forwardAmount + transform.Right * sideAmount;
        _moveDirection.Y = vertical;

        if (Input.GetButton("Jump") && canMove && _mover.IsGrounded) _moveDirection.Y = jumpSpeed;
        if (!_mover.IsGrounded) _moveDirection.Y -= gravity * Time.DeltaTime;

        _mover.Move(_moveDirection * Time.DeltaTime);

        if (canMove)
        {
            _rotationX = Math.Clamp(_rotationX - Input.GetAxis("Mouse Y") * lookSpeed, -lookXLimit, lookXLimit);
            if (playerCamera != null) playerCamera.LocalRotation = EulerMath.FromEuler(_rotationX, 0f, 0f);
            transform.Rotate(new Vector3(0f, Input.GetAxis("Mouse X") * lookSpeed, 0f));
        }
    }
}
