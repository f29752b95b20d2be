using System.Globalization;
using System.Numerics;
using Vyzhit.Engine;
using Vyzhit.Game;

namespace Vyzhit.Bot;

/// <summary>
/// The bot's legs after the base: the ten car parts carried one by one to the car at the garage, the tank checked (and
/// filled at the pump from carried canisters when the drive needs it), the drive up the roads to the chemical plant
/// with the followers aboard, and the boss shot down in its hall until the finishing screen shows.
/// </summary>
public sealed partial class GameBot
{
    private const string CarPath = "/Car", CarDoor = "/Car/Door", GetInButton = "/CarHUD/GetIn", InCarControls = "/CarHUD/InCar";
    private const string TakeButton = "/HUD/Controls/Take", PumpSpot = "/GasStation/Pump/Spot", FinishScreen = "/Ending/Finish";
    private const string PlantPath = "/Plant", BossPath = "/Plant/Boss";

    /// <summary>The car's top speed and what a second of running engine burns.</summary>
    private const float CarTopSpeed = 5f, BurnPerSecond = 0.05f;

    /// <summary>The roads from the garage to the plant's gate: west to the second street, north to the cross street
    /// (turning in a little before the corner, the car turns wide), west to the main street, north past the wreck in it
    /// on its east half and up the track to the gate.</summary>
    private static readonly Vector2[] ToThePlant =
        [new(41f, -20f), new(40f, -7f), new(34f, 0f), new(5f, 0f), new(2.5f, 6f), new(2.5f, 30f), new(0f, 52f), new(0f, 160f)];

    private readonly List<CapsuleCollider> _capsules = new();

    private Detali Parts() => _d.Find(CarPath + "/Parts").GetComponent<Detali>() ?? throw new BotStuckException("the car has no parts to fit");

    /// <summary>
    /// The ten car parts: the nearest one not yet fitted is walked to, looked at and taken into the hands (C), and
    /// carried to the car at the garage, where it fits itself as it comes into the car; then the next. A night that
    /// falls between two trips is slept through in the base's bed.
    /// </summary>
    private void CarParts()
    {
        var car = _d.Find(CarPath).Transform;
        // The parts lie far apart: the walks between them are run while stamina lasts.
        _d.Hurry = true;
        _d.Replan = true;
        _d.Doorway = ThroughTheFence;
        StockUpAtTheChest();
        while (PlayerOrCar.CarDostup != 1)
        {
            // The nights are for the base's bed: out on the roads the zombies come thick in the dark.
            SleepIfNight();
            Provision();
            var parts = Parts();
            var part = NearestLoosePart(parts, out var n);
            if (part == null)
                throw new BotStuckException($"{parts.SummaParts} of {Detali.Count} parts are fitted and no loose one is left to carry");
            var at = part.Transform.Position;
            Doing = string.Create(CultureInfo.InvariantCulture, $"fetching car part {n} at ({at.X:0}, {at.Z:0}); {parts.SummaParts} of {Detali.Count} fitted");
            Report(Doing);
            _d.WalkRoute(at.X, at.Z, 1.3f, maxTicks: 4000);
            Carry(part, n);
            Doing = $"carrying car part {n} to the car";
            Report(Doing);
            // It fits as it comes into the car (the hands reach in from beside it): up to its side, then against it.
            var c = car.Position;
            try
            {
                _d.WalkRoute(c.X, c.Z, 2.6f, maxTicks: 4000);
            }
            catch (BotStuckException) when (Flat(car.Position - _d.Player.Position) < 5f)
            {
                // held up beside it: close enough to step up to it
            }
            for (var step = 0; step < 6 && !Fitted(n); step++)
            {
                try
                {
                    _d.WalkTo(car.Position.X, car.Position.Z, 1.0f, maxTicks: 20, bothWays: true);
                }
                catch (BotStuckException)
                {
                    // against the body: the hands are in or the next step goes round a little
                }
                _d.Wait(0.2f);
            }
            if (!Fitted(n)) throw new BotStuckException($"car part {n} was carried to the car at {_d.Where()} but is not fitted");
            Report(string.Create(CultureInfo.InvariantCulture, $"car part {n} fitted"));
        }
        Report("the car is complete");
    }

