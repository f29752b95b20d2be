using System.Globalization;
using System.Numerics;
using Vyzhit.Engine;
using Vyzhit.Game;

namespace Vyzhit.Bot;

/// <summary>
/// Plays the story from the main menu as a player would, leg by leg, with the player's controls only (the
/// <see cref="PlayerDriver"/>): the village's errand, the depot and the lorry, the arrival, the journey by the compass,
/// Eva and Egor told to follow, the base chest stocked, then the fence. Between its steps it eats, drinks and heals
/// from the backpack when the vitals run low and fights the zombies that come close. Each leg prints a line; a leg
/// that cannot be played throws <see cref="BotStuckException"/> naming where and why.
/// </summary>
public sealed partial class GameBot
{
    /// <summary>The legs in the order they are played; <see cref="Play"/> stops after the one named.</summary>
    public static readonly string[] Legs = ["menu", "village", "depot", "arrival", "town", "eva", "egor", "base", "chest", "boards", "fence", "parts", "fuel", "drive", "boss"];

    private const string BackpackWindow = "/HUD/Backpack";
    private const string ChestPanel = "/BaseHUD/Chest";
    private const float StrikeReach = 2.4f, Notice = 6f, SeeItems = 12f;

    private readonly PlayerDriver _d;
    private readonly TextWriter _out;
    private readonly List<GameObject> _enemies = new();
    private readonly List<ITapped> _taps = new();
    private readonly HashSet<GameObject> _givenUp = new();
    /// <summary>Zombies that did not come within a blow in a whole fight: fought again only once they are that near.</summary>
    /// <summary>Zombies fought a whole round without one blow landing: not fought again.</summary>
    private readonly HashSet<GameObject> _noBlowLands = new();
    private readonly HashSet<GameObject> _outOfReach = new();
    private readonly List<Component> _spots = new();
    private readonly Dictionary<GameObject, float> _visited = new();
    /// <summary>Where the player was every three seconds in the open world: the way it came.</summary>
    private readonly List<Vector3> _trail = new();
    private int _sinceLook, _sinceReport, _pressAgainIn;
    private bool _busy, _journeying, _fleeing;

    public GameBot(PlayerDriver driver, TextWriter progress)
    {
        _d = driver;
        _out = progress;
        _d.Watch = Watch;
        _d.Escaped = why => Report("the way round did not get through: " + why);
    }

    /// <summary>The legs played to their end so far.</summary>
    public List<string> Done { get; } = new();

    /// <summary>What the bot is doing now; the progress lines and the stuck message name it.</summary>
    public string Doing { get; private set; } = "starting";

    /// <summary>Supply items the bot has picked up on its way.</summary>
    public int Taken { get; private set; }

    /// <summary>Zombies the bot has struck down.</summary>
    public int Kills { get; private set; }

    /// <summary>Plays the legs in order up to and including <paramref name="lastLeg"/> (all of them when null), leaving
    /// out those in <paramref name="skip"/> (to see how the later legs fare while an earlier one cannot be played).</summary>
    public void Play(string? lastLeg = null, IReadOnlyCollection<string>? skip = null)
    {
        foreach (var leg in Legs)
        {
            if (skip != null && skip.Contains(leg))
            {
                Report("skipped: " + leg);
                continue;
            }
            Leg(leg);
            Done.Add(leg);
            Report("done: " + leg);
            if (leg == lastLeg) return;
        }
    }

    private void Leg(string leg)
    {
        switch (leg)
        {
            case "menu": Menu(); break;
            case "village": Village(); break;
            case "depot": Depot(); break;
            case "arrival": Arrival(); break;
            case "town": Journey(2, "the town"); break;
            case "eva": Tell(Eva, "Follow", "follow", () => NPSGirlEVA.IsFollowing); break;
            case "egor": Tell(Egor, "Follow", "follow", () => FrendlyEgor.IsFollowing); break;
            case "base": Journey(3, "the base"); break;
            case "chest": Chest(); break;
            case "boards": Boards(); break;
            case "fence": Fence(); break;
            case "parts": CarParts(); break;
            case "fuel": Fuel(); break;
            case "drive": Drive(); break;
            case "boss": Boss(); break;
        }
    }

    // ------------------------------------------------------------------ the legs

