using System.Numerics;
using Raylib_cs;
using Vyzhit.Content.TestScenes;
using Vyzhit.Desktop;
using Vyzhit.Engine;

namespace Vyzhit.Tests.Desktop;

/// <summary>
/// Opens the real window on the test scene and reads pixels back. Needs a display (CI runs the tests under xvfb-run);
/// without one it is reported as skipped, and with CI=true it fails.
/// </summary>
[Collection(Vyzhit.Tests.Scripting.GameSessionCollection.Name)]
public class WindowPixelTests
{
    [WindowFact]
    public unsafe void TheTestScene_ShowsLitGround_FogOnTheFarField_AndTheLabelAndButton()
    {
        using var window = OpenTestScene(out var rt);
        var w = Raylib.GetRenderWidth();
        var h = Raylib.GetRenderHeight();

        Raylib_cs.Color[] Grab()
        {
            for (var i = 0; i < 3; i++) rt.Frame(1f / 60f);
            Raylib_cs.Color[] pixels = [];
            window.DrawFrame(beforeEnd: () =>
            {
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                var colors = Raylib.LoadImageColors(image);
                pixels = new ReadOnlySpan<Raylib_cs.Color>(colors, image.Width * image.Height).ToArray();
                Raylib.UnloadImageColors(colors);
                Raylib.UnloadImage(image);
                return true;
            });
            return pixels;
        }

        var clear = window.World!.ClearColor;
        var clearPx = new Vector3(clear.R, clear.G, clear.B) * 255f;
        var clearPixels = Grab();
        Vector3 At(Raylib_cs.Color[] px, int x, int y) { var c = px[y * w + x]; return new Vector3(c.R, c.G, c.B); }

        // Near ground, right of the crate and above the button: lit grass, not the sky.
        var ground = At(clearPixels, 900, 560);
        Assert.True(Vector3.Distance(ground, clearPx) > 60, $"ground {ground} looks like the clear colour {clearPx}");
        Assert.True(ground.Y > ground.X && ground.Y > ground.Z && ground.Y > 70, $"ground {ground} is not lit grass");

        // Day label: light text over its dark panel; the button: its warm face with dark text.
        var ui = window.Ui;
        Assert.True(CountWhere(clearPixels, w, Rect(ui, "/Canvas/DayLabel"), c => c.X > 200 && c.Y > 200) > 30, "no label text drawn");
        Assert.True(CountWhere(clearPixels, w, Rect(ui, "/Canvas/DayLabel"), c => c.X < 110 && c.Y < 110) > 200, "no label panel drawn");
        var button = Rect(ui, "/Canvas/BackpackButton");
        Assert.True(CountWhere(clearPixels, w, button, c => c.X > 170 && c.Y > 130 && c.Z < 120) > 2000, "no button face drawn");
        Assert.True(CountWhere(clearPixels, w, button, c => c.X < 80 && c.Y < 80) > 40, "no button text drawn");

        // Fog: ground some 30 units off (nearer than the haze at the far clip) turns towards the fog colour; the
        // ground at the feet stays itself.
        var far = (x: 400, y: 378);
        var farClear = At(clearPixels, far.x, far.y);
        rt.Find("/Lighting")!.GetComponent<TestPhase>()!.fog = true;
        var fogPixels = Grab();
        var fog = rt.Settings.FogColor;
        var fogPx = new Vector3(fog.R, fog.G, fog.B) * 255f;
        var farFog = At(fogPixels, far.x, far.y);
        Assert.True(Vector3.Distance(farFog, fogPx) < Vector3.Distance(farClear, fogPx) - 30,
            $"far ground {farClear} -> {farFog} did not move towards the fog {fogPx}");
        Assert.True(Vector3.Distance(At(fogPixels, 900, 700), fogPx) > 40, "the ground at the feet is lost in the fog");

        // Night: dark all round, except where the torch shines.
        var phase = rt.Find("/Lighting")!.GetComponent<TestPhase>()!;
        phase.fog = false;
        phase.phase = 3;
        var night = Grab();
        Assert.True(At(night, 200, 420).Length() < 40, $"night ground {At(night, 200, 420)} is not dark");
        Assert.True(At(night, 640, 520).Length() > At(night, 200, 420).Length() + 60, "the torch lights nothing");
    }

