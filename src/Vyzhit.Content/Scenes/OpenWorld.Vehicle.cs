using System.Numerics;
using Vyzhit.Content.Sounds;
using Vyzhit.Content.World;
using Vyzhit.Engine;
using Vyzhit.Game;

namespace Vyzhit.Content;

/// <summary>
/// The car and the railway in the open world:
/// <code>
/// /Car                   #Car, layer 12: Car, the wheels, the looks, the fitted parts, the crush volume, the seats
/// /Car/Parts             Detali: the volume a carried part is fitted in
/// /Car/Door              PlayerOrCar: the get-in point by the driver's door
/// /Car/Dash/Key          EngnStartStp; /Car/Dash/LightSwitch Farion
/// /DrivingCamera         the view behind the car while driving
/// /CarParts/Part1..10    the ten loose parts over the map, tagged "Parts", "Parts2" … "Parts10"
/// /GasStation/Pump       Zapravka: the car's filler
/// /CarRepair             CarRepairTrig (the area) and /CarRepair/Control RemontAvto, outside the base's gate
/// /Railway/Train         train, its start lever, traintrig on the wagon
/// /Railway/Swing         the platform swinging over the gap between two ledges
/// </code>
/// </summary>
public static partial class OpenWorld
{
    /// <summary>Where the car stands: on the road in front of the garage, facing west towards the town.</summary>
    public static readonly Vector2 CarStand = new(97f, -20f);
    public const float CarYaw = 90f;

    /// <summary>A loose car part: where it lies, its size and colour, and where its fitted look sits on the car.</summary>
    public readonly record struct CarPart(string Place, Vector2 At, float Lift, Vector3 Size, Color Color, Vector3 Fitted, Vector3 FittedSize);

    private static readonly Color Paint = new(0.16f, 0.36f, 0.62f);
    private static readonly Color Chrome = new(0.72f, 0.74f, 0.76f);
    private static readonly Color Rubber = new(0.09f, 0.09f, 0.1f);
    private static readonly Color Glass = new(0.32f, 0.42f, 0.5f);

    /// <summary>The ten parts: one at the garage, the gas station, the hospital yard, the farm, a cabin, the station,
    /// the quarry, the base shed and two roadside wrecks.</summary>
    public static readonly CarPart[] CarParts =
    [
        new("garage", new(88f, -13f), 0f, new(1.8f, 0.22f, 0.2f), Chrome, new(0f, 0.5f, 2.08f), new(1.82f, 0.2f, 0.14f)),            // front bumper
        new("gas station", new(71.5f, -29f), 0f, new(1.4f, 0.08f, 1.1f), Paint, new(0f, 1.02f, 1.45f), new(1.6f, 0.06f, 1.1f)),        // bonnet
        new("hospital yard", new(58.5f, 16f), 0f, new(0.08f, 0.7f, 1.1f), Paint, new(0.87f, 0.8f, -0.2f), new(0.06f, 0.5f, 1.0f)),      // left door
        new("farm", new(-119f, 58f), 0f, new(0.08f, 0.7f, 1.1f), Paint, new(-0.87f, 0.8f, -0.2f), new(0.06f, 0.5f, 1.0f)),            // right door
        new("cabin", new(-146f, -33f), 0f, new(0.6f, 0.25f, 0.3f), new Color(1f, 0.95f, 0.7f), new(0f, 0.78f, 2.06f), new(1.3f, 0.14f, 0.06f)), // headlights
        new("station", new(165f, -60f), 0f, new(1.3f, 0.6f, 0.08f), Glass, new(0f, 1.3f, 0.72f), new(1.4f, 0.46f, 0.05f)),         // windscreen, by the station's west wall
        new("quarry", new(151f, -101f), 0f, new(1.2f, 0.14f, 0.14f), new Color(0.3f, 0.3f, 0.32f), new(0.5f, 0.32f, -2.2f), new(0.12f, 0.12f, 0.4f)), // exhaust
        new("base shed", new(131f, 130.5f), 0f, new(1.2f, 0.12f, 0.9f), new Color(0.25f, 0.25f, 0.27f), new(0f, 1.6f, -0.4f), new(1.3f, 0.08f, 1.2f)), // roof rack
        new("wreck on the road north", new(10.5f, -121f), 0f, new(0.7f, 0.26f, 0.7f), Rubber, new(0f, 1.1f, -2.05f), new(0.6f, 0.6f, 0.2f)), // spare wheel
        new("wreck by the town", new(5.5f, -68f), 0f, new(1.8f, 0.22f, 0.2f), Chrome, new(0f, 0.5f, -2.08f), new(1.82f, 0.2f, 0.14f)),  // rear bumper
    ];

