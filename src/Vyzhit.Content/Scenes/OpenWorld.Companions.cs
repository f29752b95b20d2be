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

    /// <summary>The four companions with their waypoints, base places and controls (the market's stalls are built with the trader's goods).</summary>
    private static void AddCompanions(SceneBuilder b)
    {
        CompanionContent.AddTo(b);
    }
}