    /// <summary>
    /// Before the long walks: out of the base chest what they will need — food, water and medkits, the batteries the
    /// trader takes, and the shells for the plant.
    /// </summary>
    private void StockUpAtTheChest()
    {
        if (_d.Runtime.Find("/Base/Chest") is not { } chest || Flat(chest.Transform.Position - _d.Player.Position) > 40f) return;
        OpenChest();
        Doing = "taking supplies out of the chest for the road";
        var taken = TakeOut("Food", () => inventory.foodcall, 5) + TakeOut("Water", () => inventory.watercall, 5)
            + TakeOut("Medkits", () => inventory.medkitcall, 3) + TakeOut("Batteries", () => inventory.batareikicall, 99)
            + TakeOut("Shells", () => inventory.ammocall, 40);
        Report($"took {taken} things out of the chest; carrying food {inventory.foodcall}, water {inventory.watercall}, medkits {inventory.medkitcall}, batteries {inventory.batareikicall}, shells {inventory.ammocall}");
    }

    private int TakeOut(string row, Func<int> carried, int upTo)
    {
        var button = $"/BaseHUD/Chest/Rows/{row}/Take";
        var n = 0;
        while (carried() < upTo && _d.Active(button) && n < 99)
        {
            var before = carried();
            _d.Click(button);
            if (carried() <= before) break; // the chest has no more of it (or the backpack is full)
            n++;
        }
        return n;
    }

    /// <summary>
    /// Before each trip for a part: food, water and shells gathered at the scavenging points near by; still short of
    /// food or water with batteries to pay, to the trader's goods at the market (when it is near enough), a tap (E)
    /// on the cans and the bottles until three of each are carried or the batteries run out.
    /// </summary>
    private void Provision()
    {
        const int Wanted = 3;
        // First what turns up at the scavenging points round about: cans, bottles, shells enough for the boss (it
        // takes fifteen hits) and a medkit for the fights on the way.
        Gather(typeof(foodSpawner), () => inventory.foodcall, 1, "food", 4, 130f);
        Gather(typeof(WaterSpawneR), () => inventory.watercall, 1, "water", 4, 130f);
        Gather(typeof(ammoSpawner), Shells, 18, "shells", 2, 60f);
        Gather(typeof(AidSpawner), () => inventory.medkitcall, 1, "a medkit", 2, 60f);
        var food = _d.Runtime.Find("/Market/Goods/Food");
        var water = _d.Runtime.Find("/Market/Goods/Water");
        if (food == null || water == null || Flat(food.Transform.Position - _d.Player.Position) > 120f) return;
        foreach (var (goods, carried, price) in new[] { (food, (Func<int>)(() => inventory.foodcall), KonserviSell.Rule.Price), (water, () => inventory.watercall, WaterSell.Rule.Price) })
        {
            if (carried() >= Wanted || inventory.batareikicall < price) continue;
            Doing = $"buying {goods.Name.ToLowerInvariant()} at the market";
            Report(Doing + $" ({inventory.batareikicall} batteries)");
            var at = goods.Transform.Position;
            // The customer's side of the stall: towards the middle of the street.
            _d.WalkRoute(at.X, at.Z - MathF.Sign(at.Z) * 1.3f, 0.5f, maxTicks: 2000);
            while (carried() < Wanted && inventory.batareikicall >= price)
            {
                var before = carried();
                _d.Use(goods, "the trader's " + goods.Name);
                _d.Wait(0.1f);
                if (carried() <= before) throw new BotStuckException($"a tap on the trader's {goods.Name} with {inventory.batareikicall} batteries bought nothing");
            }
        }
    }

