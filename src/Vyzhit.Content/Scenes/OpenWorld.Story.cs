using System.Numerics;
using Vyzhit.Content.Story;
using Vyzhit.Content.World;
using Vyzhit.Engine;
using Vyzhit.Game;

namespace Vyzhit.Content;

public static partial class OpenWorld
{
    /// <summary>The three journey volumes, in the order the player reaches them (the arrival, the town, the base).</summary>
    public static readonly Vector3[] JourneyVolumes =
    [
        Terrain.Ground(0f, -160f),
        new(0f, Terrain.TownHeight, 0f),
        BaseLayout.At(new Vector2(114f, 120f)),
    ];

    /// <summary>The trader's place at the market (the stalls on the cross street, <see cref="MarketStalls"/>): behind the second stall.</summary>
    public static readonly Vector3 Market = MarketStalls[1].At + new Vector3(0f, 0f, -1.7f);

    /// <summary>Where each of the fifteen notes lies, in the order of their pages' places (the texts say which place).</summary>
    public static readonly Vector3[] NotePlaces =
    [
        Terrain.Ground(5.2f, -176.2f),                                            // bus stop
        new(-7.2f, Terrain.TownHeight, 22.3f),                                   // a flat on the main street
        HospitalNote,                                                            // the hospital's yard
        new(7.4f, Terrain.TownHeight, 27.6f),                                    // by the fire station's door
        new(7.4f, Terrain.TownHeight, 9.3f),                                     // the music shop's door
        MarketStalls[3].At + new Vector3(-1.6f, 0f, 1.8f),                      // the market
        new(97f, Terrain.TownHeight, -15.5f),                                    // the garage
        Terrain.Ground(Terrain.Clearings[2].X + 2.2f, Terrain.Clearings[2].Y - 6.4f), // the farm
        Terrain.Ground(Terrain.Clearings[0].X - 3.4f, Terrain.Clearings[0].Y + 5f),   // the south cabin
        Terrain.Ground(Terrain.Clearings[1].X + 2.8f, Terrain.Clearings[1].Y - 4.2f), // the north cabin
        StationNote,                                                             // the station
        Terrain.Ground(147.6f, -97.5f),                                          // the quarry hut
        BaseLayout.At(BaseLayout.Workbench + new Vector2(1.8f, 0f)),             // the base
        Terrain.Ground(3.5f, 166f),                                              // the plant's gate
        Terrain.Ground(-118f, -137f),                                            // the swamp's edge
    ];

    private static readonly string[] JourneyTags = [Tags.FinalKvest1, Tags.FinalKvest2, Tags.FinalKvest3];

    private static readonly Color PaperColor = new(0.94f, 0.92f, 0.84f);
    private static readonly Color WoodColor = new(0.46f, 0.33f, 0.2f);
    private static readonly Color BeaconColor = new(1f, 0.78f, 0.32f);

    /// <summary>
    /// The story's objects: the notebook's and the notes' components with the compass, the journey volumes and their
    /// beacons, the fifteen notes, the market with the trader and the followers' corners at the base.
    /// </summary>
    private static void AddStory(SceneBuilder b)
    {
        var story = b.Object(StoryWorld.StoryName);
        var volumes = story.Child("Journey");
        var beacons = story.Child("Beacons");
        var goals = new ObjectBuilder[JourneyVolumes.Length];
        var markers = new ObjectBuilder[JourneyVolumes.Length];
        string[] markerNames = ["Kvest1Pribitie", "Kvest2Sity", "Kvest3Vbase"];
        Vector3[] sizes = [new(18f, 6f, 4f), new(12f, 6f, 12f), new(14f, 6f, 14f)];
        for (var i = 0; i < JourneyVolumes.Length; i++)
        {
            var tag = JourneyTags[i];
            var size = sizes[i];
            goals[i] = volumes.Child(tag).Tag(tag).At(JourneyVolumes[i] + new Vector3(0f, 2.5f, 0f));
            goals[i].With<BoxCollider>(c => { c.isTrigger = true; c.triggerMask = Layers.PlayerMask; c.size = size; });
            markers[i] = Beacon(beacons, markerNames[i], JourneyVolumes[i]);
        }
        // The town's marker and the first one start hidden: the notebook shows the current leg's. The base's beacon
        // stands from the start, so the base can be seen from the hills long before it is the goal.
        markers[0].Inactive();
        markers[1].Inactive();

        var baseCamps = story.Child("BaseCamps");
        var egorCamp = Camp(baseCamps, "EgorCamp", BaseLayout.At(new Vector2(131f, 104.5f)), new Color(0.75f, 0.2f, 0.12f));
        var evaCamp = Camp(baseCamps, "EvaCamp", BaseLayout.At(new Vector2(134.5f, 104.5f)), new Color(0.35f, 0.25f, 0.55f));

        StoryWorld.AddNotebook(story)
            .Set(nameof(BloknotController.Kvest1Pribitie), markers[0])
            .Set(nameof(BloknotController.Kvest2Sity), markers[1])
            .Set(nameof(BloknotController.Kvest3Vbase), markers[2])
            .Set(nameof(BloknotController.BaseChest), StoryWorld.Has(b, ChestPath) ? new SceneRef(ChestPath) : null)
            .Set(nameof(BloknotController.prohiOleg), new object?[]
            {
                StoryWorld.Has(b, StoryWorld.ProhorPath) ? new SceneRef(StoryWorld.ProhorPath) : null,
                StoryWorld.Has(b, StoryWorld.OlegPath) ? new SceneRef(StoryWorld.OlegPath) : null,
                egorCamp, evaCamp,
            });
        StoryWorld.AddCompass(story, goals, ["Road north", "Town centre", "The base", "The base"], quest: 0);

        var notes = story.Child("Notes");
        for (var i = 0; i < NotePlaces.Length; i++) Note(notes, i, NotePlaces[i], story);
        AddMarket(b);
        AddWaymarks(story);
    }