    [WindowFact]
    public unsafe void AMovingVisual_IsDrawnWhereItsTransformIs_InItsOwnColour()
    {
        using var window = OpenTestScene(out var rt);
        var w = Raylib.GetRenderWidth();
        var crate = rt.Find("/Crate")!;
        var visual = crate.GetComponent<Visual>()!;

        Vector3 PixelAt(Vector3 world)
        {
            for (var i = 0; i < 3; i++) rt.Frame(1f / 60f);
            var c = default(Raylib_cs.Color);
            window.DrawFrame(beforeEnd: () =>
            {
                Rlgl.DrawRenderBatchActive();
                var p = Raylib.GetWorldToScreen(world, window.World!.Camera);
                var image = Raylib.LoadImageFromScreen();
                var colors = Raylib.LoadImageColors(image);
                c = colors[(int)p.Y * w + (int)p.X];
                Raylib.UnloadImageColors(colors);
                Raylib.UnloadImage(image);
                return true;
            });
            return new Vector3(c.R, c.G, c.B);
        }

        // The crate's front face, nearer the camera than its centre, in its own brown.
        var first = crate.Transform.Position + new Vector3(0, 0, -0.3f);
        var brown = PixelAt(first);
        Assert.True(brown.X > brown.Y + 15 && brown.Y > brown.Z, $"crate {brown} is not brown");

        // Moved to the left and painted blue: the blue shows where it went, and where it stood the brown is gone.
        crate.Transform.Position += new Vector3(-2.4f, 0, 0);
        visual.color = new Vyzhit.Engine.Color(0.2f, 0.3f, 0.9f);
        var moved = PixelAt(first + new Vector3(-2.4f, 0, 0));
        Assert.True(moved.Z > moved.X + 40 && moved.Z > moved.Y + 20, $"moved crate {moved} is not blue");
        var left = PixelAt(first);
        Assert.True(Vector3.Distance(left, brown) > 30 && !(left.Z > left.X + 40), $"{left} where the crate stood still looks like it");
    }

    [WindowFact]
    public void AtNight_APointLightLightsTheGroundAndTheCrate_AndAGlowingCrateShowsItsOwnColour()
    {
        using var window = OpenTestScene(out var rt);
        rt.Find("/Lighting")!.GetComponent<TestPhase>()!.phase = 3;
        rt.Frame(1f / 60f);
        rt.Find("/Player/Head/Torch")!.SetActive(false);
        var crate = rt.Find("/Crate")!;
        var visual = crate.GetComponent<Visual>()!;
        // The crate's front face (a part drawn as an instance) and the ground beside it (a static piece).
        var face = crate.Transform.Position + new Vector3(0, 0, -0.41f);
        var groundAt = new Vector3(0.1f, 0, -4.6f);
        groundAt.Y = TestTerrain.HeightAt(groundAt.X, groundAt.Z);

        (Vector3 face, Vector3 ground) Look() => FaceAndGround(window, rt, face, groundAt);

        var dark = Look();
        Assert.True(dark.face.Length() < 40 && dark.ground.Length() < 40, $"night without lights is not dark: crate {dark.face}, ground {dark.ground}");

        var lamp = rt.CreateObject("Lamp");
        lamp.Transform.Position = crate.Transform.Position + new Vector3(-0.4f, 0.6f, -1.2f);
        var light = lamp.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Vyzhit.Engine.Color(1f, 0.85f, 0.6f);
        light.intensity = 2f;
        light.range = 6f;
        var lit = Look();
        Assert.True(lit.face.Length() > dark.face.Length() + 60, $"the lamp does not light the crate: {dark.face} -> {lit.face}");
        Assert.True(lit.ground.Length() > dark.ground.Length() + 40, $"the lamp does not light the ground: {dark.ground} -> {lit.ground}");

        // Glowing, the crate shows its own brown however dark the night (its boards' pattern darkens it by up to a
        // third, evenly over the channels), and no light adds to it.
        lamp.SetActive(false);
        visual.glow = true;
        var glowing = Look();
        var scale = glowing.face / (new Vector3(0.62f, 0.45f, 0.25f) * 1.15f * 255f);
        var mean = (scale.X + scale.Y + scale.Z) / 3f;
        Assert.True(mean > 0.6f && mean < 1.05f && Math.Abs(scale.X - mean) < 0.06f && Math.Abs(scale.Y - mean) < 0.06f && Math.Abs(scale.Z - mean) < 0.06f,
            $"the glowing crate {glowing.face} is not its own colour (scale {scale})");
        lamp.SetActive(true);
        Assert.True(Vector3.Distance(Look().face, glowing.face) < 12, "a light added to a glowing face");
        Assert.True(glowing.ground.Length() < 40, $"the ground {glowing.ground} is lit with the lamp off");
    }