    private void Menu()
    {
        Doing = "opening the main menu";
        _d.Do("scene load menu", "step 1");
        // The advertising question of a first start: answered as a player who declines.
        if (_d.Active("/Menu/Consent/Question")) _d.Click("/Menu/Consent/Question/Window/No");
        Doing = "pressing Play";
        _d.Click("/Menu/Buttons/Play");
        _d.Wait(0.06f);
        if (_d.SceneName != "lvl2") throw new BotStuckException($"Play opened \"{_d.SceneName}\", not the village house");
    }

    /// <summary>The village: the axe from the shed, the note and the keys in the kitchen, the safe and its shells,
    /// the shotgun, then out through the gate. The paths go round the house's walls.</summary>
    private void Village()
    {
        Doing = "walking to the shed";
        _d.WalkPath((-5.8f, 0.55f), (-8.5f, 5.5f), (-8.5f, 10.5f), (4f, 11f), (6f, 0f), (15f, -11.5f));
        Doing = "clearing the shed's cobweb";
        _d.Use("/Shed/Cobweb");
        _d.WalkTo(15.2f, -14.85f, 0.3f);
        Doing = "taking the axe";
        _d.Use("/AXETOPORACT");
        Errand(1);

        Doing = "reading the note in the kitchen";
        _d.WalkPath((6f, 0f), (4f, 11f), (-8.5f, 10.5f), (-8.5f, 6.5f), (-10.4f, 4.5f), (-10.4f, 2.2f));
        _d.Use("/ShotgunNote");
        Errand(2);
        _d.Do("key press N", "step 2");
        Doing = "taking the keys from the drawer";
        _d.WalkTo(-10.4f, 5.4f, 0.3f);
        _d.Use("/House/Kitchen/Drawer/Keys");
        Errand(3);

        Doing = "opening the safe";
        _d.WalkPath((-10.2f, 0.6f), (-3.5f, 0.55f), (0.2f, 2.2f));
        _d.Use("/House/Bedroom/Safe");
        Errand(4);
        _d.WalkTo(0.5f, 2.3f, 0.25f);
        Doing = "taking the shells";
        _d.Use("/House/Bedroom/Safe/Shells");

        Doing = "taking the shotgun";
        _d.WalkPath((-3.5f, 0.55f), (-6.8f, 0.7f), (-7.0f, 1.8f));
        _d.Use("/SGEACT");
        Errand(5);

        Doing = "opening the gate";
        _d.WalkPath((-8.5f, 6.5f), (-8.5f, 9.5f), (-2f, 20f), (0f, 26.8f));
        _d.Use("/Yard/Gate");
        Doing = "walking out on the road";
        _d.WalkPath((0f, 33f), (0f, 36f));
        if (!_d.Active("/VillageHud/DepotButton")) throw new BotStuckException("at the end of the road the depot button is not shown");
        _d.Do("key press E", "step 3");
        if (_d.SceneName != "transportCompany") throw new BotStuckException($"the depot button opened \"{_d.SceneName}\", not the depot");
        _d.Wait(0.04f);
    }

    private void Errand(int stage)
    {
        if (KvestController.KvestAllController != stage)
            throw new BotStuckException($"{Doing} left the errand at step {KvestController.KvestAllController}, not {stage}");
    }

    private void Depot()
    {
        Doing = "walking to the lorry";
        _d.WalkPath((0f, -10f), (0f, 8f));
        if (!_d.Active("/DepotHud/RideButton")) throw new BotStuckException("at the lorry's tailgate the ride button is not shown");
        Doing = "riding out";
        _d.Do("key press E", "step 3");
        if (_d.SceneName != "openworld") throw new BotStuckException($"the ride opened \"{_d.SceneName}\", not the open world");
        _d.Wait(0.04f);
    }

    private void Arrival()
    {
        Doing = "leaving the bus stop";
        Journey(1, "the first journey mark");
    }

    private void Journey(int stage, string goal)
    {
        Doing = "following the compass to " + goal;
        Report(Doing);
        _journeying = true;
        try
        {
            _d.FollowCompass(() => BloknotController.progressZadaniy >= stage, 600f, goal, _d.Runtime.Find($"/Story/Journey/FinalKvest{stage}")?.Transform);
        }
        finally
        {
            _journeying = false;
        }
    }

    /// <summary>A follower: her body, her command buttons' box on the HUD, her name.</summary>
    private readonly record struct Companion(string Body, string Buttons, string Name);

    private static readonly Companion Eva = new("/Companions/Eva", "/CompanionHUD/Eva", "Eva");
    private static readonly Companion Egor = new("/Companions/Egor", "/CompanionHUD/Egor", "Egor");