    /// <summary>Goes round the nearest scavenging points of the kind (a spawner type) within <paramref name="within"/>
    /// until <paramref name="wanted"/> are carried, at most <paramref name="tries"/> of them.</summary>
    private void Gather(Type kind, Func<int> carried, int wanted, string what, int tries, float within)
    {
        Doing = $"looking for {what} for the road";
        for (var i = 0; i < tries && carried() < wanted && NearestSpot(kind, within) is { } spot; i++) Visit(spot);
    }

    private const string FenceDoor = FenceBuilt + "/Door";

    /// <summary>Within the base's fence, once it stands (the base's middle is where the compound's ring is drawn round).</summary>
    private bool InsideTheFence(Vector3 p) =>
        _d.Runtime.Find(FenceBuilt) is { ActiveInHierarchy: true } && _d.Runtime.Find(FenceDoor) is { } door && _d.Runtime.Find("/Base") is { } site
        && Flat(p - site.Transform.Position) < Flat(door.Transform.Position - site.Transform.Position);

    /// <summary>
    /// The fence stands between the player and the point (one inside it, the other out): through its door, opened
    /// with E from within a step of it and shut again with E from the other side. False when it does not stand between.
    /// </summary>
    private bool ThroughTheFence(float x, float z)
    {
        var goal = new Vector3(x, 0f, z);
        var inside = InsideTheFence(_d.Player.Position);
        if (inside == InsideTheFence(goal) || _d.Runtime.Find(FenceDoor) is not { } door) return false;
        var at = door.Transform.Position;
        var site = _d.Find("/Base").Transform.Position;
        var outward = Vector3.Normalize(new Vector3(at.X - site.X, 0f, at.Z - site.Z));
        // Its latch is worked from within a step of the doorway, on either side.
        var near = at + outward * (inside ? -0.7f : 0.7f);
        var far = at + outward * (inside ? 0.7f : -0.7f);
        var was = Doing;
        Doing = inside ? "going out through the fence's door" : "going in through the fence's door";
        Report(Doing);
        // The walk to the door is on this side; no detour on the way to it (a detour for food from here would want
        // the door too).
        _d.Doorway = null;
        var busy = _busy;
        _busy = true;
        try
        {
            _d.WalkRoute(near.X, near.Z, 0.3f, maxTicks: 1500);
            // Broken down by the zombies, it stands open for good.
            var latch = door.ActiveInHierarchy ? door.GetComponent<DoorEnab>() : null;
            if (latch is { oc: 1 }) _d.Use(door, "the fence's door");
            if (latch is { oc: 1 }) throw new BotStuckException($"E at the fence's door ({_d.Where()}) did not open it");
            _d.WalkTo(far.X, far.Z, 0.3f, maxTicks: 300);
            if (latch is { oc: 0 }) _d.Use(door, "the fence's door");
        }
        finally
        {
            _d.Doorway = ThroughTheFence;
            _busy = busy;
            Doing = was;
        }
        return true;
    }

    /// <summary>Shells in the shotgun and the backpack.</summary>
    private static int Shells() => Math.Max(0, gunshot.ammo) + gunshot.loadammo + inventory.ammocall;

    private bool Fitted(int n) => PlayerOrCar.CarDostup == 1 || Parts().Flag(n) == 1;

    private GameObject? NearestLoosePart(Detali parts, out int number)
    {
        GameObject? best = null;
        number = 0;
        var bestDist = float.MaxValue;
        var me = _d.Player.Position;
        for (var n = 1; n <= Detali.Count; n++)
        {
            if (parts.Flag(n) == 1 || parts.PARTSS[n - 1] is not { ActiveInHierarchy: true } loose) continue;
            var d = Flat(loose.Transform.Position - me);
            if (d < bestDist) { bestDist = d; best = loose; number = n; }
        }
        return best;
    }

