/*
 * Builds the advert interface as trees of scene objects and wires components to them while the
 * scene is being made; nothing here runs during play. Clicks are stored as calls naming a target
 * object and a "Component.Method" string, and the components receive their labels, pages and
 * rewards as references set by field name. AddAdvertScreen makes its pages through TipPage and
 * PicturePage and hands them over as one ordered list. AddConsent and AdvertButton stand alone,
 * and AdvertButton wires no reference to the advert screen. The object names double as reference
 * paths, so they are part of the wiring.
 */
using System.Numerics;
using Vyzhit.Engine;
using Vyzhit.Game;
using static Vyzhit.Content.UiKit;

namespace Vyzhit.Content;

/// <summary>
/// The screens of the game's own advertising service, shared by every scene with menus: the question about
/// personalised adverts, the full-screen advert with its countdown and close button, and the advert buttons.
/// </summary>
public static class AdsContent
{
    /// <summary>The name of the question under its parent (the settings' change-my-answer button calls it).</summary>
    public const string ConsentName = "Consent";
    public const string AdvertRootName = "Advert";
    /// <summary>
    /// Spelled out by hand from AdvertRootName and the "Screen" child made in AddAdvertScreen;
    /// rename either and this must follow, or the countdown reference built on it points nowhere.
    /// </summary>
    public const string AdvertScreenPath = "/Advert/Screen";

    /// <summary>
    /// One page is made for each entry, and the picture pages are slotted in by tip index. The
    /// amounts in the wording are plain text, so a change to the game's prices has to be repeated
    /// here by hand.
    /// </summary>
    private static readonly (string Title, string Line1, string Line2)[] Tips =
    [
        ("Eat before night falls", "Food and water run down all the time, faster than you think.", "A full stomach at dusk keeps your health climbing while you sleep."),
        ("Batteries are money", "The trader takes batteries for everything he has.", "Ten of them also bring you back when the dead catch you."),
        ("Build the fence", "Boards raise the fence round the base, and repair it after a raid.", "A closed door holds the dead out; an open one lets them in."),
        ("Keep your friends alive", "Eva and Egor fight beside you, but they can fall for good.", "Ten medkits bring one of them back from the pause menu."),
    ];

    /// <summary>
    /// The question about personalised adverts (in our own plain words), under a holder named <see cref="ConsentName"/>
    /// that carries the question's component. <paramref name="askAtStart"/>: shown until answered (the main menu); the
    /// game's screens start it hidden and show it only when the player clears the answer in the settings.
    /// </summary>
    public static ObjectBuilder AddConsent(ObjectBuilder parent, bool askAtStart)
    {
        var holder = Fill(parent, ConsentName);
        var ask = Fill(holder, "Question").Panel(new Color(0f, 0f, 0f, 0.72f), 0f, freesCursor: true);
        // Only the inner panel is hidden. The holder that carries the component is left active,
        // and the component keeps a reference to the panel.
        if (!askAtStart) ask.Inactive();
        var win = Rect(ask, "Window", Center, Vector2.Zero, new Vector2(820f, 420f)).Panel(WindowColor, 16f, border: 2f);
        Label(win, "Title", "Adverts in Vyzhit", 36f, Top, new Vector2(0f, -24f), new Vector2(760f, 46f), UiTextAlign.Center, Accent);
        string[] lines =
        [
            "Some choices are paid for by watching a short advert: a free respawn,",
            "five batteries, or bringing a fallen companion back.",
            "May those adverts be chosen to suit you (personalised)?",
            "If you say no, every advert is a general one that knows nothing about you.",
            "This build shows only the game's own adverts (tips and pictures of the world).",
            "You can change your answer at any time in Settings.",
        ];
        // Rows are 32 apart and 30 high, so Line0 starts 90 below the window's top and Line5 at
        // 250, ending at 280. The buttons reach up to 334 below the top, which leaves room for one
        // more row. Index 2 is the actual question and gets the brighter colour; reordering the
        // lines means changing that index.
        for (var i = 0; i < lines.Length; i++)
            Label(win, "Line" + i, lines[i], 20f, Top, new Vector2(0f, -90f - i * 32f), new Vector2(780f, 30f), UiTextAlign.Center, i == 2 ? TextColor : DimText);
        // Both buttons call the same method on the holder and differ only in the answer passed.
        // The method is named in a string, so the compiler won't catch a rename.
        Button(win, "Yes", "Yes, personalise", BottomLeft, new Vector2(60f, 28f), new Vector2(320f, 58f), "", AccentDark, 23f,
            SceneBuilder.Call(holder, "PersonalizeQuestionsAds.UserAnswerProcessing", true));
        Button(win, "No", "No, general adverts only", BottomRight, new Vector2(-60f, 28f), new Vector2(320f, 58f), "", ButtonColor, 23f,
            SceneBuilder.Call(holder, "PersonalizeQuestionsAds.UserAnswerProcessing", false));
        holder.Add<PersonalizeQuestionsAds>().Set(nameof(PersonalizeQuestionsAds.question), ask);
        return holder;
    }