    /// <summary>Walks up to the follower (within 1 across the ground, where the command buttons show) and clicks the
    /// command's button (Follow, Stay), then checks that <paramref name="done"/> holds.</summary>
    private void Tell(Companion who, string button, string verb, Func<bool> done)
    {
        var name = who.Name;
        var path = who.Buttons + "/" + button;
        Doing = $"walking to {name}";
        Report(Doing);
        var body = _d.Find(who.Body).Transform;
        for (var attempt = 0; attempt < 6 && !_d.Active(path); attempt++)
        {
            // Approach from where the player stands; the last few steps are short so that the body does not push her away.
            var p = body.Position;
            _d.WalkTo(p.X, p.Z, 0.85f, maxTicks: 2400);
            _d.Wait(0.1f);
        }
        var below = _d.Player.Position.Y - body.Position.Y;
        if (!_d.Active(path) && below > 3f)
            throw new BotStuckException($"{name} is {below:0} units below the ground under the player (she sank through it while waiting), so her {button} button cannot show");
        if (!_d.Active(path)) throw new BotStuckException($"beside {name} at {_d.Where()} the {button} button does not show");
        Doing = $"telling {name} to {verb}";
        _d.Click(path);
        if (!done()) throw new BotStuckException($"{name} was told to {verb} but does not");
    }

    /// <summary>Walks up to the base chest until its panel shows.</summary>
    private void OpenChest()
    {
        Doing = "walking to the base chest";
        Report(Doing);
        var chest = _d.Find(ChestPath).Transform.Position;
        for (var attempt = 0; attempt < 4 && !_d.Active(ChestPanel); attempt++)
        {
            _d.WalkRoute(chest.X, chest.Z, 1.2f + attempt * 0.3f, maxTicks: 2400);
            _d.Wait(0.1f);
        }
        if (!_d.Active(ChestPanel)) throw new BotStuckException($"at the base chest ({_d.Where()}) its panel does not open");
    }

    /// <summary>At the base chest: puts in what the backpack holds beyond what the road ahead needs.</summary>
    private void Chest()
    {
        OpenChest();
        Doing = "stocking the chest";
        var stored = 0;
        stored += Put("Food", () => inventory.foodcall, keep: 3);
        stored += Put("Water", () => inventory.watercall, keep: 3);
        stored += Put("Medkits", () => inventory.medkitcall, keep: 1);
        stored += Put("Boards", () => inventory.striokacall, keep: 0);
        // Rifle rounds and batteries are of no use before the rifle and the generator; shells beyond a fight's worth.
        stored += Put("Rounds", () => inventory.AKammocall, keep: 0);
        stored += Put("Batteries", () => inventory.batareikicall, keep: 0);
        stored += Put("Shells", () => inventory.ammocall, keep: 10);
        // Arriving with nothing to spare is no reason to stop: the boards gathered next go in.
        Report(stored > 0
            ? $"put {stored} things in the chest"
            : $"nothing to spare for the chest yet (food {inventory.foodcall}, water {inventory.watercall}, medkits {inventory.medkitcall}, boards {inventory.striokacall}, shells {inventory.ammocall})");
    }

    private int Put(string row, Func<int> carried, int keep)
    {
        var button = $"{ChestPanel}/Rows/{row}/Put";
        var n = 0;
        while (carried() > keep && n < 50)
        {
            var before = carried();
            _d.Click(button);
            if (carried() >= before) throw new BotStuckException($"the chest's {row} Put button took nothing");
            n++;
        }
        return n;
    }

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();

    // ------------------------------------------------------------------ between the steps

    /// <summary>Eats, drinks and heals from the backpack when low, and fights a zombie that comes close.</summary>
    private bool Watch()
    {
        if (_d.SceneName != "openworld") return false;
        if (Dead)
        {
            var cause = playerlife.water <= 0f ? " of thirst: no water was found on the way" : playerlife.food <= 0f ? " of hunger: no food was found on the way" : "";
            throw new BotStuckException($"the player died{cause} at {_d.Where()} (food {playerlife.food:0}, water {playerlife.water:0})");
        }
        if (_sinceReport % 30 == 0) _trail.Add(_d.Player.Position);
        if (++_sinceReport >= 300)
        {
            _sinceReport = 0;
            Report($"{Doing}, at {_d.Where()}");
        }
        if (_pressAgainIn > 0) _pressAgainIn--;
        if (playerlife.food < 35f && inventory.foodcall > 0 && Press("Q", "eating", () => inventory.foodcall)) return true;
        if (playerlife.water < 35f && inventory.watercall > 0 && Press("X", "drinking", () => inventory.watercall)) return true;
        if (playerlife.playerhp < 45f && inventory.medkitcall > 0 && Press("H", "using a medkit", () => inventory.medkitcall)) return true;
        // A fight also breaks into a detour's walk; a detour never into another one.
        if (!_fleeing && Fight()) return true;
        if (_busy) return false;
        _busy = true;
        try
        {
            return Scavenge() || Forage();
        }
        finally
        {
            _busy = false;
        }
    }