    /// <summary>Looks at the part until the Take button offers it, then takes it with C.</summary>
    private void Carry(GameObject part, int n)
    {
        Doing = $"taking car part {n}";
        var player = _d.Player;
        for (var tick = 0; tick < 300; tick++)
        {
            if (playerlife.Offered == part && _d.Active(TakeButton))
            {
                _d.Do("key press C", "step 2");
                if (IsCarried(part, player)) return;
            }
            _d.LookAt(part.Transform.Position);
            // The look does not reach it from here: a step closer, or a step back when close already.
            if (tick % 40 == 39)
            {
                var p = part.Transform.Position;
                if (Flat(p - player.Position) > 0.9f)
                {
                    try
                    {
                        _d.WalkTo(p.X, p.Z, 0.8f, maxTicks: 20, bothWays: true);
                    }
                    catch (BotStuckException)
                    {
                        // as near as it gets from this side
                    }
                }
                else
                {
                    _d.Do("key down S");
                    _d.Hold(15);
                    _d.Do("key up S");
                }
            }
        }
        throw new BotStuckException($"could not take car part {n} at {part.Transform.Position.X:0.#}, {part.Transform.Position.Z:0.#} from {_d.Where()}; the crosshair rests on {PlayerTaps.Target(_d.Runtime)?.Name ?? "nothing"}");
    }

    private static bool IsCarried(GameObject part, Transform player)
    {
        for (var t = part.Transform.Parent; t != null; t = t.Parent)
            if (t == player) return true;
        return false;
    }

    /// <summary>
    /// The tank, read off as the driver would: enough for the drive to the plant (twice what it burns at top speed) and
    /// the car goes as it is; short, the canisters carried are poured in at the pump (Tab, then G).
    /// </summary>
    private void Fuel()
    {
        var car = _d.Find(CarPath).Transform.Position;
        var length = 0f;
        var from = new Vector2(car.X, car.Z);
        foreach (var p in ToThePlant)
        {
            length += (p - from).Length();
            from = p;
        }
        var needed = 2f * length / CarTopSpeed * BurnPerSecond + 1f;
        Doing = "checking the tank";
        Report(string.Create(CultureInfo.InvariantCulture, $"the tank holds {Car.Fuel:0.#}; the {length:0} units to the plant need about {needed:0.#}"));
        if (Car.Fuel >= needed) return;
        if (inventory.FuelCall == 0)
            throw new BotStuckException(string.Create(CultureInfo.InvariantCulture, $"the tank holds {Car.Fuel:0.#} of the {needed:0.#} the drive needs and no fuel canister was found on the way"));
        Doing = "filling the tank at the pump";
        Report(Doing);
        var spot = _d.Find(PumpSpot).Transform.Position;
        _d.WalkRoute(spot.X, spot.Z, 0.8f, maxTicks: 1500);
        if (Zapravka.uavto != 1) throw new BotStuckException($"at the pump ({_d.Where()}) the filler does not show");
        while (Car.Fuel < needed && inventory.FuelCall > 0)
        {
            var before = Car.Fuel;
            if (!Press("G", "pouring a canister in", () => inventory.FuelCall) || Car.Fuel <= before) throw new BotStuckException(string.Create(CultureInfo.InvariantCulture, $"at the pump a canister went into nothing: the tank holds {Car.Fuel:0.#}"));
            Report(string.Create(CultureInfo.InvariantCulture, $"poured a canister in: the tank holds {Car.Fuel:0.#}"));
        }
        if (Car.Fuel < needed)
            throw new BotStuckException(string.Create(CultureInfo.InvariantCulture, $"every canister is in and the tank holds {Car.Fuel:0.#} of the {needed:0.#} the drive needs"));
    }