    /// <summary>A pillar of light over a goal, seen from far off, with a warm glow at its foot.</summary>
    private static ObjectBuilder Beacon(ObjectBuilder parent, string name, Vector3 at)
    {
        var beacon = parent.Child(name).At(at);
        beacon.Child("Pillar").At(0f, 20f, 0f).With<Visual>(v =>
        {
            v.shape = VisualShape.Cylinder; v.size = new Vector3(0.35f, 40f, 0.35f); v.color = BeaconColor; v.glow = true; v.castsShadow = false;
        });
        beacon.Child("Crown").At(0f, 40.5f, 0f).With<Visual>(v =>
        {
            v.shape = VisualShape.Sphere; v.size = new Vector3(1.2f); v.color = BeaconColor; v.glow = true; v.castsShadow = false;
        });
        beacon.Child("Glow").At(0f, 1.5f, 0f).With<Light>(l => { l.type = LightType.Point; l.nightGlow = true; l.color = BeaconColor; l.intensity = 1.4f; l.range = 9f; });
        return beacon;
    }

    /// <summary>A note on a small lectern, with a faint light over it while it can be taken.</summary>
    private static void Note(ObjectBuilder parent, int index, Vector3 at, ObjectBuilder story)
    {
        var note = parent.Child("Note" + (index + 1)).At(at).Euler(0f, 25f * index, 0f);
        note.Child("Post").At(0f, 0.45f, 0f).With<Visual>(v => { v.shape = VisualShape.Box; v.size = new Vector3(0.08f, 0.9f, 0.08f); v.color = WoodColor; });
        var board = note.Child("Board").At(0f, 0.95f, 0f).Euler(-30f, 0f, 0f);
        board.With<Visual>(v => { v.shape = VisualShape.Box; v.size = new Vector3(0.46f, 0.03f, 0.36f); v.color = WoodColor; });
        board.Child("Paper").At(0f, 0.02f, 0f).Euler(0f, 6f, 0f).With<Visual>(v =>
        {
            v.shape = VisualShape.Box; v.size = new Vector3(0.3f, 0.008f, 0.34f); v.color = PaperColor;
        });
        note.Child("Glow").At(0f, 1.6f, 0f).With<Light>(l => { l.type = LightType.Point; l.nightGlow = true; l.color = new Color(1f, 0.93f, 0.7f); l.intensity = 0.9f; l.range = 4f; });
        note.Child("Spark").At(0f, 1.35f, 0f).With<Visual>(v =>
        {
            v.shape = VisualShape.Sphere; v.size = new Vector3(0.08f); v.color = new Color(1f, 0.95f, 0.75f); v.glow = true; v.castsShadow = false;
        });
        // The box the taps and the look ray meet: the board and the paper on it. A volume, not a wall: the lectern is
        // walked round as a post, and leaves the walkable grid as it was.
        note.With<BoxCollider>(c => { c.isTrigger = true; c.center = new Vector3(0f, 0.95f, 0f); c.size = new Vector3(0.5f, 0.3f, 0.45f); });
        note.Add("ActZap" + (index + 1));
        note.Add<ActivatorZapisok>().Set(nameof(ActivatorZapisok.UZ), story.Ref<upravlenieZapiskami>());
        note.With<UsePrompt>(u => u.text = "Read the note");
    }