    /// <summary>The player has died: what a detour would give up on and go on from ends the run instead.</summary>
    private bool Dead => playerlife.playerhp <= 0f || _d.Active("/HUD/DeathPanel");

    /// <summary>Takes every supply item in sight near the player now.</summary>
    private void TakeAllNear()
    {
        var was = _busy;
        _busy = true;
        try
        {
            _sinceLook = 10;
            while (Scavenge()) _sinceLook = 10;
        }
        finally
        {
            _busy = was;
        }
    }

    /// <summary>Presses the backpack's key; false (nothing done) when the press used nothing up.</summary>
    private bool Press(string key, string what, Func<int> carried)
    {
        if (_pressAgainIn > 0) return false;
        var before = carried();
        // The backpack's action buttons are what the keys press: open it (Tab), press, close it again.
        _d.Do("key up W", "key up D");
        if (!_d.Active(BackpackWindow)) _d.Do("key press Tab", "step 2");
        _d.Do("key press " + key, "step 2");
        if (_d.Active(BackpackWindow)) _d.Do("key press Tab", "step 2");
        if (carried() >= before)
        {
            _pressAgainIn = 50; // refused (full, or not shown now): five seconds before trying again
            return false;
        }
        Report(what);
        return true;
    }

    private bool Fight()
    {
        var zombie = Nearest(out var dist);
        if (zombie == null || dist > Notice) return false;
        var was = Doing;
        Doing = "fighting a zombie";
        Report(string.Create(CultureInfo.InvariantCulture, $"a zombie {dist:0.0} away ({zombie.Name})"));
        // The axe (key 2) as long as it lasts; a striking blow reaches about two steps.
        _d.Do("key press 2", "step 1");
        var struck = false;
        var healthBefore = zombie.GetComponent<ZombieBase>()?.enemy1Health ?? 0f;
        var tick = 0;
        for (; tick < 300; tick++)
        {
            if (playerlife.playerhp < 45f && inventory.medkitcall > 0 && Press("H", "using a medkit", () => inventory.medkitcall)) continue;
            if (playerlife.playerhp < FleeBelow)
            {
                Flee(zombie);
                break;
            }
            if (tick == 100 && !struck)
            {
                // Six seconds without coming within a blow (behind a wall, caught on something): leave it be.
                _outOfReach.Add(zombie);
                Report("the zombie does not come within reach: walking on");
                break;
            }
            var z = zombie.GetComponent<ZombieBase>();
            if (z == null || !zombie.ActiveInHierarchy || z.enemy1Health <= 1f)
            {
                Kills++;
                break;
            }
            var at = zombie.Transform.Position + new Vector3(0f, 1.2f, 0f);
            _d.LookAt(at);
            var d = Vector3.Distance(_d.Player.Position, zombie.Transform.Position);
            if (d > Notice * 2f) break; // it fell behind
            if (d < StrikeReach) struck = true;
            if (_d.AimError(at) < 12f && d < StrikeReach) _d.Do("key press MouseLeft", "step 4");
            // Facing it but short of a blow: a step in (one that swings from a little farther would otherwise go on
            // striking a player who only looks at it).
            else if (_d.AimError(at) < 20f && d < Notice) _d.Do("key down W", "step 3", "key up W");
        }
        // A whole round close by and not one blow landed (it stands below a ledge, inside a wreck): leave it be.
        if (tick == 300 && zombie.ActiveInHierarchy && zombie.GetComponent<ZombieBase>() is { } left && left.enemy1Health > 1f && left.enemy1Health >= healthBefore)
        {
            _noBlowLands.Add(zombie);
            Report("no blow lands on the zombie: walking on");
        }
        Doing = was;
        return true;
    }

    /// <summary>Health below which a fight is broken off: the zombie gives more blows than it takes.</summary>
    private const float FleeBelow = 40f;