    /// <summary>Gets in beside the driver's door (E), starts the engine (I), drives up the roads to the plant's gate
    /// and gets out (E). Short of shells for the boss, more are looked for first, and bought at the market.</summary>
    private void Drive()
    {
        ArmForTheBoss();
        Doing = "walking to the car";
        var door = _d.Find(CarDoor).Transform;
        var body = _d.Find(CarPath).Transform;
        for (var attempt = 0; attempt < 6 && !_d.Active(GetInButton); attempt++)
        {
            // To the driver's side: a step out from the door, away from the car's middle (the car stands between
            // the player and the door when it comes from the other side), else a little ahead of it or behind it.
            var outward = door.Position - body.Position;
            outward.Y = 0f;
            var along = body.Forward with { Y = 0f };
            var at = door.Position + Vector3.Normalize(outward) * 0.6f + Vector3.Normalize(along) * (attempt % 3 == 1 ? 1.2f : attempt % 3 == 2 ? -1.2f : 0f);
            try
            {
                _d.WalkRoute(at.X, at.Z, 0.5f, maxTicks: 1500);
            }
            catch (BotStuckException)
            {
                // held up by the car itself or what it has been pushed against: from another side, again
            }
            _d.Wait(0.1f);
        }
        if (!_d.Active(GetInButton)) throw new BotStuckException($"beside the car ({_d.Where()}) the Get in button does not show");
        Doing = "getting into the car";
        _d.Do("key press E", "step 2");
        if (PlayerOrCar.PlOrCar != 1) throw new BotStuckException("E beside the car did not seat the player");
        var aboard = new List<string>();
        if (NPSGirlEVA.EVACommandGoOrStop == 1) aboard.Add("Eva");
        if (FrendlyEgor.CommandGoOrStop == 1) aboard.Add("Egor");
        Report(aboard.Count == 0 ? "in the driver's seat" : "in the driver's seat with " + string.Join(" and ", aboard));
        _d.Do("key press I", "step 2");
        if (Car.engnstart != 1) throw new BotStuckException(string.Create(CultureInfo.InvariantCulture, $"I in the car did not start the engine (fuel {Car.Fuel:0.#})"));
        Doing = "driving to the chemical plant";
        Report(Doing);
        var car = _d.Find(CarPath).Transform;
        var driver = new CarDriver(_d, car, DriverWatch) { BackedOut = Report };
        var start = _d.Seconds;
        driver.Drive(ToThePlant, 3f, 600f);
        Report(string.Create(CultureInfo.InvariantCulture, $"drove {driver.Driven:0} units in {_d.Seconds - start:0} s; the tank holds {Car.Fuel:0.#}"));
        Doing = "getting out of the car";
        _d.Do("key press E", "step 2");
        if (PlayerOrCar.PlOrCar != 0) throw new BotStuckException("E in the car did not get the player out");
    }

    /// <summary>The boss takes fifteen hits: with fewer shells than that and one to spare, round the places where
    /// shells turn up, then to the market's stall for them while the batteries last.</summary>
    private void ArmForTheBoss()
    {
        const int Wanted = 16;
        // Rounds of the places near and far (a place looked at fills again only some minutes later).
        for (var round = 0; round < 3 && Shells() < Wanted; round++) Gather(typeof(ammoSpawner), Shells, Wanted, "shells", 10, 150f);
        if (Shells() >= Wanted || _d.Runtime.Find("/Market/Goods/Shells") is not { } goods) return;
        var at = goods.Transform.Position;
        var price = SGAmmoSell.Rule.Price;
        if (inventory.batareikicall < price) return;
        Doing = "buying shells at the market";
        Report(Doing + $" ({inventory.batareikicall} batteries)");
        _d.WalkRoute(at.X, at.Z - MathF.Sign(at.Z) * 1.3f, 0.5f, maxTicks: 3000);
        while (Shells() < Wanted && inventory.batareikicall >= price)
        {
            var before = inventory.ammocall;
            _d.Use(goods, "the trader's shells");
            _d.Wait(0.1f);
            if (inventory.ammocall <= before) throw new BotStuckException($"a tap on the trader's shells with {inventory.batareikicall} batteries bought nothing");
        }
    }

    /// <summary>In the driver's seat: only death ends the drive (the backpack and the weapons wait for the stop).</summary>
    private bool DriverWatch()
    {
        if (playerlife.playerhp <= 0f || _d.Active("/HUD/DeathPanel"))
            throw new BotStuckException($"the player died in the car at {_d.Where()}");
        if (++_sinceReport >= 300)
        {
            _sinceReport = 0;
            Report($"{Doing}, at {_d.Where()}");
        }
        return false;
    }