    /// <summary>A follower's corner at the base: a bedroll and a crate of their things.</summary>
    private static ObjectBuilder Camp(ObjectBuilder parent, string name, Vector3 at, Color color)
    {
        var camp = parent.Child(name).At(at).Inactive();
        camp.Child("Bedroll").At(0f, 0.08f, 0f).With<Visual>(v => { v.shape = VisualShape.Box; v.size = new Vector3(0.8f, 0.16f, 1.9f); v.color = color; });
        camp.Child("Pillow").At(0f, 0.2f, 0.75f).With<Visual>(v => { v.shape = VisualShape.Box; v.size = new Vector3(0.5f, 0.12f, 0.3f); v.color = PaperColor; });
        camp.Child("Crate").At(0.8f, 0.25f, 0.6f).With<Visual>(v => { v.shape = VisualShape.Box; v.size = new Vector3(0.5f, 0.5f, 0.5f); v.color = WoodColor; });
        return camp;
    }

    /// <summary>The trader's goods: the component, the look on the table, and the box the taps meet.</summary>
    private readonly record struct Goods(string Name, string Component, string Model, Vector3 Box, TradeRule Rule);

    private static readonly Goods[] ShopGoodsOnSale =
    [
        new("Medkit", nameof(AidSell), WorldModels.Medkit, new(0.44f, 0.34f, 0.34f), AidSell.Rule),
        new("Water", nameof(WaterSell), WorldModels.Water, new(0.34f, 0.4f, 0.34f), WaterSell.Rule),
        new("Food", nameof(KonserviSell), WorldModels.CanLook + 0, new(0.36f, 0.3f, 0.36f), KonserviSell.Rule),
        new("Shells", nameof(SGAmmoSell), WorldModels.Shells, new(0.4f, 0.24f, 0.3f), SGAmmoSell.Rule),
        new("Rounds", nameof(AKAmmoSell), WorldModels.Rounds, new(0.4f, 0.3f, 0.26f), AKAmmoSell.Rule),
        new("Rifle", nameof(AkPokupka), "", new(1.0f, 0.2f, 0.3f), AkPokupka.Rule),
    ];

    /// <summary>
    /// The market: the stalls on the cross street and their awnings (where Prohor keeps watch), the trader's goods laid
    /// out on the first three, two to a stall, and the trader behind the second, facing the street.
    /// </summary>
    private static void AddMarket(SceneBuilder b)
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

        var goods = market.Child("Goods");
        for (var i = 0; i < ShopGoodsOnSale.Length; i++)
        {
            var g = ShopGoodsOnSale[i];
            var p = MarketStalls[i / 2];
            var (top, _) = SpotOf(WorldModels.Table, "top", p.At, p.Yaw);
            var at = top + Vector3.Transform(new Vector3(i % 2 == 0 ? -0.45f : 0.45f, 0.005f, 0f), Yaw(p.Yaw));
            var o = goods.Child(g.Name).At(at).Euler(0f, p.Yaw, 0f);
            if (g.Model.Length > 0) o.With<Visual>(v => { v.shape = VisualShape.Mesh; v.mesh = g.Model; });
            else Rifle(o);
            var box = g.Box;
            o.With<BoxCollider>(c => { c.size = box; c.center = new Vector3(0f, box.Y / 2f, 0f); });
            o.Add(g.Component);
            var prompt = g.Rule.Prompt;
            o.With<UsePrompt>(u => u.text = prompt);
        }

