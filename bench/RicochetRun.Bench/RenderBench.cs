/*
 * Compares the drawing speed of SceneRenderer with two loops written against raylib, in one window
 * on one scene. Run first times launches of the game in child processes, then opens the window,
 * builds the scene through an engine and lets the three loops take turns before it prints the
 * medians. BareLoop copies the scene's matrices, camera and light once, so the scene must exist
 * before it is made; SingleDrawLoop borrows that copy and the frame set-up in BareLoop.Draw. The
 * static Kinds fixes the mesh order that the scene and both loops share.
 */
using System.Globalization;
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RicochetRun.Desktop.Rendering;
using RicochetRun.Platform;
using RicochetRun.Platform.Rendering;
using RicochetRun.Platform.Objects;
using RicochetRun.Platform.Scenes;
using Camera = RicochetRun.Platform.Rendering.Camera;
using Material = RicochetRun.Platform.Rendering.Material;

namespace RicochetRun.Bench;

/// <summary>
/// Frames per second of our renderer drawing a scene of 2,000 primitives, against a bare raylib loop that
/// draws the same meshes the same way (one instanced call per mesh, same shader, same matrices) in the same
/// window and run. The two loops take turns, so that drift in a shared machine's speed hits both. Also times
/// the program's start to its first drawn frame. Needs a display: run it under xvfb-run. With <c>--level N</c> it
/// measures a shipped level instead (<see cref="Levels.LevelRenderBench"/>).
/// </summary>
public static unsafe class RenderBench
{
    public const int DefaultMeshes = 2000;
    private const int WarmupFrames = 30;
    private static readonly PrimitiveMesh[] AllKinds = [PrimitiveMesh.Cube, PrimitiveMesh.Sphere, PrimitiveMesh.Capsule, PrimitiveMesh.Cylinder];
    /// <summary>
    /// Set by Run before the scene and the loops are built, and not to be changed after: the mesh
    /// and instance arrays of both loops are indexed by position in this array.
    /// </summary>
    private static PrimitiveMesh[] Kinds = AllKinds;

    public static int Run(string[] args)
    {
        // Only the variable is looked at, not whether a display answers. The check comes before
        // --level is handled, so it holds for that mode too.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("The render benchmark needs a display: xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet run -c Release --project bench/RicochetRun.Bench -- render");
            return 1;
        }
        if (args.Contains("--level")) return Levels.LevelRenderBench.Run(args);
        int meshes = IntArg(args, "--meshes", DefaultMeshes);
        int frames = IntArg(args, "--frames", 200);
        int rounds = IntArg(args, "--rounds", 5);
        // Cubes alone have so few triangles that the cost per draw call shows instead of the cost per vertex.
        Kinds = args.Contains("--cubes-only") ? [PrimitiveMesh.Cube] : AllKinds;