    /// <summary>
    /// In through the hall's door (the boss wakes), the shotgun in hand (3), and from a few steps inside every shell
    /// fired at it (left mouse), pumped (R) and loaded from the backpack (T) as they run out; backing off when it comes
    /// close. Done when the finishing screen shows.
    /// </summary>
    private void Boss()
    {
        var plant = _d.Find(PlantPath).Transform.Position;
        var boss = _d.Find(BossPath);
        Doing = "walking into the plant's hall";
        Report(Doing);
        _d.WalkRoute(plant.X, plant.Z - 6f, 0.6f, maxTicks: 1500);
        if (!boss.ActiveInHierarchy) throw new BotStuckException($"walking in through the hall's door ({_d.Where()}) did not wake the boss");
        var hp = boss.GetComponent<MonsterBase>() ?? throw new BotStuckException("the boss has no health");
        Doing = "shooting the boss";
        Report(string.Create(CultureInfo.InvariantCulture, $"the boss is awake, {hp.dist:0.0} away; shells {gunshot.ammo + gunshot.loadammo} in the shotgun, {inventory.ammocall} in the backpack"));
        _d.Do("key press 3", "step 1");
        var shots = 0;
        for (var tick = 0; tick < 3000 && !_d.Active(FinishScreen); tick++)
        {
            if (playerlife.playerhp <= 0f || _d.Active("/HUD/DeathPanel"))
                throw new BotStuckException($"the boss killed the player at {_d.Where()} after {shots} shots ({hp.monsterhp:0} health left to it)");
            if (!boss.Exists()) break;
            var aim = BossAim(boss);
            _d.LookAt(aim);
            var dist = Flat(boss.Transform.Position - _d.Player.Position);
            if (dist < 4f)
            {
                // Too close: step back while it comes on.
                _d.Do("key down S");
                _d.Hold(10);
                _d.Do("key up S");
                continue;
            }
            if (_d.AimError(aim) > 6f) continue;
            if (gunshot.loadammo == 1)
            {
                _d.Do("key press MouseLeft", "step 3");
                shots++;
            }
            else if (gunshot.ammo > 0) _d.Do("key press R", "step 3");
            else if (inventory.ammocall > 0) LoadShells();
            else throw new BotStuckException($"out of shells after {shots} shots with the boss at {hp.monsterhp:0} health");
        }
        if (!_d.Active(FinishScreen)) throw new BotStuckException($"after {shots} shots the boss has {hp.monsterhp:0} health and the finishing screen does not show");
        Report(string.Create(CultureInfo.InvariantCulture, $"the boss is dead after {shots} shots; the finishing screen shows"));
        Doing = "at the finishing screen";
        foreach (var line in new[] { "Days", "Notes" })
            if (_d.Runtime.Find(FinishScreen + "/Window/" + line)?.GetComponent<UiLabel>() is { } label) Report(label.text);
    }

    /// <summary>Fills the shotgun's tube from the backpack: its load button (T) is on the backpack's panel (Tab).</summary>
    private void LoadShells()
    {
        for (var i = 0; i < 6 && inventory.ammocall > 0 && gunshot.ammo <= 5; i++)
            if (!Press("T", "loading a shell", () => inventory.ammocall))
                throw new BotStuckException("T on the backpack's panel loaded no shell into the shotgun");
    }

    /// <summary>Where a shot finds the boss: the middle of the volume its hits land in.</summary>
    private Vector3 BossAim(GameObject boss)
    {
        _capsules.Clear();
        boss.GetComponents(_capsules);
        foreach (var c in _capsules)
            if (c.isTrigger) return boss.Transform.TransformPoint(c.center);
        return boss.Transform.Position + new Vector3(0f, 2f, 0f);
    }
}
