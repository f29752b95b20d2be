using System.Globalization;
using System.Numerics;
using Vyzhit.Engine;
using Vyzhit.Game;

namespace Vyzhit.Bot;

/// <summary>
/// The legs at the base after the chest: Eva and Egor told to wait in the yard, out of the way; twenty boards gathered
/// round the places by the base where they turn up (and put in the chest); the fence built at the workbench; then both
/// told to follow again for the road ahead. Night at the base is slept through in one of its beds.
/// </summary>
public sealed partial class GameBot
{
    private const string ChestPath = "/Base/Chest";
    private const string WorkbenchBuild = "/Base/Workbench/BuildFence";
    private const string FenceBuilt = "/Base/Fence/Zabor";
    private const string BedPath = "/Base/Bed0";

    /// <summary>The boards the fence takes from the chest.</summary>
    private const int FenceBoards = 20;

    /// <summary>A board place fills again only after the player has been farther than this from it.</summary>
    private const float RefillDistance = 30f;

    /// <summary>How near the base the boards are looked for.</summary>
    private const float BoardsNear = 60f;

    /// <summary>The east of the yard, off the way round the board places and out of the yard: where Eva and Egor wait.</summary>
    private static readonly Vector2 WaitingPlace = new(136f, 117f);

    private BaseNewChest ChestStore() =>
        _d.Find(ChestPath).GetComponent<BaseNewChest>() ?? throw new BotStuckException("the base chest has no store");

    private static int BoardsHeld(BaseNewChest store) => store.cheststroyka + inventory.striokacall;

    /// <summary>
    /// Boards turn up at the places beside the base where they lie about (each one the player comes near may hold one);
    /// a place is looked at again only after the player has been well away from it. Eva and Egor wait in the yard
    /// meanwhile, so that they do not crowd the shed's door. The bot goes round those places, out to a place clear of
    /// all of them and back, until the chest and the backpack hold twenty, then puts them in the chest.
    /// </summary>
    private void Boards()
    {
        var store = ChestStore();
        var chest = _d.Find(ChestPath).Transform.Position;
        var places = PlacesNear<DoskiSpawner>(chest);
        if (places.Count == 0) throw new BotStuckException("there is no place near the base where boards lie about");
        // Where water and food turn up by the base is on the way round too, and fills again with the rest.
        var supplies = PlacesNear<WaterSpawneR>(chest);
        supplies.AddRange(PlacesNear<foodSpawner>(chest));
        places.AddRange(supplies);
        var away = AwayFrom(places);
        Report(string.Create(CultureInfo.InvariantCulture,
            $"{places.Count - supplies.Count} board places and {supplies.Count} of water and food by the base; between rounds out to ({away.X:0}, {away.Y:0})"));
        _d.Hurry = true;
        try
        {
            GatherBoards(store, places, away);
        }
        finally
        {
            _d.Hurry = false;
        }
        Chest();
    }

    /// <summary>Rounds of the places, each followed by the walk out to <paramref name="away"/>, until twenty are held.</summary>
    private void GatherBoards(BaseNewChest store, List<Vector3> places, Vector2 away)
    {
        WaitInTheYard();
        var rounds = 0;
        while (BoardsHeld(store) < FenceBoards)
        {
            if (++rounds > 30)
                throw new BotStuckException($"after 30 rounds of the board places the chest and backpack hold {BoardsHeld(store)} boards of {FenceBoards}");
            SleepIfNight();
            var before = BoardsHeld(store);
            foreach (var p in Tour(places))
            {
                Doing = $"looking for boards (round {rounds}, {BoardsHeld(store)} of {FenceBoards})";
                try
                {
                    _d.WalkRoute(p.X, p.Z, 1.2f, maxTicks: 600);
                }
                catch (BotStuckException e) when (!Dead)
                {
                    Report("could not get to a board place: " + e.Message);
                    continue; // that place cannot be reached from here this time
                }
                TakeAllNear();
            }
            Report($"round {rounds}: {BoardsHeld(store) - before} boards, {BoardsHeld(store)} of {FenceBoards}");
            if (BoardsHeld(store) >= FenceBoards) break;
            Doing = "walking away from the board places so that they fill again";
            _d.WalkRoute(away.X, away.Y, 1.5f, maxTicks: 1500);
        }
    }

    /// <summary>Where the scavenging points of one kind stand near the base.</summary>
    private List<Vector3> PlacesNear<T>(Vector3 chest) where T : Component
    {
        var found = new List<T>();
        _d.Runtime.Objects.FindObjectsOfType(found);
        return found.Select(c => c.transform.Position).Where(p => Flat(p - chest) < BoardsNear).ToList();
    }

    /// <summary>The places in the order a walk from where the player stands takes them: always the nearest next.</summary>
    private IEnumerable<Vector3> Tour(List<Vector3> places)
    {
        var left = new List<Vector3>(places);
        var at = _d.Player.Position;
        while (left.Count > 0)
        {
            var next = 0;
            for (var i = 1; i < left.Count; i++)
                if (Flat(left[i] - at) < Flat(left[next] - at)) next = i;
            at = left[next];
            left.RemoveAt(next);
            yield return at;
        }
    }