    /// <summary>Runs off from the zombie for a few seconds (health comes back while the player eats well).</summary>
    private void Flee(GameObject zombie)
    {
        Report("too hurt to fight on: running off");
        var me = _d.Player.Position;
        var from = zombie.Transform.Position;
        var off = new Vector2(me.X - from.X, me.Z - from.Z);
        off = off.LengthSquared() > 1e-4f ? Vector2.Normalize(off) * 30f : new Vector2(30f, 0f);
        var hurry = _d.Hurry;
        _fleeing = true;
        _d.Hurry = true;
        try
        {
            _d.WalkTo(me.X + off.X, me.Z + off.Y, 2f, maxTicks: 60);
        }
        catch (BotStuckException) when (!Dead)
        {
            // As far as it got in six seconds.
        }
        finally
        {
            _fleeing = false;
            _d.Hurry = hurry;
        }
    }

    /// <summary>Once a second: a supply item lying within a few steps of the way is walked to and taken with E.</summary>
    private bool Scavenge()
    {
        if (++_sinceLook < 10) return false;
        _sinceLook = 0;
        _taps.Clear();
        _d.Runtime.Objects.FindObjectsOfType(_taps);
        Component? best = null;
        // On the journey only what lies right by the way: a longer detour into the town's shops loses the way.
        var bestDist = _journeying ? 5f : SeeItems;
        var me = _d.Player.Position;
        foreach (var t in _taps)
        {
            if (t is not (foodcliceron or watercliceron or AidCkicer or ammoclicer or AkAmmoClick or BatareikiKliker
                or FuelClicer or DoskiClickerON or MetalolomClickerOn)) continue;
            var c = (Component)t;
            if (_givenUp.Contains(c.gameObject)) continue;
            var at = c.transform.Position;
            var d = Vector3.Distance(me, at);
            if (d < bestDist && MathF.Abs(at.Y - me.Y) < 2.5f) { bestDist = d; best = c; }
        }
        if (best == null) return false;
        var was = Doing;
        var item = best.gameObject;
        Doing = "taking " + item.Name;
        try
        {
            var p = item.Transform.Position;
            _d.WalkRoute(p.X, p.Z, 0.9f, maxTicks: 150);
            _d.Use(item, item.Name);
            Taken++;
            Report("took " + item.Name);
        }
        catch (BotStuckException) when (!Dead)
        {
            _givenUp.Add(item); // out of reach (behind a wall, on a shelf) or not takeable now: leave it
        }
        BackToTheWay(me);
        Doing = was;
        return true;
    }

    /// <summary>Back to where a detour left the way, so the way on is the one the compass was leading along.</summary>
    private void BackToTheWay(Vector3 left)
    {
        Doing = "going back to the way";
        try
        {
            _d.WalkRoute(left.X, left.Z, 0.8f, maxTicks: TicksFor(Flat(left - _d.Player.Position)));
        }
        catch (BotStuckException) when (!Dead)
        {
            // The way on starts from here then.
        }
    }

    /// <summary>
    /// Thirsty or hungry with nothing to drink or eat in the backpack: one from the base chest when it is near and holds
    /// some; otherwise off to the nearest places where water (or food) turns up that have not been looked at lately,
    /// one after another until something is found there, then back to the way and on with the leg.
    /// </summary>
    private bool Forage()
    {
        // Only once it is pressing: a thirsty player still has a few minutes, and the way on matters more till then.
        var thirsty = playerlife.water < 10f && inventory.watercall == 0;
        var hungry = playerlife.food < 10f && inventory.foodcall == 0;
        if (!thirsty && !hungry) return false;
        var was = Doing;
        var me = _d.Player.Position;
        Func<int> carried = thirsty ? () => inventory.watercall : () => inventory.foodcall;
        if (FromChest(thirsty ? "Water" : "Food", carried))
        {
            BackToTheWay(me);
            Doing = was;
            return true;
        }
        var kind = thirsty ? typeof(WaterSpawneR) : typeof(foodSpawner);
        Doing = thirsty ? "looking for water" : "looking for food";
        var looked = 0;
        for (var tries = 0; tries < ForageTries && carried() == 0; tries++)
        {
            // Near places first; farther off only when there is none near.
            var spot = NearestSpot(kind, NearSpots) ?? NearestSpot(kind, FarSpots);
            if (spot == null) break;
            looked++;
            Visit(spot);
        }
        if (looked == 0)
        {
            Doing = was;
            return false;
        }
        BackToTheWay(me);
        Doing = was;
        return true;
    }