    [WindowFact]
    public unsafe void TheSky_ShowsWhereNothingStands_AndNeverOverWhatDoes()
    {
        using var window = OpenTestScene(out var rt);
        var w = Raylib.GetRenderWidth();
        // The crate lifted to stand against the sky in front of the camera; the sky is drawn after the world.
        var crate = rt.Find("/Crate")!;
        crate.Transform.Position = new Vector3(0f, 3.2f, -4f);
        for (var i = 0; i < 3; i++) rt.Frame(1f / 60f);
        Vector3 face = default, sky = default;
        window.DrawFrame(beforeEnd: () =>
        {
            Rlgl.DrawRenderBatchActive();
            var p = Raylib.GetWorldToScreen(crate.Transform.Position + new Vector3(0, 0, -0.4f), window.World!.Camera);
            var image = Raylib.LoadImageFromScreen();
            var colors = Raylib.LoadImageColors(image);
            Vector3 At(int x, int y) { var c = colors[y * w + x]; return new Vector3(c.R, c.G, c.B); }
            face = At((int)p.X, (int)p.Y);
            sky = At((int)p.X + 240, (int)p.Y);
            Raylib.UnloadImageColors(colors);
            Raylib.UnloadImage(image);
            return true;
        });
        var clear = window.World!.ClearColor;
        var clearPx = new Vector3(clear.R, clear.G, clear.B) * 255f;
        Assert.True(face.X > face.Y + 15 && face.Y > face.Z, $"the crate against the sky is {face}, not brown");
        Assert.True(sky.Z > sky.X + 40, $"the sky beside it is {sky}, not blue");
        Assert.True(Vector3.Distance(sky, clearPx) > 30, $"the sky {sky} is the bare clear colour {clearPx}: no sky drawn");
    }