    /// <summary>The full-screen advert: a root of its own after the scene's other screens, so it covers them all.</summary>
    public static void AddAdvertScreen(SceneBuilder b)
    {
        var root = b.Overlay(AdvertRootName);
        root.With<UiRect>(r => r.Stretch());
        // The component goes on the root, not on this hidden panel, so the object that receives
        // the Close call is not the one switched off here.
        var screen = Fill(root, "Screen").Inactive().Panel(new Color(0.02f, 0.025f, 0.03f, 0.98f), 0f, freesCursor: true);
        Label(screen, "Badge", "ADVERT  -  from the makers of Vyzhit", 16f, TopLeft, new Vector2(24f, -18f), new Vector2(500f, 24f), UiTextAlign.Left, DimText);
        Label(screen, "Countdown", "Reward in 5 s", 22f, TopRight, new Vector2(-24f, -16f), new Vector2(300f, 30f), UiTextAlign.Right, Accent);

        var pages = new List<SceneRef>();
        // With four tips the order is Tip0, Picture0, Tip1, Tip2, Picture1, Tip3. Fewer than three
        // tips would leave Picture1 out.
        for (var i = 0; i < Tips.Length; i++)
        {
            pages.Add(TipPage(screen, "Tip" + i, Tips[i]).Ref());
            if (i == 0) pages.Add(PicturePage(screen, "Picture0", dusk: true).Ref());
            if (i == 2) pages.Add(PicturePage(screen, "Picture1", dusk: false).Ref());
        }

        var close = Button(screen, "Close", "Close (no reward)", BottomRight, new Vector2(-30f, 26f), new Vector2(280f, 56f), "", ButtonColor, 21f,
            SceneBuilder.Call(root, "advertScreen.Close"));
        // References to a component take the form path@component. The close caption uses the
        // button's own Path and so follows a rename, while "/Countdown" must match the label's
        // name above.
        root.Add<advertScreen>()
            .Set(nameof(advertScreen.screen), screen)
            .Set(nameof(advertScreen.pages), pages.ToArray())
            .Set(nameof(advertScreen.countdown), new SceneRef(AdvertScreenPath + "/Countdown@" + nameof(UiLabel)))
            .Set(nameof(advertScreen.closeCaption), new SceneRef(close.Path + "@" + nameof(UiLabel)));
    }

    private static ObjectBuilder TipPage(ObjectBuilder screen, string name, (string Title, string Line1, string Line2) tip)
    {
        var page = Rect(screen, name, Center, new Vector2(0f, 20f), new Vector2(1000f, 420f)).Inactive().Panel(WindowColor, 18f, blocks: false, border: 2f);
        Label(page, "Kicker", "SURVIVAL TIP", 20f, Top, new Vector2(0f, -40f), new Vector2(900f, 28f), UiTextAlign.Center, DimText);
        Label(page, "Title", tip.Title, 54f, Top, new Vector2(0f, -90f), new Vector2(940f, 66f), UiTextAlign.Center, Accent);
        Label(page, "Line1", tip.Line1, 24f, Top, new Vector2(0f, -200f), new Vector2(940f, 32f), UiTextAlign.Center, TextColor);
        Label(page, "Line2", tip.Line2, 24f, Top, new Vector2(0f, -240f), new Vector2(940f, 32f), UiTextAlign.Center, TextColor);
        Label(page, "Footer", "VYZHIT  -  Survive the days. Survive the nights.", 20f, Bottom, new Vector2(0f, 30f), new Vector2(900f, 28f), UiTextAlign.Center, DimText);
        return page;
    }