    /// <summary>The railway along x = 185: the track's level and the stretch it runs.</summary>
    public const float RailX = 185f, RailZ0 = -96f, RailZ1 = -20f;
    public static float RailHeight => MaxGroundAlong(RailX, RailZ0, RailZ1) + 0.4f;

    private static float MaxGroundAlong(float x, float z0, float z1)
    {
        var h = float.MinValue;
        for (var z = z0; z <= z1; z += 1f) h = MathF.Max(h, Terrain.Ground(x, z).Y);
        return h;
    }

    private static void AddVehicle(SceneBuilder b)
    {
        var car = AddCar(b);
        AddCarParts(b, car);
        AddFiller(b);
        AddCarRepair(b, car);
        AddRailway(b);
    }

    // ------------------------------------------------------------------ the car

    private static ObjectBuilder AddCar(SceneBuilder b)
    {
        var car = b.Object("Car").Tag(Tags.Car).Layer(Layers.Vehicle).At(Terrain.Ground(CarStand.X, CarStand.Y) + new Vector3(0f, 0.1f, 0f)).Euler(0f, CarYaw);
        car.With<Rigidbody>(r => { r.mass = 1000f; r.angularDrag = 0.5f; });
        car.With<BoxCollider>(c => { c.center = new Vector3(0f, 0.72f, 0f); c.size = new Vector3(1.7f, 0.55f, 4.0f); });
        car.With<BoxCollider>(c => { c.center = new Vector3(0f, 1.22f, -0.3f); c.size = new Vector3(1.5f, 0.5f, 2.0f); });
        // The volume zombie blows reach the car through.
        car.With<BoxCollider>(c => { c.isTrigger = true; c.triggerMask = Layers.BlowsMask; c.center = new Vector3(0f, 0.9f, 0f); c.size = new Vector3(2.1f, 1.4f, 4.4f); });
        car.With<AudioSource>(a => { a.loop = true; a.spatialBlend = 1f; a.maxDistance = 45f; a.volume = 0f; });
        var com = car.Child("COM").At(0f, 0.35f, 0.1f);

        // Looks by health: whole, dented, battered, wrecked.
        var looks = car.Child("Looks");
        var sost = new ObjectBuilder[4];
        for (var i = 0; i < 4; i++) sost[i] = CarLook(looks, i);

        // Wheels: a collider at each mount, the visible wheel beside it.
        var front = new SceneRef[2];
        var back = new SceneRef[2];
        var frontLooks = new SceneRef[2];
        var backLooks = new SceneRef[2];
        var k = 0;
        foreach (var z in new[] { 1.3f, -1.3f })
            foreach (var x in new[] { 0.78f, -0.78f })
            {
                var name = (z > 0 ? "F" : "B") + (x > 0 ? "L" : "R");
                var mount = car.Child("Wheel" + name).At(x, 0.3f, z);
                mount.With<WheelCollider>(w =>
                {
                    w.radius = 0.35f; w.suspensionDistance = 0.3f; w.spring = 30000f; w.damper = 3000f; w.torqueScale = 20f;
                    w.groundMask = ~((1 << Layers.Player) | (1 << Layers.Vehicle) | (1 << Layers.Companions) | (1 << Layers.Projectiles));
                });
                var look = car.Child("Tyre" + name).At(x, 0.3f, z).Euler(0f, 0f, 90f);
                look.With<Visual>(v => { v.shape = VisualShape.Cylinder; v.size = new Vector3(0.7f, 0.24f, 0.7f); v.color = Rubber; });
                look.Child("Hub").With<Visual>(v => { v.shape = VisualShape.Cylinder; v.size = new Vector3(0.36f, 0.26f, 0.36f); v.color = Chrome; });
                if (z > 0) { front[k % 2] = mount.Ref<WheelCollider>(); frontLooks[k % 2] = look.Ref(); }
                else { back[k % 2] = mount.Ref<WheelCollider>(); backLooks[k % 2] = look.Ref(); }
                k++;
            }

        // The crush volume in front of the bumper and along the sides, live while the car moves.
        var ram = car.Child("Davilka").Tag(Tags.CarDavilka).Layer(Layers.Vehicle).At(0f, 0.9f, 0.6f);
        ram.With<BoxCollider>(c => { c.isTrigger = true; c.triggerMask = 1 << Layers.Default; c.size = new Vector3(2.3f, 1.6f, 3.8f); });

        // Headlights: two spots that light the road ahead, with glowing lenses.
        var lights = new ObjectBuilder[2];
        for (var i = 0; i < 2; i++)
        {
            var x = i == 0 ? 0.6f : -0.6f;
            lights[i] = car.Child("Headlight" + i).At(x, 0.78f, 2.12f).Euler(8f, 0f).Inactive();
            lights[i].With<Light>(l => { l.type = LightType.Spot; l.color = new Color(1f, 0.95f, 0.8f); l.intensity = 3f; l.range = 34f; l.spotAngle = 60f; });
            lights[i].Child("Lens").With<Visual>(v => { v.size = new Vector3(0.34f, 0.16f, 0.03f); v.color = new Color(1f, 0.97f, 0.85f); v.glow = true; v.castsShadow = false; });
        }

        // The dashboard: the key (off and on looks) and the light switch.
        var dash = car.Child("Dash").At(0.4f, 1.05f, 0.55f);
        var keys = new ObjectBuilder[4];
        for (var i = 0; i < 4; i++)
        {
            keys[i] = dash.Child("KeyLook" + i).At(i % 2 == 0 ? -0.05f : 0.05f, i < 2 ? 0f : 0.04f, 0f);
            keys[i].With<Visual>(v => { v.size = new Vector3(0.06f, 0.06f, 0.06f); v.color = i < 2 ? new Color(0.5f, 0.1f, 0.1f) : new Color(0.2f, 0.9f, 0.3f); v.glow = i >= 2; v.castsShadow = false; });
        }
        var key = dash.Child("Key").At(0f, 0.02f, 0f);
        key.With<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(0.2f, 0.15f, 0.15f); });
        key.With<AudioSource>(a => { a.spatialBlend = 0f; a.volume = 0.8f; });
        key.With<Combat.CombatSound>(s => s.clip = ClipFactory.GeneratorStart);
        key.Add<EngnStartStp>().Set(nameof(EngnStartStp.Audd), key.Ref<AudioSource>());
        key.With<UsePrompt>(u => u.text = "Start / stop the engine");
        var lightSwitch = dash.Child("LightSwitch").At(-0.3f, 0.02f, 0f);
        lightSwitch.With<Visual>(v => { v.size = new Vector3(0.08f, 0.05f, 0.05f); v.color = Chrome; v.castsShadow = false; });
        lightSwitch.With<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(0.2f, 0.15f, 0.15f); });
        lightSwitch.With<AudioSource>(a => { a.spatialBlend = 0f; a.volume = 0.6f; });
        lightSwitch.With<Combat.CombatSound>(s => s.clip = ClipFactory.UiClick);
        lightSwitch.Add<Farion>().Set(nameof(Farion.Auddd), lightSwitch.Ref<AudioSource>());
        lightSwitch.With<UsePrompt>(u => u.text = "Headlights");

        // Seats, exit points and the point ahead the passengers face.
        var plSeat = car.Child("DriverSeat").At(0.42f, 1.0f, -0.2f);
        var egSeat = car.Child("EgorSeat").At(-0.42f, 1.0f, -0.2f);
        var evaSeat = car.Child("EvaSeat").At(0f, 1.0f, -1.0f);
        var plOut = car.Child("DriverOut").At(1.9f, 1.0f, -0.2f);
        var egOut = car.Child("EgorOut").At(-1.9f, 1.0f, -0.2f);
        var evaOut = car.Child("EvaOut").At(-1.9f, 1.0f, -1.6f);
        var ahead = car.Child("Ahead").At(0f, 1.0f, 8f);

        // Shown until the car is complete: the jack under its nose and the toolbox beside it.
        var missing = new ObjectBuilder[2];
        missing[0] = car.Child("Jack").At(0f, 0.15f, 1.7f);
        missing[0].With<Visual>(v => { v.size = new Vector3(0.3f, 0.3f, 0.5f); v.color = new Color(0.75f, 0.15f, 0.1f); });
        missing[1] = car.Child("Toolbox").At(1.4f, 0.15f, 1.2f);
        missing[1].With<Visual>(v => { v.size = new Vector3(0.5f, 0.25f, 0.25f); v.color = new Color(0.85f, 0.55f, 0.1f); });

        var door = car.Child("Door").At(1.1f, 1.0f, -0.2f);
        var carAc = new SceneRef(CarHud.JoystickPath + "@" + nameof(AndroControl));
        door.Add<PlayerOrCar>()
            .Set(nameof(PlayerOrCar.Carr), car.Ref())
            .Set(nameof(PlayerOrCar.RealPlayerSelf), new SceneRef(PlayerRig.PlayerPath))
            .Set(nameof(PlayerOrCar.Egor), new SceneRef(Companions.CompanionContent.EgorPath)).Set(nameof(PlayerOrCar.GEgor), new SceneRef(Companions.CompanionContent.EgorPath))
            .Set(nameof(PlayerOrCar.EVA), new SceneRef(Companions.CompanionContent.EvaPath)).Set(nameof(PlayerOrCar.GEVA), new SceneRef(Companions.CompanionContent.EvaPath))
            .Set(nameof(PlayerOrCar.Zalezt), new SceneRef(CarHud.GetInPath)).Set(nameof(PlayerOrCar.ViZalezt), new SceneRef(CarHud.InCarPath))
            .Set(nameof(PlayerOrCar.Carforw), ahead.Ref())
            .Set(nameof(PlayerOrCar.Plseet), plSeat).Set(nameof(PlayerOrCar.PLout), plOut)
            .Set(nameof(PlayerOrCar.Keys), keys)
            .Set(nameof(PlayerOrCar.EGseet), egSeat).Set(nameof(PlayerOrCar.EGout), egOut)
            .Set(nameof(PlayerOrCar.EVASeet), evaSeat).Set(nameof(PlayerOrCar.EVAOut), evaOut)
            .Set(nameof(PlayerOrCar.aud), car.Ref<AudioSource>())
            .Set(nameof(PlayerOrCar.engfar), lights)
            .Set(nameof(PlayerOrCar.Carparts), missing);

        car.Add<Car>()
            .Set(nameof(Car.WColForward), front).Set(nameof(Car.WColBack), back)
            .Set(nameof(Car.runspeed), 1f).Set(nameof(Car.speedSteer), 1f)
            .Set(nameof(Car.wheelsF), frontLooks).Set(nameof(Car.wheelsB), backLooks)
            .Set(nameof(Car.AC), carAc).Set(nameof(Car.Andro), new SceneRef(CarHud.DrivingPath))
            .Set(nameof(Car.wheelRadius), 0.35f)
            .Set(nameof(Car.Davilka), ram).Set(nameof(Car.COM), com.Ref()).Set(nameof(Car.rigidbody), car.Ref<Rigidbody>())
            .Set(nameof(Car.textCarHp), new SceneRef(CarHud.HealthPath + "@" + nameof(UiLabel)))
            .Set(nameof(Car.textFuel), new SceneRef(CarHud.FuelPath + "@" + nameof(UiLabel)))
            .Set(nameof(Car.CarSost), sost);
        car.With<Combat.CombatSound>(s => s.clip = ClipFactory.CarEngine);

        // The view from behind while driving: a root of its own, so it keeps level whatever the car does.
        var view = b.Object("DrivingCamera").Inactive();
        view.With<CameraView>(c => { c.fov = 65f; c.main = true; });
        car.Add<CarCamera>().Set(nameof(CarCamera.view), view).Set(nameof(CarCamera.car), car.Ref())
            .Set(nameof(CarCamera.driver), new SceneRef(PlayerRig.PlayerPath + "@" + nameof(Player)));

        CarHud.Add(b, car, key, lightSwitch, door);
        return car;
    }

    /// <summary>One look of the car's body: 0 whole, 1 dented, 2 battered (rust, a cracked rear window), 3 the wreck.</summary>
    private static ObjectBuilder CarLook(ObjectBuilder looks, int i)
    {
        var look = looks.Child("Look" + i);
        if (i > 0) look.Inactive();
        if (i == 3)
        {
            look.Child("Wreck").At(0f, -0.05f, 0f).With<Visual>(v => { v.shape = VisualShape.Mesh; v.mesh = WorldModels.Car + 1; });
            return look;
        }
        var paint = i switch { 0 => Paint, 1 => new Color(0.14f, 0.31f, 0.52f), _ => new Color(0.2f, 0.28f, 0.36f) };
        Block(look, "Body", new Vector3(0f, 0.72f, 0f), new Vector3(1.7f, 0.55f, 4.0f), paint, solid: false);
        Block(look, "Cabin", new Vector3(0f, 1.22f, -0.3f), new Vector3(1.5f, 0.5f, 2.0f), paint, solid: false);
        Block(look, "Windows", new Vector3(0f, 1.24f, -0.3f), new Vector3(1.54f, 0.34f, 1.7f), Glass, solid: false);
        Block(look, "RearWindow", new Vector3(0f, 1.24f, -1.31f), new Vector3(1.3f, 0.34f, 0.03f), i == 2 ? new Color(0.55f, 0.58f, 0.6f) : Glass, solid: false);
        Block(look, "Tail", new Vector3(0f, 0.8f, -2.02f), new Vector3(1.3f, 0.12f, 0.05f), new Color(0.75f, 0.1f, 0.08f), solid: false);
        Block(look, "Grille", new Vector3(0f, 0.66f, 2.01f), new Vector3(0.9f, 0.18f, 0.04f), new Color(0.15f, 0.15f, 0.16f), solid: false);
        if (i >= 1) Block(look, "Dent", new Vector3(0.86f, 0.7f, 1.1f), new Vector3(0.04f, 0.3f, 0.7f), new Color(0.1f, 0.2f, 0.32f), solid: false);
        if (i >= 2)
        {
            Block(look, "Rust", new Vector3(-0.3f, 1.0f, 1.2f), new Vector3(0.8f, 0.02f, 0.6f), new Color(0.45f, 0.25f, 0.12f), solid: false);
            Block(look, "Scrape", new Vector3(-0.86f, 0.66f, -0.8f), new Vector3(0.04f, 0.22f, 1.4f), new Color(0.5f, 0.3f, 0.15f), solid: false);
        }
        return look;
    }

    // ------------------------------------------------------------------ the parts

    /// <summary>How high over the ground (or the platform) a loose part's middle rests.</summary>
    public const float PartRest = 1.15f;

    private static void AddCarParts(SceneBuilder b, ObjectBuilder car)
    {
        var loose = b.Object("CarParts");
        var fitted = car.Child("Fitted");
        var metki = new ObjectBuilder[Detali.Count];
        var partss = new ObjectBuilder[Detali.Count];
        for (var i = 0; i < CarParts.Length; i++)
        {
            var p = CarParts[i];
            metki[i] = fitted.Child("Part" + (i + 1)).At(p.Fitted).Inactive();
            metki[i].With<Visual>(v => { v.size = p.FittedSize; v.color = p.Color; });
            // Each waits on a stack of pallets with its middle at chest height: the look that offers a thing to carry
            // reaches only a step ahead, and from a standing player's eyes it never reaches the ground.
            var stand = PartRest - p.Size.Y * 0.5f;
            Block(loose.Child("Stand" + (i + 1)).At(Terrain.Ground(p.At.X, p.At.Y) + new Vector3(0f, p.Lift, 0f)), "Pallets",
                new Vector3(0f, stand * 0.5f, 0f), new Vector3(MathF.Max(p.Size.X, 0.6f), stand, MathF.Max(p.Size.Z, 0.6f)), Wood, pattern: SurfacePattern.Planks);
            var part = Loose(loose, "Part" + (i + 1), Detali.PartTags[i], p.At, p.Size, p.Lift + stand);
            part.With<Visual>(v => { v.size = p.Size; v.color = p.Color; });
            // It keeps still on its pallets until taken (a player walking up against them pushed it off, out of the
            // look's reach); put down again it falls as anything carried does.
            part.Get<Rigidbody>().Set(nameof(Rigidbody.isKinematic), true);
            // A bright marker over it, so it is seen from a few steps away.
            part.Child("Marker").At(0f, p.Size.Y * 0.5f + 0.45f, 0f).Euler(180f, 0f)
                .With<Visual>(v => { v.shape = VisualShape.Cone; v.size = new Vector3(0.25f, 0.3f, 0.25f); v.color = new Color(1f, 0.78f, 0.2f); v.glow = true; v.castsShadow = false; });
            part.With<UsePrompt>(u => u.text = "Take the car part");
            partss[i] = part;
        }
        var volume = car.Child("Parts").At(0f, 0.9f, 0f);
        volume.With<BoxCollider>(c => { c.isTrigger = true; c.triggerMask = Layers.PlayerMask | (1 << Layers.Default); c.size = new Vector3(2.6f, 1.8f, 4.8f); });
        volume.Add<Detali>().Set(nameof(Detali.metki), metki).Set(nameof(Detali.PARTSS), partss);
    }

    // ------------------------------------------------------------------ fuel and repair

    private static void AddFiller(SceneBuilder b)
    {
        var station = Find(TownBuildings, "GasStation");
        var pump = b.Object("GasStation").At(station.At + new Vector3(0f, 0f, 6f)).Child("Pump");
        Block(pump, "Column", new Vector3(0f, 0.8f, 0f), new Vector3(0.6f, 1.6f, 0.45f), new Color(0.8f, 0.18f, 0.12f));
        Block(pump, "Display", new Vector3(0f, 1.3f, 0.24f), new Vector3(0.4f, 0.25f, 0.02f), new Color(0.4f, 0.9f, 0.5f), solid: false, glow: true);
        var spot = pump.Child("Spot").At(0f, 1f, 1.5f);
        spot.With<BoxCollider>(c => { c.isTrigger = true; c.triggerMask = Layers.PlayerMask; c.size = new Vector3(4f, 2.4f, 3f); });
        spot.Add<Zapravka>().Set(nameof(Zapravka.IconZapravka), new SceneRef(CarHud.FillerSignPath));
    }

    /// <summary>Where the car is brought for repair: a concrete pad by the road outside the base's gate.</summary>
    public static readonly Vector2 RepairArea = new(86f, 110f);

    private static void AddCarRepair(SceneBuilder b, ObjectBuilder car)
    {
        var area = b.Object("CarRepair").At(Terrain.Ground(RepairArea.X, RepairArea.Y));
        Block(area, "Pad", new Vector3(0f, 0.03f, 0f), new Vector3(4f, 0.06f, 6f), new Color(0.55f, 0.55f, 0.52f), solid: false, pattern: SurfacePattern.Noise);
        Block(area, "Mark", new Vector3(0f, 0.07f, 0f), new Vector3(3.4f, 0.02f, 0.12f), new Color(0.95f, 0.7f, 0.2f), solid: false, glow: true);
        area.With<BoxCollider>(c => { c.isTrigger = true; c.triggerMask = 1 << Layers.Vehicle; c.center = new Vector3(0f, 1f, 0f); c.size = new Vector3(4f, 2f, 6f); });
        area.With<CarRepairTrig>();

        var control = area.Child("Control").At(3f, 0f, 0f);
        Block(control, "Post", new Vector3(0f, 0.6f, 0f), new Vector3(0.2f, 1.2f, 0.2f), new Color(0.4f, 0.4f, 0.42f));
        Block(control, "Box", new Vector3(0f, 1.25f, 0f), new Vector3(0.5f, 0.4f, 0.3f), new Color(0.85f, 0.55f, 0.1f), solid: false);
        control.With<BoxCollider>(c => { c.isTrigger = true; c.triggerMask = Layers.PlayerMask; c.center = new Vector3(0f, 1f, 0f); c.size = new Vector3(3f, 2f, 3f); });
        control.With<AudioSource>(a => { a.spatialBlend = 1f; a.volume = 0.8f; });
        control.With<Combat.CombatSound>(s => s.clip = ClipFactory.ShotgunPump);
        control.Add<RemontAvto>()
            .Set(nameof(RemontAvto.Aud), control.Ref<AudioSource>())
            .Set(nameof(RemontAvto.BaseNewChest), new SceneRef("/Base/Chest@" + nameof(BaseNewChest)))
            .Set(nameof(RemontAvto.Car), car.Ref<Car>());
        control.With<UsePrompt>(u => u.text = "Repair the car (10 scrap metal from the base chest)");
    }

    // ------------------------------------------------------------------ the railway

    /// <summary>A concrete pier from under a deck at height <paramref name="top"/> down into the ground where it stands
    /// (world place <paramref name="worldX"/>, <paramref name="worldZ"/>; the local place by default), when the ground lies lower.</summary>
    private static void Pier(ObjectBuilder parent, string name, float x, float z, float top, float? worldX = null, float? worldZ = null)
    {
        var ground = Terrain.Ground(worldX ?? RailX + x, worldZ ?? z).Y - top;
        if (ground < -0.6f)
            Block(parent, name, new Vector3(x, (ground - 0.4f) * 0.5f, z), new Vector3(1.2f, -ground - 0.4f + 0.2f, 1.2f), new Color(0.36f, 0.34f, 0.32f), still: true);
    }

    private static void AddRailway(SceneBuilder b)
    {
        var y = RailHeight;
        var rail = b.Object("Railway").At(RailX, y, 0f);
        var length = RailZ1 - RailZ0 + 40f;
        var mid = (RailZ0 + RailZ1) * 0.5f + 20f;
        // A track on a low embankment of sleepers and posts, level along its length.
        Block(rail, "Bed", new Vector3(0f, -0.2f, mid), new Vector3(3.2f, 0.4f, length), new Color(0.42f, 0.38f, 0.34f), pattern: SurfacePattern.Noise);
        foreach (var x in new[] { -0.72f, 0.72f })
            Block(rail, "Rail" + (x > 0 ? "L" : "R"), new Vector3(x, 0.08f, mid), new Vector3(0.1f, 0.16f, length), Chrome, solid: false);
        for (var z = RailZ0 - 10f; z <= RailZ1 + 50f; z += 8f) Pier(rail, "Pier" + (int)z, 0f, z, y);
        // The station: a platform beside the track and a shelter (its fire is one of the world's fires).
        Block(rail, "Platform", new Vector3(-4f, 0.5f, -60f), new Vector3(4f, 1.0f, 16f), new Color(0.6f, 0.58f, 0.55f), pattern: SurfacePattern.Noise);
        Block(rail, "Shelter", new Vector3(-5.2f, 2.6f, -60f), new Vector3(1.6f, 0.12f, 5f), new Color(0.45f, 0.22f, 0.16f));
        Block(rail, "ShelterBack", new Vector3(-5.9f, 1.8f, -60f), new Vector3(0.12f, 1.6f, 5f), new Color(0.45f, 0.22f, 0.16f));

        // The train: a locomotive and a flat wagon; the lever on the locomotive starts it, the wagon carries the player.
        var train = rail.Child("Train").At(0f, 0.2f, -66f);
        Block(train, "Loco", new Vector3(0f, 1.3f, 4f), new Vector3(2.4f, 2.4f, 6f), new Color(0.22f, 0.3f, 0.24f));
        Block(train, "Cab", new Vector3(0f, 2.9f, 2.2f), new Vector3(2.4f, 0.8f, 2.4f), new Color(0.18f, 0.22f, 0.2f));
        Block(train, "Wagon", new Vector3(0f, 0.7f, -3.5f), new Vector3(2.4f, 0.4f, 8f), new Color(0.4f, 0.3f, 0.22f), pattern: SurfacePattern.Planks);
        train.With<Rigidbody>(r => r.isKinematic = true);
        var lever = train.Child("Lever").At(-1.4f, 1.2f, 1.3f);
        Block(lever, "Handle", new Vector3(0f, 0f, 0f), new Vector3(0.1f, 0.6f, 0.1f), new Color(0.85f, 0.2f, 0.1f), solid: false);
        lever.With<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(0.5f, 0.9f, 0.5f); });
        train.Add<train>(t => t.trainspeedz = 0.9f);
        train.With<UsePrompt>(u => u.text = "Start the train");
        var ride = train.Child("Ride").At(0f, 1.8f, -3.5f);
        ride.With<BoxCollider>(c => { c.isTrigger = true; c.triggerMask = Layers.PlayerMask; c.size = new Vector3(2.4f, 2.2f, 8f); });
        ride.Add<traintrig>().Set(nameof(traintrig.child), new SceneRef(PlayerRig.PlayerPath)).Set(nameof(traintrig.parent), train.Ref());

        // Past the end of the track two ledges and a platform that swings across the gap between them.
        var swing = rail.Child("Swing").At(0f, 0f, RailZ1 + 50f);
        Block(swing, "LedgeW", new Vector3(-4.6f, -0.2f, 0f), new Vector3(4f, 0.4f, 4f), new Color(0.5f, 0.48f, 0.45f));
        Block(swing, "LedgeE", new Vector3(4.6f, -0.2f, 0f), new Vector3(4f, 0.4f, 4f), new Color(0.5f, 0.48f, 0.45f));
        // Each ledge on piers down to the slope, so neither hangs in the air over the drop between them.
        var n = 0;
        foreach (var x in new[] { -5.8f, -3.4f, 3.4f, 5.8f })
            foreach (var z in new[] { -1.2f, 1.2f })
                Pier(swing, "Pier" + n++, x, z, y, RailX + x, RailZ1 + 50f + z);
        var deck = swing.Child("Platform");
        Block(deck, "Deck", Vector3.Zero, new Vector3(3f, 0.3f, 3f), new Color(0.55f, 0.4f, 0.25f), pattern: SurfacePattern.Planks);
        var cube = deck.Child("Cube").At(0f, 0.35f, 0f);
        cube.With<Visual>(v => { v.size = new Vector3(0.3f, 0.3f, 0.3f); v.color = new Color(0.95f, 0.7f, 0.2f); v.glow = true; });
        deck.Add<platform>().Set(nameof(platform.cube), cube.Ref());
    }
}