    [WindowFact]
    public unsafe void EveryInstanceOfAMesh_IsDrawn_HoweverManyShareIt()
    {
        using var window = OpenTestScene(out var rt);
        var w = Raylib.GetRenderWidth();
        // A row of boxes at eye level, each farther than the last, red and blue in turn: one mesh, many instances,
        // handed to the driver in more than one batch.
        var boxes = new GameObject[12];
        for (var k = 0; k < boxes.Length; k++)
        {
            var o = rt.CreateObject("Box" + k);
            o.Transform.Position = new Vector3(-1.6f + k * 0.3f, 1.7f, -5f + k * 0.3f);
            var v = o.AddComponent<Visual>();
            v.size = new Vector3(0.3f);
            v.color = k % 2 == 0 ? new Vyzhit.Engine.Color(0.95f, 0.1f, 0.1f) : new Vyzhit.Engine.Color(0.1f, 0.15f, 0.95f);
            boxes[k] = o;
        }
        for (var i = 0; i < 3; i++) rt.Frame(1f / 60f);
        var seen = new Vector3[boxes.Length];
        window.DrawFrame(beforeEnd: () =>
        {
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            var colors = Raylib.LoadImageColors(image);
            for (var k = 0; k < boxes.Length; k++)
            {
                var p = Raylib.GetWorldToScreen(boxes[k].Transform.Position + new Vector3(0, 0, -0.15f), window.World!.Camera);
                var c = colors[(int)p.Y * w + (int)p.X];
                seen[k] = new Vector3(c.R, c.G, c.B);
            }
            Raylib.UnloadImageColors(colors);
            Raylib.UnloadImage(image);
            return true;
        });
        for (var k = 0; k < boxes.Length; k++)
        {
            var c = seen[k];
            if (k % 2 == 0) Assert.True(c.X > c.Z + 50, $"box {k} shows {c}, not red");
            else Assert.True(c.Z > c.X + 50, $"box {k} shows {c}, not blue");
        }
    }

    /// <summary>
    /// With no lamp about, a face's light is worked out at its vertices by a program of its own; with one, per pixel.
    /// A lamp too faint to tell must leave the day's crate (an instance) and the ground (a static piece) as they were,
    /// plain or glowing: the two ways of lighting must agree.
    /// </summary>
    [WindowFact]
    public void ByDay_AFaintLamp_ChangesNothing_SoLightingWithAndWithoutLampsAgrees()
    {
        using var window = OpenTestScene(out var rt);
        var crate = rt.Find("/Crate")!;
        var visual = crate.GetComponent<Visual>()!;
        rt.Find("/Player/Head/Torch")!.SetActive(false);
        var face = crate.Transform.Position + new Vector3(0, 0, -0.41f);
        var groundAt = new Vector3(0.1f, 0, -4.6f);
        groundAt.Y = TestTerrain.HeightAt(groundAt.X, groundAt.Z);

        (Vector3 face, Vector3 ground) Look() => FaceAndGround(window, rt, face, groundAt);

        var lamp = rt.CreateObject("Lamp");
        lamp.Transform.Position = crate.Transform.Position + new Vector3(-0.4f, 0.6f, -1.2f);
        var light = lamp.AddComponent<Light>();
        light.type = LightType.Point;
        light.intensity = 1e-4f;
        light.range = 6f;
        foreach (var glow in new[] { false, true })
        {
            visual.glow = glow;
            lamp.SetActive(false);
            var plain = Look();
            Assert.Equal(0, window.World!.Stats.LightsChosen);
            Assert.True(plain.face.Length() > 60 && plain.ground.Length() > 60, $"the day is dark: crate {plain.face}, ground {plain.ground}");
            lamp.SetActive(true);
            var faint = Look();
            Assert.True(window.World!.Stats.LightsChosen > 0, "the faint lamp was not chosen, so nothing was drawn with it");
            Assert.True(Vector3.Distance(plain.face, faint.face) < 3f, $"glow {glow}: crate {plain.face} without a lamp, {faint.face} with a faint one");
            Assert.True(Vector3.Distance(plain.ground, faint.ground) < 3f, $"glow {glow}: ground {plain.ground} without a lamp, {faint.ground} with a faint one");
        }
    }

