using System.Numerics;
using Raylib_cs;
using Vyzhit.Engine;
using EColor = Vyzhit.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Vyzhit.Desktop;

/// <summary>Counts of the last drawn frame (the bench and the help panel show them).</summary>
internal struct RenderStats
{
    public int DrawCalls;
    public int CellsDrawn;
    public int CellsTotal;
    public int DynamicDrawn;
    public int DynamicTotal;
    public int Vertices;
    public int CellsRebuilt;
    /// <summary>Spot and point lights chosen for the frame.</summary>
    public int LightsChosen;
    /// <summary>The weapon view was drawn in the world's depth (the depth buffer could not be cleared on this system).</summary>
    public bool OverlayWithoutClear;
}

/// <summary>
/// Draws the 3D world of a runtime: dynamic visuals as instances of their meshes (see <see cref="InstancedParts"/>),
/// then the merged static cells in view, each set nearest first (see <see cref="ViewSet"/>), each draw through the
/// variant of the lighting shader made for it (instances or static, its lights, patterns or none), then the sky and
/// the distant land behind them. Owns every GPU object it makes. Main thread only; allocates nothing per frame once
/// the scene's meshes are uploaded.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private const int PartVertices = RenderWorld.MaxPieceVertices;
    private const int PartTriangles = 65535;

    // The lighting shader's variants, compiled when first needed: by instances or static, patterns or none, spots, points.
    private readonly LightingProgram?[] _programs = new LightingProgram?[2 * 2 * (LightingShader.MaxSpots + 1) * (LightingShader.MaxPoints + 1)];
    private readonly LightingProgram _instancedBase;
    private bool _patterns;
    private int _frame;
    private readonly Dictionary<StaticCell, GpuCell> _gpuCells = new();
    private readonly List<StaticCell> _dropCells = new();
    private readonly InstancedParts _parts;
    private int _seenStaticVersion = -1;
    private readonly ViewSet _view = new();

    // The frame's values every program is given: the view, the sun and the sky, the fog and the patterns' fade.
    private Vector3 _viewPos, _sunDir, _sunColor, _ambient, _ambientGround, _fogColor;
    private Vector2 _fogParams;
    private float _patternFadeInv;

    // The frame's chosen lights in the shader's form (bits 0-1 of a mask the spots, 2-5 the points). A draw whose
    // bounds no light reaches is drawn with none: its program then has no light loop, and a light that cannot reach a
    // piece adds nothing to it anyway.
    private readonly Vector3[] _spotPos = new Vector3[LightingShader.MaxSpots];
    private readonly Vector3[] _spotDir = new Vector3[LightingShader.MaxSpots];
    private readonly Vector3[] _spotColor = new Vector3[LightingShader.MaxSpots];
    private readonly Vector3[] _spotParams = new Vector3[LightingShader.MaxSpots];
    private readonly Vector3[] _pointPos = new Vector3[LightingShader.MaxPoints];
    private readonly Vector3[] _pointColor = new Vector3[LightingShader.MaxPoints];
    private readonly float[] _pointRange = new float[LightingShader.MaxPoints];
    private int _spots, _points;
    private float _nightGlow = 1f;
    // Per-draw uniform arrays, reused.
    private readonly Vector3[] _v3a = new Vector3[4];
    private readonly Vector3[] _v3b = new Vector3[4];
    private readonly Vector3[] _v3c = new Vector3[4];
    private readonly Vector3[] _v3d = new Vector3[4];
    private readonly float[] _f4 = new float[4];

    public RenderStats Stats;

    /// <summary>The camera of the last frame (the control scheme aims taps with it).</summary>
    public Camera3D Camera { get; private set; }
    public Vector3 CameraForward { get; private set; } = Vector3.UnitZ;

    /// <summary>Sky colours of the last frame (the screenshot test compares against them).</summary>
    public EColor ClearColor { get; private set; }

    public WorldRenderer()
    {
        Program(instanced: false, patterns: true, 0, 0);
        _instancedBase = Program(instanced: true, patterns: true, 0, 0);
        _silhouetteShader = Raylib.LoadShaderFromMemory(SilhouetteShader.Vertex, SilhouetteShader.Fragment);
        if (!Raylib.IsShaderValid(_silhouetteShader) || _silhouetteShader.Id == 0)
            throw new InvalidOperationException("the silhouette shader did not compile (see the log above)");
        _silhouetteMaterial = Raylib.LoadMaterialDefault();
        _silhouetteMaterial.Shader = _silhouetteShader;
        _sViewPos = Raylib.GetShaderLocation(_silhouetteShader, "viewPos");
        _sFogColor = Raylib.GetShaderLocation(_silhouetteShader, "fogColor");
        _sColor = Raylib.GetShaderLocation(_silhouetteShader, "silhouetteColor");
        _sRange = Raylib.GetShaderLocation(_silhouetteShader, "silhouetteRange");
        _parts = new InstancedParts(_instancedBase.Shader);
    }

    /// <summary>The lighting shader's variant for a draw, compiled at its first use.</summary>
    private LightingProgram Program(bool instanced, bool patterns, int spots, int points)
    {
        var i = (((instanced ? 1 : 0) * 2 + (patterns ? 1 : 0)) * (LightingShader.MaxSpots + 1) + spots) * (LightingShader.MaxPoints + 1) + points;
        var program = _programs[i];
        if (program != null) return program;
        program = new LightingProgram(instanced, spots, points, patterns);
        // The instances' buffer is laid out once, by the first instanced program's inputs: every variant must read it
        // there (they do: their vertex programs are the same text).
        if (instanced && _instancedBase is { } first && !SameInstanceInputs(program.Shader, first.Shader))
        {
            program.Dispose();
            throw new InvalidOperationException("the lighting shader's variants read the instances from different inputs");
        }
        return _programs[i] = program;
    }

    private static bool SameInstanceInputs(Shader a, Shader b)
    {
        foreach (var name in InstanceInputs)
            if (Raylib.GetShaderLocationAttrib(a, name) != Raylib.GetShaderLocationAttrib(b, name)) return false;
        return true;
    }

    private static readonly string[] InstanceInputs = ["instanceTransform", "instanceNormal", "instanceTint", "instanceSizeCode"];

    // ---------------------------------------------------------------- the frame

    /// <summary>Draws the world into the current frame (between BeginDrawing and the UI).</summary>
    public void Draw(Runtime rt, int width, int height)
    {
        Stats = default;
        var settings = rt.Settings;
        var quality = RenderQuality.For(settings.QualityLevel);
        var world = RenderWorld.Of(rt);

        Stats.CellsRebuilt = world.RebuildDirtyCells(settings.QualityLevel);
        if (Stats.CellsRebuilt > 0 || world.StaticVersion != _seenStaticVersion) SyncCells(world);

        // Camera.
        var cam = world.MainCamera;
        Vector3 pos, fwd, up;
        var fov = 65f;
        if (cam != null)
        {
            var t = cam.transform;
            pos = t.Position;
            fwd = t.Forward;
            up = t.Up;
            fov = Math.Clamp(cam.fov, 10f, 150f);
        }
        else
        {
            pos = new Vector3(0, 2, -6);
            fwd = Vector3.UnitZ;
            up = Vector3.UnitY;
        }
        var near = Math.Max(0.01f, settings.NearClip);
        var far = Math.Max(near + 1f, settings.FarClip * quality.DrawDistanceFactor);
        var camera = new Camera3D(pos, pos + fwd, up, fov, CameraProjection.Perspective);
        Camera = camera;
        CameraForward = fwd;
        var aspect = height > 0 ? (float)width / height : 1f;
        var frustum = Frustum.FromCamera(pos, fwd, up, fov, aspect, near, far);

        // Sun, sky, fog: the scene's blended light, or what is shown when it has no blend. The fog reaches full density
        // at the far clip (the quality's shorter draw distance scales it).
        var blend = world.Blend;
        var lit = blend != null && blend.Ready ? blend.Current : LightingValues.Target(world, settings, settings.FarClip);
        var reach = settings.FarClip > 0f ? far / settings.FarClip : 1f;
        var sunDir = lit.SunDirection;
        var sunColor = lit.SunColor;
        var ambient = lit.Ambient;
        var ambientGround = ambient * 0.5f + sunColor * 0.06f;
        var fogColor = lit.FogColor;
        var fogStart = Math.Min(lit.FogStart * reach, far * 0.95f);
        var fogEnd = Math.Min(lit.FogEnd * reach, far);
        ClearColor = new EColor(fogColor.X, fogColor.Y, fogColor.Z);

        Raylib.ClearBackground(ToRl(fogColor));
        var behind = GlCommands.CanDrawBehind;
        if (!behind) DrawFar(world, camera, fwd, quality, width, height, far, lit);

        _nightGlow = Light.NightGlowScale(sunColor);
        _view.ChooseLights(world, frustum, pos, quality.MaxSpots, quality.MaxPoints, _nightGlow);

        Rlgl.SetClipPlanes(near, far);
        Raylib.BeginMode3D(camera);
        SetFrameValues(pos, sunDir, sunColor, ambient, ambientGround, fogColor, fogStart, fogEnd, quality.PatternFade);
        Stats.LightsChosen = _spots + _points;

        // The moving things first: they are the nearest (the crowd, the weapon in hand) and hide the ground behind them.
        Stats.DynamicTotal = world.Dynamic.Count;
        _view.CollectDynamic(world, frustum, settings.QualityLevel, pos, PartVertices, PartTriangles);
        _parts.Prepare(_view);
        DrawDynamic(overlay: false);
        // A software renderer fills pixels only once the commands are handed over: its threads start on the crowd
        // (most of a close fight's pixels) while this thread goes on with the static cells.
        GlCommands.Flush();

        // Static cells in view, nearest first.
        Stats.CellsTotal = world.Cells.Count;
        _view.CollectCells(world, frustum, pos);
        for (var i = 0; i < _view.CellCount; i++)
        {
            if (!_gpuCells.TryGetValue(_view.Cell(i), out var gpu)) continue;
            Stats.CellsDrawn++;
            for (var p = 0; p < gpu.Meshes.Length; p++)
            {
                var program = Use(instanced: false, LightsReaching(gpu.BoundsMin[p], gpu.BoundsMax[p]));
                Raylib.DrawMesh(gpu.Meshes[p], program.Material, Matrix4x4.Identity);
                Stats.DrawCalls++;
                Stats.Vertices += gpu.Meshes[p].VertexCount;
            }
        }

        Raylib.EndMode3D();
        GlCommands.Flush();

        // The sky and the distant land behind everything, where nothing has been drawn: drawn first, every pixel of
        // theirs that the world then covered was filled for nothing (all of them with a crowd in front).
        if (behind)
        {
            GlCommands.BeginBehind();
            DrawFar(world, camera, fwd, quality, width, height, far, lit);
            GlCommands.EndBehind();
        }

        // The weapon in the hands over everything: on a fresh depth buffer, so it never vanishes into a zombie or a wall.
        if (_view.HasOverlay)
        {
            Rlgl.SetClipPlanes(near, far);
            Raylib.BeginMode3D(camera);
            var cleared = GlCommands.ClearDepth();
            DrawDynamic(overlay: true);
            if (!cleared) Stats.OverlayWithoutClear = true;
            Raylib.EndMode3D();
        }
    }

    /// <summary>
    /// How many of the nearest instances are handed to the driver before the rest of the crowd is issued. A close
    /// zombie's parts cover most of the screen; the renderer's threads start on them at once instead of after the
    /// whole crowd's vertices (in a close fight 3-7 % off the frame; one or sixteen gave a little less).
    /// </summary>
    private const int FirstFlushInstances = 4;

    /// <summary>The dynamic visuals of one pass as instances: the shader takes the world matrices per instance.</summary>
    private void DrawDynamic(bool overlay)
    {
        Rlgl.DrawRenderBatchActive();
        var shader = Use(instanced: true, AllLights).Shader;
        Rlgl.EnableShader(shader.Id);
        var viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp], viewProjection);
        Stats.DrawCalls += _parts.Draw(overlay, ref Stats, overlay ? 0 : FirstFlushInstances);
    }

    /// <summary>The sky, the sun and the distant land: what shows where the world does not.</summary>
    private void DrawFar(RenderWorld world, Camera3D camera, Vector3 fwd, RenderQuality quality, int width, int height, float far, in LightingValues lit)
    {
        DrawSky(camera, fwd, camera.FovY, width, height, lit.SkyTop, lit.SkyHorizon, lit.Dense < 0.5f ? lit.SunDirection : Vector3.Zero, lit.SunColor);
        if (quality.Level > 0) DrawSilhouettes(world, camera, camera.Position, far, lit);
    }

    private void DrawSky(Camera3D camera, Vector3 fwd, float fov, int width, int height, Vector3 top, Vector3 horizon, Vector3 sunDir, Vector3 sunColor)
    {
        // Where the horizon crosses the screen for this pitch (roll ignored).
        var elevation = MathF.Asin(Math.Clamp(fwd.Y, -1f, 1f));
        var focal = height * 0.5f / MathF.Tan(fov * MathF.PI / 360f);
        var horizonY = height * 0.5f + MathF.Tan(Math.Clamp(elevation, -1.5f, 1.5f)) * focal;
        var skyEnd = (int)Math.Clamp(horizonY, 0, height);
        var topY = (int)Math.Min(0, horizonY - focal * 1.2f);
        if (skyEnd > 0)
        {
            // The gradient spans from well above the screen down to the horizon, so it does not squash when looking up.
            Raylib.DrawRectangleGradientV(0, topY, width, skyEnd - topY, ToRl(top), ToRl(horizon));
        }
        // Below the horizon the clear colour (the haze) shows until the ground covers it.

        if (sunDir == Vector3.Zero || Luma(sunColor) < 0.05f) return;
        var toSun = -sunDir;
        if (Vector3.Dot(toSun, fwd) < 0.1f || toSun.Y < -0.05f) return;
        var p = Raylib.GetWorldToScreen(camera.Position + toSun * 500f, camera);
        var warm = Vector3.Normalize(sunColor + new Vector3(0.4f)) * 1.2f;
        var glowColor = ToRl(Vector3.Lerp(horizon, warm, 0.35f), 90);
        Raylib.DrawCircleGradient((int)p.X, (int)p.Y, height * 0.12f, glowColor, ToRl(horizon, 0));
        Raylib.DrawCircleV(p, height * 0.028f, ToRl(Vector3.Min(Vector3.One, warm * 1.1f), 240));
    }

    /// <summary>How far past the far clip the land's silhouette is drawn, as a multiple of it.</summary>
    private const float SilhouetteReach = 40f;

    private MeshData? _horizonData;
    private Mesh _horizonMesh;
    private readonly Shader _silhouetteShader;
    private Material _silhouetteMaterial;
    private readonly int _sViewPos, _sFogColor, _sColor, _sRange;

    /// <summary>
    /// The scene's <see cref="Horizon"/> as a silhouette in the haze, so hills and the rim's ridges stand against the
    /// sky to the horizon instead of the world ending at the view distance. Flat shaded (nothing is lit out there), with
    /// clip planes of its own beyond the view distance, so it writes no depth; it shows only where the world does not.
    /// </summary>
    private void DrawSilhouettes(RenderWorld world, Camera3D camera, Vector3 pos, float far, in LightingValues lit)
    {
        var data = world.Horizon?.Mesh;
        if (data == null) return;
        if (!ReferenceEquals(data, _horizonData))
        {
            if (_horizonData != null) Raylib.UnloadMesh(_horizonMesh);
            _horizonMesh = GpuMesh.Upload(data);
            _horizonData = data;
        }
        // Distant land: a little darker and bluer than the haze, less so in a fog (where nothing shows through).
        var land = Vector3.Lerp(Vector3.Lerp(lit.FogColor, lit.SkyTop, 0.35f) * 0.9f, lit.FogColor, Math.Clamp(lit.Dense, 0f, 1f));
        Rlgl.SetClipPlanes(far * 0.9f, far * SilhouetteReach);
        Raylib.BeginMode3D(camera);
        var fog = lit.FogColor;
        var range = new Vector2(far, far * 2.5f);
        Raylib.SetShaderValue(_silhouetteShader, _sViewPos, &pos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_silhouetteShader, _sFogColor, &fog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_silhouetteShader, _sColor, &land, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_silhouetteShader, _sRange, &range, ShaderUniformDataType.Vec2);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Raylib.DrawMesh(_horizonMesh, _silhouetteMaterial, Matrix4x4.Identity);
        Stats.DrawCalls++;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    private void SetFrameValues(Vector3 viewPos, Vector3 sunDir, Vector3 sunColor, Vector3 ambient, Vector3 ambientGround,
        Vector3 fogColor, float fogStart, float fogEnd, float patternFade)
    {
        _frame++;
        _viewPos = viewPos;
        _sunDir = sunDir;
        _sunColor = sunColor;
        _ambient = ambient;
        _ambientGround = ambientGround;
        _fogColor = fogColor;
        // Linear fog: 1 - (dist - start) / (end - start), as one multiply and add in the shader.
        var span = Math.Max(fogEnd - Math.Min(fogStart, fogEnd - 0.01f), 0.001f);
        _fogParams = new Vector2(fogEnd / span, 1f / span);
        _patterns = patternFade > 0f;
        _patternFadeInv = _patterns ? 1f / patternFade : 0f;

        _spots = 0;
        for (var i = 0; i < _view.Spots.Length; i++)
        {
            var s = _view.Spots[i];
            if (s == null) continue;
            var half = Math.Clamp(s.spotAngle, 1f, 170f) * 0.5f * MathF.PI / 180f;
            _spotPos[_spots] = s.transform.Position;
            _spotDir[_spots] = Vector3.Normalize(s.transform.Forward);
            _spotColor[_spots] = Rgb(s.color) * s.intensity;
            _spotParams[_spots] = new Vector3(MathF.Cos(half), MathF.Cos(half * 0.6f), Math.Max(0.1f, s.range));
            _spots++;
        }
        _points = 0;
        for (var i = 0; i < _view.Points.Length; i++)
        {
            var p = _view.Points[i];
            if (p == null) continue;
            _pointPos[_points] = p.transform.Position;
            _pointColor[_points] = Rgb(p.color) * (p.intensity * (p.nightGlow ? _nightGlow : 1f));
            _pointRange[_points] = Math.Max(0.1f, p.range);
            _points++;
        }
    }

    private int AllLights => ((1 << _spots) - 1) | (((1 << _points) - 1) << LightingShader.MaxSpots);

    /// <summary>The chosen lights whose reach meets the box.</summary>
    private int LightsReaching(Vector3 min, Vector3 max)
    {
        var mask = 0;
        for (var i = 0; i < _spots; i++)
            if (Vector3.DistanceSquared(_spotPos[i], Vector3.Clamp(_spotPos[i], min, max)) < _spotParams[i].Z * _spotParams[i].Z) mask |= 1 << i;
        for (var i = 0; i < _points; i++)
            if (Vector3.DistanceSquared(_pointPos[i], Vector3.Clamp(_pointPos[i], min, max)) < _pointRange[i] * _pointRange[i])
                mask |= 1 << (LightingShader.MaxSpots + i);
        return mask;
    }

    /// <summary>
    /// The program for a draw with the chosen lights of <paramref name="mask"/>, given the frame's values and those
    /// lights (only what it does not hold already).
    /// </summary>
    private LightingProgram Use(bool instanced, int mask)
    {
        const int spotBits = (1 << LightingShader.MaxSpots) - 1;
        var program = Program(instanced, _patterns, BitOperations.PopCount((uint)(mask & spotBits)),
            BitOperations.PopCount((uint)(mask >> LightingShader.MaxSpots)));
        var shader = program.Shader;
        if (program.Frame != _frame)
        {
            program.Frame = _frame;
            program.LightMask = -1;
            SetV3(shader, program.ViewPos, _viewPos);
            SetV3(shader, program.SunDir, _sunDir);
            SetV3(shader, program.SunColor, _sunColor);
            SetV3(shader, program.AmbientSky, _ambient);
            SetV3(shader, program.AmbientGround, _ambientGround);
            SetV3(shader, program.FogColor, _fogColor);
            var fog = _fogParams;
            Raylib.SetShaderValue(shader, program.FogParams, &fog, ShaderUniformDataType.Vec2);
            var fade = _patternFadeInv;
            Raylib.SetShaderValue(shader, program.PatternFadeInv, &fade, ShaderUniformDataType.Float);
        }
        if (program.LightMask == mask) return program;
        program.LightMask = mask;
        var spots = 0;
        for (var i = 0; i < _spots; i++)
        {
            if ((mask & (1 << i)) == 0) continue;
            _v3a[spots] = _spotPos[i];
            _v3b[spots] = _spotDir[i];
            _v3c[spots] = _spotColor[i];
            _v3d[spots] = _spotParams[i];
            spots++;
        }
        if (spots > 0)
        {
            SetV3Array(shader, program.SpotPos, _v3a, spots);
            SetV3Array(shader, program.SpotDir, _v3b, spots);
            SetV3Array(shader, program.SpotColor, _v3c, spots);
            SetV3Array(shader, program.SpotParams, _v3d, spots);
        }
        var points = 0;
        for (var i = 0; i < _points; i++)
        {
            if ((mask & (1 << (LightingShader.MaxSpots + i))) == 0) continue;
            _v3a[points] = _pointPos[i];
            _v3c[points] = _pointColor[i];
            _f4[points] = _pointRange[i];
            points++;
        }
        if (points > 0)
        {
            SetV3Array(shader, program.PointPos, _v3a, points);
            SetV3Array(shader, program.PointColor, _v3c, points);
            fixed (float* f = _f4) Raylib.SetShaderValueV(shader, program.PointRange, f, ShaderUniformDataType.Float, points);
        }
        return program;
    }

    private static void SetV3(Shader shader, int loc, Vector3 v) => Raylib.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec3);

    private static void SetV3Array(Shader shader, int loc, Vector3[] values, int count)
    {
        fixed (Vector3* p = values) Raylib.SetShaderValueV(shader, loc, p, ShaderUniformDataType.Vec3, count);
    }

    // ---------------------------------------------------------------- static cells on the GPU

    private void SyncCells(RenderWorld world)
    {
        _seenStaticVersion = world.StaticVersion;
        var cells = world.Cells;
        for (var i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            if (_gpuCells.TryGetValue(cell, out var gpu) && gpu.Version == cell.Version) continue;
            gpu?.Unload();
            if (cell.IsDirty) { _gpuCells.Remove(cell); continue; }
            var meshes = new Mesh[cell.Pieces.Count];
            for (var p = 0; p < meshes.Length; p++) meshes[p] = GpuMesh.Upload(cell.Pieces[p]);
            var mins = new Vector3[meshes.Length];
            var maxs = new Vector3[meshes.Length];
            for (var p = 0; p < meshes.Length; p++) (mins[p], maxs[p]) = (cell.Pieces[p].BoundsMin, cell.Pieces[p].BoundsMax);
            _gpuCells[cell] = new GpuCell(meshes, mins, maxs, cell.Version);
        }
        _dropCells.Clear();
        foreach (var (cell, gpu) in _gpuCells)
            if (cell.IsRetired) { gpu.Unload(); _dropCells.Add(cell); }
        foreach (var c in _dropCells) _gpuCells.Remove(c);
        _dropCells.Clear();
    }

    public void Dispose()
    {
        foreach (var gpu in _gpuCells.Values) gpu.Unload();
        _gpuCells.Clear();
        _parts.Dispose();
        if (_horizonData != null) Raylib.UnloadMesh(_horizonMesh);
        foreach (var program in _programs) program?.Dispose();
        Raylib.UnloadShader(_silhouetteShader);
    }

    private sealed class GpuCell(Mesh[] meshes, Vector3[] boundsMin, Vector3[] boundsMax, int version)
    {
        public readonly Mesh[] Meshes = meshes;
        public readonly Vector3[] BoundsMin = boundsMin;
        public readonly Vector3[] BoundsMax = boundsMax;
        public readonly int Version = version;

        public void Unload()
        {
            foreach (var m in Meshes) Raylib.UnloadMesh(m);
        }
    }

    // ---------------------------------------------------------------- helpers

    internal static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);
    private static float Luma(Vector3 c) => c.X * 0.299f + c.Y * 0.587f + c.Z * 0.114f;

    internal static RColor ToRl(Vector3 c, int a = 255) =>
        new((byte)Math.Clamp((int)(c.X * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.Y * 255f + 0.5f), 0, 255),
            (byte)Math.Clamp((int)(c.Z * 255f + 0.5f), 0, 255), (byte)Math.Clamp(a, 0, 255));

    internal static RColor ToRl(EColor c) =>
        new(Rgba.ToByte(c.R), Rgba.ToByte(c.G), Rgba.ToByte(c.B), Rgba.ToByte(c.A));
}