        // Runs before this process opens its own window, so the launches and the measured loops do
        // not overlap.
        var startup = MeasureStartup(IntArg(args, "--launches", 5));

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "render bench");
        using var shaders = new ShaderLibrary();
        if (shaders.LoadAll().Count > 0) throw new InvalidOperationException("Shaders failed to compile.");
        var target = Raylib.LoadRenderTexture(540, 960);

        // The scene is built by the engine when it loads "bench", not here; the frame below runs
        // before BareLoop searches the engine for renderers, camera and light.
        var engine = new Engine(new EngineOptions { Scenes = new SceneBuildList([new SceneDefinition("bench", _ => BuildScene(meshes))]) });
        engine.Start();
        engine.RunFrame(1f / 60f);

        var renderer = new SceneRenderer(shaders);
        var bare = new BareLoop(engine, shaders);
        var single = new SingleDrawLoop(engine, shaders);

        double[] ours = new double[rounds], plain = new double[rounds], oneByOne = new double[rounds];
        Loop(WarmupFrames, () => OurFrame(engine, renderer, target));
        Loop(WarmupFrames, () => bare.Frame(target));
        // Each round gives one rate per loop, taken back to back, so a slow spell on the machine
        // falls on neighbouring figures and not on one loop alone.
        for (int r = 0; r < rounds; r++)
        {
            ours[r] = Loop(frames, () => OurFrame(engine, renderer, target));
            plain[r] = Loop(frames, () => bare.Frame(target));
            // A quarter of the frames, but at least 10: the default 200 gives 50. Loop returns a
            // rate, so the shorter run still compares with the others.
            oneByOne[r] = Loop(Math.Max(10, frames / 4), () => single.Frame(target, bare));
        }
        single.Dispose();
        // The counts describe the renderer's last frame and are read before it is disposed.
        // Meshes, render texture and shaders are released while the window's graphics context
        // still exists, so CloseWindow comes last.
        int drawn = renderer.LastInstanceCount, calls = renderer.LastDrawCalls;
        renderer.Dispose();
        bare.Dispose();
        Raylib.UnloadRenderTexture(target);
        shaders.Dispose();
        Raylib.CloseWindow();

        Array.Sort(ours);
        Array.Sort(plain);
        Array.Sort(oneByOne);
        // With the default 5 rounds this is the third of the sorted rates; an even count takes the
        // upper of the two middle ones. There must be at least one round.
        double oursMedian = ours[rounds / 2], bareMedian = plain[rounds / 2];
        Console.WriteLine($"Render benchmark: {meshes} meshes of {string.Join("/", Kinds)} ({drawn} instances in {calls} draw calls), 540x960, {rounds} rounds of {frames} frames");
        Console.WriteLine($"  ours: median {oursMedian:F1} fps (rounds {string.Join(", ", ours.Select(f => f.ToString("F1", CultureInfo.InvariantCulture)))})");
        Console.WriteLine($"  bare: median {bareMedian:F1} fps (rounds {string.Join(", ", plain.Select(f => f.ToString("F1", CultureInfo.InvariantCulture)))})");
        Console.WriteLine($"  ours / bare = {oursMedian / bareMedian:F3} (goal >= 0.9)");
        Console.WriteLine($"  without instancing (bare, one DrawMesh per mesh): median {oneByOne[rounds / 2]:F1} fps");
        // Empty when --launches is 0 or when no launch logged its first frame.
        if (startup.Count > 0)
        {
            startup.Sort();
            Console.WriteLine($"Start of the program to its first drawn frame (the game's logo, {startup.Count} launches): median {startup[startup.Count / 2]} ms, min {startup[0]} ms, max {startup[^1]} ms");
        }
        return 0;
    }

    /// <summary>
    /// Lays the meshes out on a square grid, kinds in turn and colours at random from a fixed seed,
    /// so each run draws the same picture for the same arguments. All materials come from a set of
    /// four.
    /// </summary>
    private static void BuildScene(int meshes)
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().FarClip = 200f;
        cam.Transform.Position = new Vector3(0, 12, -14);
        cam.Transform.LookAt(new Vector3(0, 0, 18));
        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>();
        sun.Transform.EulerAngles = new Vector3(50, -30, 0);
        var rng = new Random(1);
        var colors = new[] { new Rgba(0.95f, 0.2f, 0.2f), new Rgba(1f, 0.8f, 0.1f), new Rgba(0.15f, 0.5f, 1f), new Rgba(0.2f, 0.85f, 0.3f) };
        var materials = colors.Select(c => new Material(c)).ToArray();
        // 2,000 meshes give ceil(44.7) = 45 columns, so x runs from -20.25 to 19.35 and the last
        // row lies at z 39.6, well inside the far clip of 200.
        int side = (int)MathF.Ceiling(MathF.Sqrt(meshes));
        for (int i = 0; i < meshes; i++)
        {
            var o = new SceneObject("m");
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = Kinds[i % Kinds.Length];
            r.SharedMaterial = materials[rng.Next(materials.Length)];
            // Shadows off: the bare loop draws only the meshes, so both draw exactly the same pixels.
            r.CastShadows = false;
            o.Transform.Position = new Vector3((i % side - side / 2f) * 0.9f, 0.5f, (i / side) * 0.9f);
            o.Transform.LocalScale = new Vector3(0.5f);
            o.Transform.EulerAngles = new Vector3(0, rng.Next(360), 0);
        }
    }

    /// <summary>
    /// The engine's BeginFrame and EndFrame are inside the timed frame, so the figure for our
    /// renderer carries the engine's own work, which the bare loop does not do.
    /// </summary>
    private static void OurFrame(Engine engine, SceneRenderer renderer, RenderTexture2D target)
    {
        engine.BeginFrame(1f / 60f);
        Raylib.BeginTextureMode(target);
        renderer.Draw(engine, 540, 960);
        Raylib.EndTextureMode();
        Present(target);
        engine.EndFrame();
    }

    private static void Present(RenderTexture2D target)
    {
        Raylib.BeginDrawing();
        // The negative source height flips the picture: OpenGL stores a render texture bottom row
        // first. The three loops end with this same copy to the window, so its cost is common to
        // them.
        Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, 540, -960), new Rectangle(0, 0, 540, 960), Vector2.Zero, 0, Color.White);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Returns frames per second over the whole stretch: 200 frames in 0.5 s give 400.
    /// </summary>
    private static double Loop(int frames, Action frame)
    {
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame();
        return frames / sw.Elapsed.TotalSeconds;
    }

    /// <summary>The same draw calls written straight against raylib, with the instance matrices made once.</summary>
    private sealed class BareLoop : IDisposable
    {
        private readonly Raylib_cs.Material _material;
        private readonly Mesh[] _meshes;
        private readonly Matrix4x4[][] _instances;
        private readonly Matrix4x4 _view, _proj;
        private readonly Shader _shader;
        private readonly Vector3 _lightDir, _ambient;
        private readonly Color _background;

        public BareLoop(Engine engine, ShaderLibrary shaders)
        {
            _shader = shaders["instanced-lit"];
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader;
            _meshes = Kinds.Select(k => GpuMesh.Upload(MeshGeometry.For(k))).ToArray();
            var lists = Kinds.Select(_ => new List<Matrix4x4>()).ToArray();
            // Each renderer goes into the list at its mesh's position in Kinds. A mesh kind
            // missing from Kinds would give index -1 and throw. Pack puts the world matrix and the
            // colour into one matrix, so an instance needs no other data.
            foreach (var r in engine.FindObjectsOfType<MeshRenderer>())
                lists[Array.IndexOf(Kinds, r.Mesh)].Add(RenderBatches.Pack(r.Transform.LocalToWorld, r.SharedMaterial.Color));
            _instances = lists.Select(l => l.ToArray()).ToArray();
            var cam = Camera.Main(engine)!;
            // System.Numerics lays matrices out for row vectors and raylib for column vectors,
            // hence the transpose here, on the projection and in SingleDrawLoop. The projection's
            // 540 / 960 has to match the size of the render texture.
            _view = Matrix4x4.Transpose(ViewMath.View(cam.Transform.Position, cam.Transform.Rotation));
            _proj = Matrix4x4.Transpose(ViewMath.Perspective(cam.FieldOfView, 540f / 960f, cam.NearClip, cam.FarClip));
            var light = engine.FindObjectOfType<Light>()!;
            _lightDir = Vector3.Normalize(light.Direction);
            _ambient = new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B);
            _background = SceneRenderer.ToColor(cam.Background);
        }

        public Matrix4x4[][] Instances => _instances;

        public void Frame(RenderTexture2D target) => Draw(target, _shader, () =>
        {
            for (int i = 0; i < _meshes.Length; i++)
            {
                // A small scene can leave a kind without instances: --meshes 3 has no cylinder.
                // Taking a fixed pointer to an empty array would pass null to raylib.
                if (_instances[i].Length == 0) continue;
                fixed (Matrix4x4* p = _instances[i]) Raylib.DrawMeshInstanced(_meshes[i], _material, p, _instances[i].Length);
            }
        });

        /// <summary>
        /// The frame both raylib loops share: camera, light and state around whatever the callback
        /// draws. The shader passed in must be the one the callback draws with, because the light
        /// values are set on that shader alone.
        /// </summary>
        public void Draw(RenderTexture2D target, Shader shader, Action draw)
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(_background);
            // Raylib batches its own draws and applies the current matrices when the batch is
            // flushed, so pending work has to go out before the matrices change, and again before
            // they are put back.
            Rlgl.DrawRenderBatchActive();
            var savedProj = Rlgl.GetMatrixProjection();
            var savedView = Rlgl.GetMatrixModelview();
            Rlgl.SetMatrixProjection(_proj);
            Rlgl.SetMatrixModelView(_view);
            Rlgl.EnableDepthTest();
            Rlgl.SetCullFace(0);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightDir"), _lightDir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lightColor"), Vector3.One, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "ambient"), _ambient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "lit"), 1f, ShaderUniformDataType.Float);
            draw();
            Rlgl.DrawRenderBatchActive();
            // Only the two matrices go back to values read beforehand; cull face and depth test
            // are set to fixed values, whatever they were before the call.
            Rlgl.SetCullFace(1);
            Rlgl.DisableDepthTest();
            Rlgl.SetMatrixProjection(savedProj);
            Rlgl.SetMatrixModelView(savedView);
            Raylib.EndTextureMode();
            Present(target);
        }

        public void Dispose()
        {
            foreach (var m in _meshes) Raylib.UnloadMesh(m);
            // Frees only the map array that LoadMaterialDefault allocated. UnloadMaterial would
            // also unload the shader, which belongs to the ShaderLibrary and is disposed by Run.
            Raylib.MemFree(_material.Maps);
        }
    }

    /// <summary>What instancing saves: the same meshes drawn with one plain DrawMesh call each.</summary>
    private sealed class SingleDrawLoop : IDisposable
    {
        private readonly Raylib_cs.Material _material;
        private readonly Mesh[] _meshes;
        private readonly Shader _shader;

        public SingleDrawLoop(Engine engine, ShaderLibrary shaders)
        {
            _ = engine;
            _shader = shaders["mesh-lit"];
            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader;
            // Uploaded in the order of Kinds, so that index i here matches Instances[i] of the
            // BareLoop passed to Frame.
            _meshes = Kinds.Select(k => GpuMesh.Upload(MeshGeometry.For(k))).ToArray();
        }

        public void Frame(RenderTexture2D target, BareLoop layout) => layout.Draw(target, _shader, () =>
        {
            Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "twoSided"), 0f, ShaderUniformDataType.Float);
            for (int i = 0; i < _meshes.Length; i++)
            {
                foreach (var packed in layout.Instances[i])
                {
                    // Undoes the packing done for instancing. This, the colour write and the
                    // transpose run for each mesh in each frame, so they count in this loop's rate
                    // along with the extra draw calls.
                    var (world, color) = RenderBatches.Unpack(packed);
                    // Maps is a pointer to native memory, so the colour can be changed in place
                    // although the material field is readonly; DrawMesh reads it when called, so
                    // it has to be set first.
                    _material.Maps[(int)MaterialMapIndex.Albedo].Color = SceneRenderer.ToColor(color);
                    Raylib.DrawMesh(_meshes[i], _material, Matrix4x4.Transpose(world));
                }
            }
        });

        public void Dispose()
        {
            foreach (var m in _meshes) Raylib.UnloadMesh(m);
            Raylib.MemFree(_material.Maps);
        }
    }

    /// <summary>
    /// Launches the program as a player does (the logo scene first) and reads the time from the process's start to
    /// its first drawn frame from its debug log.
    /// </summary>
    private static List<long> MeasureStartup(int launches)
    {
        var results = new List<long>();
        // The game's assembly is expected beside the benchmark's own.
        var program = Path.Combine(AppContext.BaseDirectory, "ricochet.dll");
        // A fresh directory keeps the player's own data out of the runs. The launches share it, so
        // a later one sees whatever an earlier one saved there.
        var data = Directory.CreateTempSubdirectory("ricochet-bench-").FullName;
        for (int i = 0; i < launches; i++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { program, "--frames", "2", "--log-level", "debug", "--data-dir", data }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            var marker = "First frame drawn ";
            int at = err.IndexOf(marker, StringComparison.Ordinal);
            // A launch that never logged the marker is left out rather than counted as zero, so
            // the list can be shorter than the number of launches.
            if (at < 0) continue;
            var rest = err[(at + marker.Length)..];
            // Takes the digits up to the next space: "First frame drawn 412 ms" gives 412. The log
            // line must keep a space after the number.
            if (long.TryParse(rest[..rest.IndexOf(' ')], out long ms)) results.Add(ms);
        }
        Directory.Delete(data, recursive: true);
        return results;
    }

    private static int IntArg(string[] args, string name, int fallback)
    {
        // The value is the argument right after the name. A name that is absent, comes last or is
        // followed by something other than an integer gives the fallback, without a message:
        // "--frames abc" runs 200 frames.
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
    }
}