        var trader = market.Child("Trader").At(Market).Euler(0f, 0f, 0f);
        StoryLooks.Person(trader, StoryLooks.Trader);
        trader.With<TraderLook>();
        trader.With<Animator>();
        trader.With<CapsuleCollider>(c => { c.radius = 0.3f; c.height = 1.8f; c.center = new Vector3(0f, 0.9f, 0f); });
        trader.Add<shopper>().Set(nameof(shopper.DogAnim), trader.Ref<Animator>());
        trader.With<UsePrompt>(u => u.text = "Talk to the trader");
    }

    /// <summary>The rifle for sale lying on its stall, stock to the left.</summary>
    private static void Rifle(ObjectBuilder o)
    {
        var dark = new Color(0.16f, 0.16f, 0.17f);
        var wood = new Color(0.48f, 0.3f, 0.16f);
        Combat.CombatModels.Box(o, "Stock", new Vector3(-0.36f, 0.05f, 0f), new Vector3(0.28f, 0.09f, 0.07f), wood);
        Combat.CombatModels.Box(o, "Body", new Vector3(-0.02f, 0.06f, 0f), new Vector3(0.42f, 0.09f, 0.07f), dark);
        Combat.CombatModels.Box(o, "Magazine", new Vector3(0.02f, 0.02f, 0.08f), new Vector3(0.08f, 0.05f, 0.16f), dark);
        Combat.CombatModels.Box(o, "Guard", new Vector3(0.26f, 0.06f, 0f), new Vector3(0.14f, 0.07f, 0.07f), wood);
        Combat.CombatModels.Box(o, "Barrel", new Vector3(0.45f, 0.07f, 0f), new Vector3(0.3f, 0.03f, 0.03f), dark);
    }

    /// <summary>
    /// What the journey's stage changes in the world besides the beacons: chalk arrows on the road from the bus stop to
    /// the town (someone marked the way; gone once the town is reached), a flag over the base from the day it is home,
    /// and a crow on the base's gate post that turns its head to watch a companion.
    /// </summary>
    private static void AddWaymarks(ObjectBuilder story)
    {
        var marks = story.Child("Waymarks");
        var arrows = marks.Child("ChalkArrows");
        // Each arrow points north, up the road: its head's two strokes meet at the shaft's north end.
        for (var i = 0; i < 9; i++)
        {
            var z = -168f + i * 18f;
            var a = arrows.Child("Arrow" + i).At(Terrain.Ground(1.6f, z) + new Vector3(0f, 0.03f, 0f));
            Combat.CombatModels.Box(a, "Shaft", Vector3.Zero, new Vector3(0.12f, 0.01f, 1.1f), new Color(0.92f, 0.92f, 0.88f), shadow: false);
            Combat.CombatModels.Box(a, "HeadL", new Vector3(-0.16f, 0f, 0.42f), new Vector3(0.1f, 0.01f, 0.45f), new Color(0.92f, 0.92f, 0.88f), shadow: false).Euler(0f, -40f, 0f);
            Combat.CombatModels.Box(a, "HeadR", new Vector3(0.16f, 0f, 0.42f), new Vector3(0.1f, 0.01f, 0.45f), new Color(0.92f, 0.92f, 0.88f), shadow: false).Euler(0f, 40f, 0f);
        }
        marks.Add<OtklObJectL>().Set(nameof(OtklObJectL.obj), arrows).Set(nameof(OtklObJectL.nomerkvesta), 2);

        var tower = BaseLayout.Tower(0);
        var flag = marks.Child("BaseFlag").At(BaseLayout.At(tower, 0f)).Inactive();
        Combat.CombatModels.Box(flag, "Pole", new Vector3(0f, 5f, 0f), new Vector3(0.08f, 10f, 0.08f), new Color(0.5f, 0.5f, 0.52f));
        Combat.CombatModels.Box(flag, "Cloth", new Vector3(0.7f, 9.3f, 0f), new Vector3(1.3f, 0.8f, 0.03f), new Color(0.85f, 0.6f, 0.2f), shadow: false);
        marks.Child("FlagSwitch").Add<VkluchatelObj>().Set(nameof(VkluchatelObj.obj), flag).Set(nameof(VkluchatelObj.nomerkvesta), 3);

        var post = BaseLayout.Door + new Vector2(-1.5f, 3f);
        var crow = marks.Child("Crow").At(BaseLayout.At(post, 2.2f));
        Combat.CombatModels.Box(crow, "Perch", new Vector3(0f, -1.1f, 0f), new Vector3(0.15f, 2.2f, 0.15f), new Color(0.32f, 0.22f, 0.14f));
        var head = crow.Child("Head");
        Combat.CombatModels.Box(head, "Body", new Vector3(0f, 0.12f, 0f), new Vector3(0.16f, 0.18f, 0.3f), new Color(0.06f, 0.06f, 0.07f));
        Combat.CombatModels.Box(head, "Beak", new Vector3(0f, 0.16f, 0.19f), new Vector3(0.05f, 0.04f, 0.09f), new Color(0.25f, 0.22f, 0.15f));
        head.Add<Povertelkatexta>();
    }
}