    /// <summary>
    /// A panel over the whole screen (the flash of a blow taken) is drawn with a plain-colour program of its own: it
    /// must blend its colour over the world as the library's own would, and a wholly clear one must change nothing.
    /// </summary>
    [WindowFact]
    public void AFlashOverTheWholeScreen_BlendsItsColourOverTheWorld()
    {
        using var window = OpenTestScene(out var rt);
        Vector3[] Grab(params (int x, int y)[] at) => PixelsAt(window, rt, _ => at);

        (int, int)[] points = [(900, 560), (640, 40), (200, 420)];
        var before = Grab(points);
        var flash = rt.CreateObject("Flash");
        flash.Transform.SetParent(rt.Find("/Canvas")!.Transform, keepWorldPose: false);
        var rect = flash.AddComponent<UiRect>();
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.sizeDelta = Vector2.Zero;
        var panel = flash.AddComponent<UiPanel>();
        panel.blocksPointer = false;
        panel.cornerRadius = 0;
        foreach (var (colour, alpha) in new[] { (new Vector3(0.85f, 0.05f, 0.04f), 0.32f), (new Vector3(0.1f, 0.9f, 0.3f), 0.6f), (new Vector3(1f, 1f, 1f), 0f) })
        {
            panel.color = new Vyzhit.Engine.Color(colour.X, colour.Y, colour.Z, alpha);
            var after = Grab(points);
            for (var k = 0; k < points.Length; k++)
            {
                var expected = colour * 255f * alpha + before[k] * (1f - alpha);
                Assert.True(Vector3.Distance(after[k], expected) < 4f,
                    $"at {points[k]} under {colour} x {alpha}: {before[k]} became {after[k]}, not {expected}");
            }
        }
    }

    /// <summary>After three frames, the colours of a new frame at two points of the world.</summary>
    private static (Vector3, Vector3) FaceAndGround(DesktopWindow window, Runtime rt, Vector3 face, Vector3 groundAt)
    {
        var seen = PixelsAt(window, rt, camera => [ScreenPoint(face, camera), ScreenPoint(groundAt, camera)]);
        return (seen[0], seen[1]);
    }

    private static (int x, int y) ScreenPoint(Vector3 world, Camera3D camera)
    {
        var p = Raylib.GetWorldToScreen(world, camera);
        return ((int)p.X, (int)p.Y);
    }

    /// <summary>After three frames, the colours of a new frame at the screen points chosen with its camera.</summary>
    private static unsafe Vector3[] PixelsAt(DesktopWindow window, Runtime rt, Func<Camera3D, (int x, int y)[]> where)
    {
        var w = Raylib.GetRenderWidth();
        for (var i = 0; i < 3; i++) rt.Frame(1f / 60f);
        Vector3[] seen = [];
        window.DrawFrame(beforeEnd: () =>
        {
            Rlgl.DrawRenderBatchActive();
            var at = where(window.World!.Camera);
            var image = Raylib.LoadImageFromScreen();
            var colors = Raylib.LoadImageColors(image);
            seen = new Vector3[at.Length];
            for (var k = 0; k < at.Length; k++)
            {
                var c = colors[at[k].y * w + at[k].x];
                seen[k] = new Vector3(c.R, c.G, c.B);
            }
            Raylib.UnloadImageColors(colors);
            Raylib.UnloadImage(image);
            return true;
        });
        return seen;
    }

    /// <summary>The window at 1280x720 on the renderer's test scene.</summary>
    private static DesktopWindow OpenTestScene(out Runtime rt)
    {
        WindowFactAttribute.RequireDisplay();
        var session = GameSetup.Create(PrefsStore.InMemory(), 1, TextWriter.Null, rethrowComponentErrors: true);
        DesktopHost.AddTestScenes(session.Scenes);
        var window = new DesktopWindow(session, scriptMode: true);
        window.Open(1280, 720);
        window.LoadScene(DesktopTestScene.Name);
        rt = session.Runtime;
        return window;
    }

    private static RectF Rect(UiSystem ui, string path)
    {
        return ui.DrawOrder.First(r => r.gameObject.Path == path).ScreenRect;
    }

    private static int CountWhere(Raylib_cs.Color[] px, int w, RectF r, Func<Vector3, bool> test)
    {
        var n = 0;
        for (var y = (int)r.Y + 2; y < (int)r.YMax - 2; y++)
            for (var x = (int)r.X + 2; x < (int)r.XMax - 2; x++)
            {
                var c = px[y * w + x];
                if (test(new Vector3(c.R, c.G, c.B))) n++;
            }
        return n;
    }
}