    /// <summary>A picture of the world drawn from panels: sky, sun, hills, the village and a road.</summary>
    private static ObjectBuilder PicturePage(ObjectBuilder screen, string name, bool dusk)
    {
        // Spans are fractions of the page but the other shapes use fixed units, so they only line
        // up at this size: the ground's top is 0.34 of 520, about 176, which is where the road
        // ends and the houses and trees stand. Shapes are added from back to front.
        var page = Rect(screen, name, Center, new Vector2(0f, 20f), new Vector2(1000f, 520f)).Inactive()
            .Panel(dusk ? new Color(0.2f, 0.22f, 0.38f) : new Color(0.45f, 0.62f, 0.82f), 18f, blocks: false, border: 2f);
        Span(page, "Horizon", new Vector2(0f, 0.32f), new Vector2(1f, 0.55f)).Panel(dusk ? new Color(0.9f, 0.52f, 0.3f) : new Color(0.75f, 0.84f, 0.9f), 0f, blocks: false);
        // At dusk the sun's centre is 240 above the page's bottom, so its lower edge at 185 just
        // clears the ground and the first two trees partly cover it.
        Rect(page, "Sun", Center, new Vector2(dusk ? 220f : -260f, dusk ? -20f : 150f), new Vector2(110f, 110f)).Dot(dusk ? new Color(1f, 0.7f, 0.35f) : new Color(1f, 0.95f, 0.7f));
        Span(page, "Ground", new Vector2(0f, 0f), new Vector2(1f, 0.34f)).Panel(dusk ? new Color(0.18f, 0.22f, 0.12f) : new Color(0.32f, 0.45f, 0.2f), 18f, blocks: false);
        Rect(page, "Road", Bottom, new Vector2(60f, 0f), new Vector2(120f, 176f)).Panel(new Color(0.28f, 0.27f, 0.26f), 4f, blocks: false);
        for (var i = 0; i < 4; i++)
        {
            // Centres fall at -380, -230, -80 and 70, putting the last house at the head of the
            // road. Walls are 70 high, hence roofs at 176 + 70 = 246.
            var x = -380f + i * 150f;
            var walls = i % 2 == 0 ? new Color(0.55f, 0.42f, 0.32f) : new Color(0.5f, 0.5f, 0.52f);
            Rect(page, "House" + i, Bottom, new Vector2(x, 176f), new Vector2(100f, 70f)).Panel(walls, 2f, blocks: false);
            Rect(page, "Roof" + i, Bottom, new Vector2(x, 246f), new Vector2(116f, 22f)).Panel(new Color(0.32f, 0.18f, 0.14f), 4f, blocks: false);
            // At dusk House1 alone stays dark; by day all four windows are dark.
            Rect(page, "Window" + i, Bottom, new Vector2(x, 200f), new Vector2(26f, 24f))
                .Panel(dusk && i != 1 ? new Color(1f, 0.78f, 0.4f) : new Color(0.15f, 0.17f, 0.2f), 2f, blocks: false);
        }
        // Heights repeat 90, 110, 130. The sixth tree ends at 477, inside the half-width of 500; a
        // seventh would stick out past the edge.
        for (var i = 0; i < 6; i++)
            Rect(page, "Tree" + i, Bottom, new Vector2(200f + i * 52f, 176f), new Vector2(34f, 90f + (i % 3) * 20f)).Panel(new Color(0.12f, 0.22f, 0.13f), 16f, blocks: false);
        Label(page, "Caption", dusk ? "Evening over the village" : "The road north", 30f, Top, new Vector2(0f, -26f), new Vector2(900f, 40f), UiTextAlign.Center, TextColor);
        return page;
    }

    /// <summary>An advert button: a click shows the advert; watching it to the end runs <paramref name="reward"/>.</summary>
    public static ObjectBuilder AdvertButton(ObjectBuilder parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        float textSize, CallValue reward)
    {
        var o = Button(parent, name, caption, anchor, position, size, "", ButtonColor, textSize);
        // The click targets the button itself, so it can only be set once Button has returned the
        // object.
        o.Get<UiButton>().Set(nameof(UiButton.onClick), new[] { SceneBuilder.Call(o, "ShowRewardAds.Click") });
        // The field is named by a plain string that must match its spelling exactly.
        o.Add<ShowRewardAds>().Set("_adsRewarComplete", new[] { reward });
        return o;
    }
}
