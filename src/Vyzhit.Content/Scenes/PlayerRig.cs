using System.Numerics;
using Vyzhit.Engine;
using Vyzhit.Game;

namespace Vyzhit.Content;

/// <summary>
/// The player as scene data: the body (capsule, upright rigid body, vitals, inventory, controller), the head with the
/// camera, look ray, camera bob and torch, the hands with the weapon view, the two start points, and the HUD.
/// <code>
/// /Player          #Player, layer 8: Rigidbody, CapsuleCollider, Player, playerlife, inventory
///   Head           pitched by Player: Animator (bob), FirstPersonAnimation, cam, AudioSource
///     Eye          CameraView (bobs)
///     Torch        spot Light (hidden until switched on)
///     Hands        where a carried object is held
///     Weapon       the weapon holder the backpack hides and the bob sways, with the weapon views
/// /StartCity       start point once the journey has begun
/// /StartBase       start point once the base is reached
/// /HUD             see <see cref="Hud"/>
/// </code>
/// </summary>
public static class PlayerRig
{
    public const string PlayerPath = "/Player";
    public const string StartCityPath = "/StartCity";
    public const string StartBasePath = "/StartBase";

    /// <summary>The HUD's day-number label (for the day cycle's <c>textday</c>).</summary>
    public static SceneRef DayLabelRef => new(Hud.DayValuePath);

    public const string EyePath = "/Player/Head/Eye";
    /// <summary>A warm light by the player's head, lit while a note found is being read.</summary>
    public const string ReadingLightPath = "/Player/Head/ReadingLight";

    /// <summary>Eye height above the body's centre.</summary>
    public const float HeadHeight = 0.72f;

    /// <summary>How far the eyes sit in front of the body's axis (at the capsule's front edge).</summary>
    public const float EyeForward = 0.2f;

    /// <summary>
    /// Adds the player standing with its feet at <paramref name="position"/>, facing <paramref name="yaw"/> degrees,
    /// the start points and the HUD. Returns the player object.
    /// </summary>
    public static ObjectBuilder Add(SceneBuilder b, Vector3 position, float yaw, bool journeyStarts = true)
    {
        // The body's centre is a little under a metre above the feet. The capsule stops below the eyes and the eyes sit
        // at its front edge, so the look ray and the tap ray never pass through the player's own body, even looking
        // straight down at something at the feet.
        var player = b.Object("Player").Tag(Tags.Player).Layer(Player.PlayerLayer)
            .At(position + new Vector3(0f, 0.95f, 0f)).Euler(0f, yaw, 0f);
        player.With<Rigidbody>(r => { r.mass = 1f; r.freezeRotation = true; });
        player.With<CapsuleCollider>(c => { c.radius = 0.3f; c.height = 1.5f; c.center = new Vector3(0f, -0.2f, 0f); });

        var head = player.Child("Head").Layer(Player.PlayerLayer).At(0f, HeadHeight, EyeForward);
        var eye = head.Child("Eye").Layer(Player.PlayerLayer);
        eye.With<CameraView>(c => { c.fov = 68f; c.main = true; });
        eye.With<AudioListener>();

        var torch = head.Child("Torch").Layer(Player.PlayerLayer).At(-0.2f, 0.05f, 0.15f).Euler(3f, 0f, 0f).Inactive();
        torch.With<Light>(l =>
        {
            l.type = LightType.Spot;
            l.color = new Color(1f, 0.9f, 0.72f);
            l.intensity = 2.4f;
            l.range = 30f;
            l.spotAngle = 56f;
        });

        head.Child("ReadingLight").At(0.1f, 0.2f, 0.4f).Inactive()
            .With<Light>(l => { l.type = LightType.Point; l.color = new Color(1f, 0.85f, 0.6f); l.intensity = 1.1f; l.range = 5f; });

        var hands = head.Child("Hands").Layer(Player.PlayerLayer).At(0.05f, -0.35f, 0.75f);
        // The weapon views themselves come with the combat content, inside this holder.
        // Drawn over the world, so the weapon never vanishes into a zombie or a wall close in front.
        var weapon = head.Child("Weapon").Layer(Player.PlayerLayer).With<ViewModel>();

        head.With<Animator>();
        head.With<FirstPersonAnimation>();
        head.With<AudioSource>(a => { a.volume = 0.35f; });
        var look = head.Add<cam>();

        // The open world's start points by the journey's stage; a scene of its own (the village, the depot) has none.
        var startCity = journeyStarts ? b.Object("StartCity").At(StartPoint(0f, -40f)).Euler(0f, 0f, 0f) : null;
        var startBase = journeyStarts ? b.Object("StartBase").At(StartPoint(112f, 108f)).Euler(0f, 45f, 0f) : null;

        Hud.Add(b, player);
        Sounds.ActionSounds.AddTo(b, torch);

        player.Add<Player>()
            .Set(nameof(Player.VinoslivostText), new SceneRef(Hud.StaminaValuePath))
            .Set(nameof(Player.head), head)
            .Set(nameof(Player.CamAnim), head.Ref<Animator>())
            .Set(nameof(Player.body), player.Ref<Rigidbody>())
            .Set(nameof(Player.touchField), new SceneRef(Hud.LookPadPath))
            .Set(nameof(Player.JoyPanel), new SceneRef(Hud.MovePadPath))
            .Set(nameof(Player.gameObjectCollider), player.Ref<CapsuleCollider>())
            .Set(nameof(Player.spanerP), startCity)
            .Set(nameof(Player.spawnerB), startBase)
            .Set(nameof(Player.Cam), eye);

        player.Add<playerlife>()
            .Set(nameof(playerlife.Hptext), new SceneRef(Hud.HealthValuePath))
            .Set(nameof(playerlife.foodtext), new SceneRef(Hud.FoodValuePath))
            .Set(nameof(playerlife.watertext), new SceneRef(Hud.WaterValuePath))
            .Set(nameof(playerlife.fanarik), torch)
            .Set(nameof(playerlife.DeathPanel), new SceneRef(Hud.DeathPanelPath))
            .Set(nameof(playerlife.needFood), new SceneRef(Hud.NeedFoodPath))
            .Set(nameof(playerlife.needWater), new SceneRef(Hud.NeedWaterPath))
            .Set(nameof(playerlife.needHealth), new SceneRef(Hud.NeedHealthPath))
            .Set(nameof(playerlife.bloodHitpanel), new SceneRef(Hud.HitFlashPath))
            .Set(nameof(playerlife.Ruki), hands);

        var inv = player.Add<inventory>()
            .Set(nameof(inventory.rukzak), new SceneRef(Hud.BackpackWindowPath))
            .Set(nameof(inventory.backpack), new SceneRef(Hud.BackpackShadePath))
            .Set(nameof(inventory.gun), weapon)
            .Set(nameof(inventory.fanarik), torch);
        for (var i = 0; i < Hud.Supplies.Length; i++)
            inv.Set(Hud.Supplies[i].CounterField, new SceneRef(Hud.CounterPath(i)));

        var infos = new SceneRef[Hud.InfoCaptions.Length];
        for (var i = 0; i < infos.Length; i++) infos[i] = new SceneRef(Hud.InfoPath(i));
        look.Set(nameof(cam.Pb), new SceneRef(Hud.TakeButtonPath))
            .Set(nameof(cam.Bb), new SceneRef(Hud.DropButtonPath))
            .Set(nameof(cam.aud), head.Ref<AudioSource>())
            .Set(nameof(cam.InfT), infos);

        Combat.CombatContent.AddToPlayer(b, player, weapon);
        return player;
    }

