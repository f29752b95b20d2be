using Vyzhit.Engine;
using Vyzhit.Game;

namespace Vyzhit.Game.Tests.Scenarios;

/// <summary>
/// A night raid on the built base in the real open world: a raid point by the fence sends a zombie, it walks into the
/// fence at the player behind it, its blows wear the segment down through its looks, and the player's repair brings the
/// fence back. Whether a raid point sends a zombie on a night, and which, is drawn; the test looks for a seed whose
/// first draw sends one of the kinds that strike what holds them (the basic zombie only strikes a target in reach).
/// </summary>
public class BaseRaidTests
{
    private static readonly string[] Night =
    [
        "profile clear",
        "prefs set ZaborStoit int 1",
        "prefs set DaySurvive int 3",
        "prefs set SunCikletimer float 1300",
        "scene load openworld",
        "step 2",
        // In the yard, right behind segment 32, facing the raid point 6 beyond it.
        "place /Player 97.17 5.2 111.69 110",
        "step 5",
    ];

    [Fact]
    public void Raid_zombies_wear_the_fence_down_and_the_repair_mends_it()
    {
        for (ulong seed = 1; seed <= 40; seed++)
        {
            var s = new ScenarioSession(seed);
            s.Run(Night);
            var striker = Striker(s.Runtime, s.Find("/Zombies/Raid0").Transform.Position);
            if (striker == null) continue;

            s.Run(
                "expect get /Base/Fence/Zabor/Wall32 Wall.WallHp == 200",
                "step 1000",
                // It came to the fence and stayed outside it, striking.
                $"expect dist {striker} /Base > 25",
                $"expect dist {striker} /Base < 27.5",
                "expect get /Base/Fence/Zabor/Wall32 Wall.WallHp < 150",
                "expect active /Base/Fence/Zabor/Wall32/Whole == false",
                // Worn to nothing the segment is open: the zombie comes through the gap at the player behind it.
                "set /Base/Fence/Zabor/Wall32 Wall.WallHp 10",
                "step 400",
                "expect get /Base/Fence/Zabor/Wall32 Wall.WallHp <= 0",
                "expect active /Base/Fence/Zabor/Wall32/Broken == false",
                $"expect dist {striker} /Player < 1.5",
                $"expect dist {striker} /Base < 25.4",
                // The player gets away to the workbench and repairs with boards from the chest.
                "set /Base/Chest BaseNewChest.cheststroyka 10",
                "place /Player 104 5.2 116 -90",
                "step 1",
                "tap /Base/Workbench/Repair",
                "step 1",
                "expect get /Base/Fence/Zabor/Wall32 Wall.WallHp == 200",
                "expect active /Base/Fence/Zabor/Wall32/Whole == true",
                "expect prefs get Hp33 == 200",
                "expect get /Base/Chest BaseNewChest.cheststroyka == 0");
            return;
        }
        Assert.Fail("no seed from 1 to 40 sent a striking raid zombie from the raid point by segment 32");
    }

    /// <summary>The path of a striking zombie just sent by the raid point at <paramref name="point"/>, or null.</summary>
    private static string? Striker(Runtime rt, System.Numerics.Vector3 point)
    {
        foreach (var kind in new[] { typeof(Enemy3), typeof(MutantEnemy) })
            foreach (var o in rt.Objects.All)
                if (o.ActiveInHierarchy && !o.IsTemplate && o.GetComponent(kind) != null
                    && System.Numerics.Vector3.Distance(o.Transform.Position, point) < 2f)
                    return o.Path;
        return null;
    }
}
