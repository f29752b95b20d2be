using System.Numerics;
using Vyzhit.Content.Companions;
using Vyzhit.Content.World;
using Vyzhit.Engine;

namespace Vyzhit.Content;

public static partial class OpenWorld
{
    /// <summary>The market on the cross street east of the second street: stalls under coloured awnings, where Prohor keeps watch.</summary>
    public static readonly Placed[] MarketStalls =
    [
        new("Stall0", WorldModels.Table, new(50f, Terrain.TownHeight, 3.2f), 0f),
        new("Stall1", WorldModels.Table, new(56f, Terrain.TownHeight, -3.2f), 180f),
        new("Stall2", WorldModels.Table, new(62f, Terrain.TownHeight, 3.2f), 0f),
        new("Stall3", WorldModels.Table, new(66f, Terrain.TownHeight, -3.2f), 180f),
    ];

    private static readonly Color[] Awnings = [new(0.8f, 0.2f, 0.16f), new(0.2f, 0.45f, 0.75f), new(0.9f, 0.7f, 0.15f), new(0.3f, 0.6f, 0.3f)];

    /// <summary>The market's stalls, then the four companions with their waypoints, base places and controls.</summary>
    private static void AddCompanions(SceneBuilder b)
    {
        var market = b.Object("Market");
        for (var i = 0; i < MarketStalls.Length; i++)
        {
            var p = MarketStalls[i];
            var stall = Model(market, p.Name, p.Model, p.At, p.Yaw);
            Combat.CombatModels.Box(stall, "Awning", new Vector3(0f, 2.3f, 0f), new Vector3(2.6f, 0.08f, 2f), Awnings[i]);
            foreach (var x in new[] { -1.2f, 1.2f })
                Combat.CombatModels.Box(stall, "Pole" + (x < 0 ? "L" : "R"), new Vector3(x, 1.15f, 0.9f), new Vector3(0.06f, 2.3f, 0.06f), new Color(0.35f, 0.3f, 0.25f));
            Model(market, p.Name + "Crate", WorldModels.Crate, p.At + Vector3.Transform(new Vector3(1.8f, 0f, -0.6f), Yaw(p.Yaw)), p.Yaw + 15f);
        }
        CompanionContent.AddTo(b);
    }
}