    private static Vector3 StartPoint(float x, float z) => World.Terrain.Ground(x, z) + new Vector3(0f, 0.95f, 0f);
}

/// <summary>
/// Gives the head's animator the first-person camera set: a bob of the eye and the weapon while walking, at a pace
/// from "Speedwalk", with a footstep (the look ray's <c>step</c>) at each footfall; and the footstep sound.
/// </summary>
public sealed class FirstPersonAnimation : Component
{
    public const string EyePart = "Eye";

    private static AnimationSet? _set;

    /// <summary>The set every player head shares (content data, never changed).</summary>
    public static AnimationSet CameraSet => _set ??= MakeSet();

    protected override void Created()
    {
        var animator = GetComponent<Animator>();
        if (animator != null) animator.Set = CameraSet;
        var audio = GetComponent<AudioSource>();
        if (audio != null && audio.clip == null) audio.clip = Sounds.ClipFactory.Get(Sounds.ClipFactory.Footstep);
    }

    private static AnimationSet MakeSet()
    {
        var bob = new ProceduralClip("eye_walk", 1f)
            .Sine(StockClips.WeaponPart, TrackChannel.Position, new Vector3(0.012f, 0.018f, 0f), cycles: 1f)
            .Sine(EyePart, TrackChannel.Position, new Vector3(0f, 0.035f, 0f), cycles: 2f, phaseDegrees: 90f)
            .Sine(EyePart, TrackChannel.Rotation, new Vector3(0f, 0f, 0.8f), cycles: 1f)
            .Event(0.25f, "step").Event(0.75f, "step");
        var set = new AnimationSet("first_person") { DefaultState = "still" }
            .Named("still", new ProceduralClip("eye_still", 1f));
        set.Add(new AnimationState
        {
            Name = "walk", Condition = "walk", Priority = 10, Clip = bob,
            SpeedParameter = "Speedwalk", Length = StockSets.CameraPaceLength,
        });
        return set;
    }
}