    /// <summary>
    /// The nearest walkable place, reached over the ground from where the player stands, that is farther than the
    /// refill distance from every one of <paramref name="places"/>: a walk there and back fills them all again.
    /// </summary>
    private Vector2 AwayFrom(List<Vector3> places)
    {
        var grid = _d.Runtime.GetSystem<NavigationSystem>().Grid ?? throw new BotStuckException("the open world has no walkable grid");
        var me = _d.Player.Position;
        var region = grid.RegionOf(grid.Nearest(me.X, me.Z, 0, 8));
        var middle = Vector2.Zero;
        foreach (var p in places) middle += new Vector2(p.X, p.Z);
        middle /= places.Count;
        for (var r = RefillDistance + 2f; r < RefillDistance + 40f; r += 3f)
        {
            for (var a = 0; a < 360; a += 10)
            {
                var at = middle + new Vector2(MathF.Cos(a * MathF.PI / 180f), MathF.Sin(a * MathF.PI / 180f)) * r;
                if (places.Any(p => Vector2.Distance(at, new Vector2(p.X, p.Z)) < RefillDistance + 2f)) continue;
                var cell = grid.CellAt(at.X, at.Y);
                if (cell >= 0 && grid.IsWalkable(cell) && grid.RegionOf(cell) == region) return at;
            }
        }
        throw new BotStuckException("no walkable place near the base is far enough from the board places to come back from");
    }

    /// <summary>The fence takes twenty boards from the chest at the workbench.</summary>
    private void Fence()
    {
        var inChest = ChestStore().cheststroyka;
        if (inChest < FenceBoards)
            throw new BotStuckException($"the fence needs {FenceBoards} boards in the chest and it holds {inChest}");
        Doing = "walking to the workbench";
        Report(Doing);
        var build = _d.Find(WorkbenchBuild).Transform.Position;
        _d.WalkRoute(build.X, build.Z, 1.6f, maxTicks: 900);
        Doing = "building the fence";
        _d.Use(WorkbenchBuild);
        _d.Wait(0.2f);
        if (!_d.Active(FenceBuilt)) throw new BotStuckException($"the fence was not built at the workbench (the chest holds {ChestStore().cheststroyka} boards)");
        Report($"the fence stands; {ChestStore().cheststroyka} boards left in the chest");
        FollowAgain();
    }

    // ------------------------------------------------------------------ the followers at the base

    /// <summary>Walks to the waiting place with Eva and Egor behind and tells each one who follows to wait there.</summary>
    private void WaitInTheYard()
    {
        if (!NPSGirlEVA.IsFollowing && !FrendlyEgor.IsFollowing) return;
        Doing = "taking Eva and Egor to the east of the yard";
        // Straight there: a detour for an item on the way would take them into the shed's door with the player.
        var was = _busy;
        _busy = true;
        try
        {
            _d.WalkRoute(WaitingPlace.X, WaitingPlace.Y, 1f, maxTicks: 600);
        }
        finally
        {
            _busy = was;
        }
        _d.Wait(2f); // they catch up
        // One who fell behind on the way (caught in the town) is not in the way here: she is left following.
        if (NPSGirlEVA.IsFollowing && Near(Eva)) Wait(Eva, () => !NPSGirlEVA.IsFollowing);
        if (FrendlyEgor.IsFollowing && Near(Egor)) Wait(Egor, () => !FrendlyEgor.IsFollowing);
    }

    private bool Near(Companion who)
    {
        var at = _d.Find(who.Body).Transform.Position;
        var far = Flat(at - _d.Player.Position);
        if (far < 15f) return true;
        Report(string.Create(CultureInfo.InvariantCulture, $"{who.Name} fell behind on the way: {far:0} away at ({at.X:0.#}, {at.Z:0.#}; height {at.Y:0.#})"));
        return false;
    }

    private void Wait(Companion who, Func<bool> waiting)
    {
        Tell(who, "Stay", "wait", waiting);
        _waiting.Add(who);
    }

    /// <summary>Back to those told to wait in the yard, each told to follow again for the road ahead.</summary>
    private void FollowAgain()
    {
        if (_waiting.Contains(Eva)) Tell(Eva, "Follow", "follow", () => NPSGirlEVA.IsFollowing);
        if (_waiting.Contains(Egor)) Tell(Egor, "Follow", "follow", () => FrendlyEgor.IsFollowing);
        _waiting.Clear();
    }

    private readonly List<Companion> _waiting = new();

    // ------------------------------------------------------------------ the night

    /// <summary>At night in the base: to the bed, and sleep until the morning.</summary>
    private void SleepIfNight()
    {
        if (!AltSunCikle.IsNight) return;
        var bed = _d.Find(BedPath).Transform.Position;
        Doing = "going to bed: it is night";
        Report(Doing);
        _d.WalkRoute(bed.X, bed.Z, 1.6f, maxTicks: 900);
        Doing = "sleeping";
        _d.Use(BedPath);
        _d.Wait(0.1f);
        if (AltSunCikle.IsNight) throw new BotStuckException("the bed at the base did not let the player sleep through the night");
        Report("slept until the morning");
    }
}