    /// <summary>Walks to within a few steps of the scavenging place and takes what lies there.</summary>
    private void Visit(Component spot)
    {
        var p = spot.transform.Position;
        var dist = Flat(p - _d.Player.Position);
        _visited[spot.gameObject] = _d.Seconds;
        Report(string.Create(CultureInfo.InvariantCulture, $"{Doing} {dist:0} away"));
        try
        {
            // What lies there shows from a few steps away (it is put there as the player comes within thirty).
            _d.WalkRoute(p.X, p.Z, 8f, maxTicks: TicksFor(dist));
            _d.Wait(0.2f);
            var before = Taken;
            TakeAllNear();
            if (Taken == before) Report("nothing to take there");
        }
        catch (BotStuckException e) when (!Dead)
        {
            Report("could not get there: " + e.Message); // the next one then
        }
    }

    private const int ForageTries = 4;
    private const float NearSpots = 45f, FarSpots = 200f;

    /// <summary>Ticks a walk over the ground of that length may take, with room for the turns and a fight on the way.</summary>
    private static int TicksFor(float distance) => Math.Max(300, (int)(distance * 8f));

    /// <summary>The nearest place of that kind within <paramref name="within"/> not looked at in the last five minutes.</summary>
    private Component? NearestSpot(Type kind, float within)
    {
        _spots.Clear();
        _d.Runtime.Objects.FindObjectsOfType(_spots);
        var me = _d.Player.Position;
        Component? best = null;
        var bestDist = within;
        foreach (var c in _spots)
        {
            if (c.GetType() != kind) continue;
            if (_visited.TryGetValue(c.gameObject, out var when) && _d.Seconds - when < 300f) continue;
            var d = Flat(c.transform.Position - me);
            if (d < bestDist) { bestDist = d; best = c; }
        }
        return best;
    }

    /// <summary>Near the base, with the chest holding some: takes one of the row out of the chest.</summary>
    private bool FromChest(string row, Func<int> carried)
    {
        if (_d.Runtime.Find(ChestPath) is not { } chest || chest.GetComponent<BaseNewChest>() is not { } store) return false;
        var held = row == "Water" ? store.chestwater : store.chestfood;
        if (held == 0 || Flat(chest.Transform.Position - _d.Player.Position) > 80f) return false;
        try
        {
            OpenChest();
        }
        catch (BotStuckException e) when (!Dead)
        {
            Report("could not get to the chest: " + e.Message);
            return false;
        }
        var before = carried();
        _d.Click($"{ChestPanel}/Rows/{row}/Take");
        if (carried() <= before) throw new BotStuckException($"the chest's {row} Take button gave nothing (the chest holds {held})");
        Report($"took {row.ToLowerInvariant()} out of the chest");
        return true;
    }

    private GameObject? Nearest(out float dist)
    {
        _d.Runtime.FindAllWithTag(Tags.Enemy, _enemies);
        GameObject? best = null;
        dist = float.MaxValue;
        var me = _d.Player.Position;
        foreach (var e in _enemies)
        {
            if (!e.ActiveInHierarchy || e.GetComponent<ZombieBase>() is not { enemy1Health: > 1f }) continue;
            var d = Vector3.Distance(me, e.Transform.Position);
            if ((d >= StrikeReach && _outOfReach.Contains(e)) || _noBlowLands.Contains(e)) continue;
            if (d < dist) { dist = d; best = e; }
        }
        return best;
    }

    // ------------------------------------------------------------------ progress

    private void Report(string what)
    {
        _out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"[{_d.Seconds,7:0.0} s] {Stage(),-14} day {AltSunCikle.DaySurvive + 1} hp {playerlife.playerhp:0} food {playerlife.food:0} water {playerlife.water:0} | {what}"));
    }

    private string Stage() => _d.SceneName switch
    {
        "menu" => "menu",
        "lvl2" => $"village {KvestController.KvestAllController}/5",
        "transportCompany" => "depot",
        "openworld" => $"journey {BloknotController.progressZadaniy}/3",
        var other => other,
    };

    /// <summary>The line printed when the bot stops: where, when and why.</summary>
    public string StuckLine(string why)
    {
        // A death in the middle of a step (a look that no longer reaches, a walk cut short) is named as the death.
        if (Dead && !why.Contains("died", StringComparison.Ordinal)) why = $"the player died at {_d.Where()} ({why})";
        return string.Create(CultureInfo.InvariantCulture, $"stuck while {Doing} ({Stage()}, {_d.Seconds:0} s of game time): {why}");
    }
}
