/*
 * Compares the speed of the full game frame with that of raw raylib drawing on one level, inside a
 * real window. Run builds the engine, plays it without a window until the level is under way, then
 * opens the window and alternates rounds: TimeOurs runs and times real frames and has
 * BareLevelLoop.Capture copy each one, and TimeBare has BareLevelLoop.Frame draw those copies.
 * Both sides share one render texture and one ShaderLibrary. Captures are indexed from 0 in each
 * round and overwritten by the next, so a bare round must follow a real round of at least as many
 * frames.
 */
using System.Globalization;
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RicochetRun.Desktop.Rendering;
using RicochetRun.Platform;
using RicochetRun.Platform.Rendering;
using RicochetRun.Platform.Input;
using Camera = RicochetRun.Platform.Rendering.Camera;

namespace RicochetRun.Bench.Levels;

/// <summary>
/// <c>render --level N</c>: frames per second of a shipped level played by the autoplay bot in the window, as the
/// window host runs it (the game's frame, the scene drawn into the 540×960 picture, the picture shown, the UI
/// over it), against a bare raylib loop that issues the same draw calls with the same shaders, uniforms and
/// instance matrices. Our renderer's draws are copied after each of its frames (outside the timing), and the bare
/// round that follows replays those same frames in order, so both draw the same stretch of the level while it
/// changes; the two take turns so that drift in a shared machine hits both.
/// </summary>
public static unsafe class LevelRenderBench
{
    /// <summary>
    /// The window, the off-screen picture and the captured projection's aspect ratio all use this
    /// size, so the picture lands on the window one to one and both sides fill equally many pixels.
    /// </summary>
    private const int Width = 540;
    private const int Height = 960;
    private const int WarmupFrames = 30;

    /// <summary>
    /// Returns 1 for a level number out of range, before an engine or a window exists, and 0 once
    /// the figures are printed; a level that doesn't start, or shaders that don't compile, throw
    /// instead.
    /// </summary>
    public static int Run(string[] args)
    {
        int level = LevelBench.IntArg(args, "--level", 0);
        int frames = LevelBench.IntArg(args, "--frames", 200);
        int rounds = LevelBench.IntArg(args, "--rounds", 5);
        int intoLevel = LevelBench.IntArg(args, "--after-frames", 120);
        var files = LevelRig.ShippedLevels();
        if (level < 1 || level > files.Count)
        {
            Console.Error.WriteLine($"--level takes a shipped level, 1 to {files.Count}.");
            return 1;
        }
        // Levels are numbered from 1 and the list from 0, so level 3 reads files[2].
        var engine = LevelRig.Create(files[level - 1], out var data);
        var bot = new AutoplayBot();
        engine.Start();
        // Into the level headless: the logo and loading scenes, then a moment of play so the shooters are awake.
        int inLevel = 0;
        // Only frames spent in the level count towards intoLevel, while the loop itself gives up
        // after 3600 frames of any kind. With 120 wanted and 200 frames of logo and loading, it
        // stops after 320.
        for (int i = 0; i < 60 * 60 && inLevel < intoLevel; i++)
        {
            engine.RunFrame(LevelPlay.FrameTime, bot.NextFrame(engine));
            if (engine.ActiveScene.BuildIndex == LevelRig.LevelIndex) inLevel++;
        }
        // An --after-frames above 3600 can't be reached within the cap, so it ends here as well.
        if (inLevel < intoLevel) throw new InvalidOperationException("The level did not start.");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "level render bench");
        // Compiling shaders and creating textures or meshes needs the graphics context that
        // InitWindow opens, so everything from here on must stay below it.
        using var shaders = new ShaderLibrary();
        if (shaders.LoadAll().Count > 0) throw new InvalidOperationException("Shaders failed to compile.");
        var target = Raylib.LoadRenderTexture(Width, Height);
        var box = new Letterbox(Width, Height);
        var renderer = new SceneRenderer(shaders);
        var ui = new UiRenderer();
        var bare = new BareLevelLoop(shaders);

        bool drawUi = !args.Contains("--no-ui");
        // Where our frame's time goes: the game (both halves of the engine's frame), the scene pass, the UI,
        // and the end of the drawing, where the window waits for the software rasteriser.
        long gameTicks = 0, sceneTicks = 0, uiTicks = 0, presentTicks = 0, ourFrames = 0, framesTicks = 0;
        // Runs one full frame and adds its parts to the shared tick sums. The timestamps touch
        // each other, so game, scene, UI and present ticks add up exactly to framesTicks.
        void OurFrame()
        {
            // The bot stands in for the player's hand, which costs the game nothing: its choosing is not timed.
            var input = bot.NextFrame(engine);
            long t0 = Stopwatch.GetTimestamp();
            engine.BeginFrame(LevelPlay.FrameTime, input);
            long t1 = Stopwatch.GetTimestamp();
            Raylib.BeginTextureMode(target);
            renderer.Draw(engine, Width, Height);
            Raylib.EndTextureMode();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            // OpenGL keeps a render texture's rows bottom up; the negative source height flips the
            // picture upright. Copying it to the window counts towards the scene pass, since t2 is
            // taken afterwards.
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, Width, Height), Vector2.Zero, 0f, Color.White);
            long t2 = Stopwatch.GetTimestamp();
            if (drawUi) ui.Draw(engine, box);
            long t3 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            long t4 = Stopwatch.GetTimestamp();
            engine.EndFrame();
            long t5 = Stopwatch.GetTimestamp();
            // The engine's frame is split around the drawing, so its cost is two stretches: with
            // t0 = 0, t1 = 3, t4 = 10 and t5 = 11 the game took 3 + 1 = 4 ticks.
            gameTicks += t1 - t0 + (t5 - t4);
            sceneTicks += t2 - t1;
            uiTicks += t3 - t2;
            presentTicks += t4 - t3;
            framesTicks += t5 - t0;
            ourFrames++;
        }

        // Index r holds the same round in both arrays, which is what lets the ratios be taken pair
        // by pair further down.
        double[] ours = new double[rounds], plain = new double[rounds];
        var drawn = new List<string>();
        int framesOutside = 0;
        // Returns frames per second from the growth of framesTicks alone, which leaves out the
        // bot's choice and the capture. 200 frames whose ticks add up to 2 s give 100 fps.
        double TimeOurs(int count)
        {
            long ticks = 0;
            for (int i = 0; i < count; i++)
            {
                long before = framesTicks;
                OurFrame();
                ticks += framesTicks - before;
                bare.Capture(i, engine, renderer);
                if (engine.ActiveScene.BuildIndex != LevelRig.LevelIndex) framesOutside++;
            }
            return count / (ticks / (double)Stopwatch.Frequency);
        }
        // Times the whole loop with one stopwatch, as nothing but replay happens in it. Captures 0
        // to count - 1 must already exist, or Frame's lookup throws.
        double TimeBare(int count)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < count; i++) bare.Frame(i, target);
            return count / sw.Elapsed.TotalSeconds;
        }

        // The two warm-up rates are dropped. Ours has to go first even here, because the bare loop
        // can only draw what has been captured.
        TimeOurs(WarmupFrames);
        TimeBare(WarmupFrames);
        for (int r = 0; r < rounds; r++)
        {
            ours[r] = TimeOurs(frames);
            // Read straight after our round, so the counts describe that round's last frame.
            drawn.Add($"{renderer.LastInstanceCount}/{renderer.LastDrawCalls}");
            plain[r] = TimeBare(frames);
        }
        // GPU objects have to be released while the window's context still exists, so all of these
        // come before CloseWindow. The shaders go after the loop and the renderer that draw with
        // them.
        bare.Dispose();
        ui.Dispose();
        renderer.Dispose();
        Raylib.UnloadRenderTexture(target);
        shaders.Dispose();
        Raylib.CloseWindow();
        LevelRig.Dispose(engine, data);

        double oursMedian = Median(ours), bareMedian = Median(plain);
        // Each round of ours is paired with the bare replay of the same frames; the scene thins out as the
        // level goes on, so rounds differ from each other far more than the two halves of a pair do.
        var ratios = ours.Select((o, i) => o / plain[i]).ToArray();
        // The median of the ratios, not the ratio of the medians: ours 90, 50, 40 against bare
        // 100, 50, 50 gives 0.9, 1.0, 0.8 and so 0.9, where the medians alone would give 50 / 50 =
        // 1.
        double ratio = Median(ratios);
        Console.WriteLine($"Level render benchmark: level {level} ({Path.GetFileNameWithoutExtension(files[level - 1])}) played by the bot from frame {intoLevel} of the level, {Width}x{Height}, {rounds} rounds of {frames} frames");
        Console.WriteLine($"  instances/draw calls at the end of each round: {string.Join(", ", drawn)}; frames outside the level: {framesOutside}");
        // Divides by all frames OurFrame has run, warm-up included, because the tick sums cover
        // those too.
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / ourFrames;
        Console.WriteLine($"  our frame, mean ms: game {Ms(gameTicks):F2}, scene pass {Ms(sceneTicks):F2}, UI {Ms(uiTicks):F2}, end of drawing {Ms(presentTicks):F2}");
        Console.WriteLine($"  ours (game frame + scene{(drawUi ? " + UI" : "")}): median {oursMedian:F1} fps (rounds {string.Join(", ", ours.Select(f => f.ToString("F1", CultureInfo.InvariantCulture)))})");
        Console.WriteLine($"  bare (the same frames' draws):  median {bareMedian:F1} fps (rounds {string.Join(", ", plain.Select(f => f.ToString("F1", CultureInfo.InvariantCulture)))})");
        // Missing the goal changes only the printed words; the exit code stays 0.
        Console.WriteLine($"  our whole frame against bare drawing of the same frames, median of the paired rounds = {ratio:F3} (rounds {string.Join(", ", ratios.Select(f => f.ToString("F3", CultureInfo.InvariantCulture)))}; goal >= 0.9: {(ratio >= 0.9 ? "met" : "not met")})");
        return 0;
    }

    /// <summary>
    /// Takes the middle value after sorting. An even count gives the upper of the two middle ones,
    /// not their average: of 4 values, index 2. An empty array throws, so at least one round is
    /// needed.
    /// </summary>
    private static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    /// <summary>What one frame of our renderer drew, in buffers that are reused from round to round.</summary>
    private sealed class FrameCapture
    {
        /// <summary>
        /// One buffer per pair of mesh and batch kind, found with Slot. A buffer is usually longer
        /// than its content; only the first Counts[slot] matrices belong to the frame, and the rest
        /// may be left from earlier rounds.
        /// </summary>
        public readonly Matrix4x4[][] Instances;
        public readonly int[] Counts;
        public Matrix4x4[] Blobs = new Matrix4x4[64];
        public int BlobCount;
        public Matrix4x4[] Particles = new Matrix4x4[64];
        public int ParticleCount;
        /// <summary>
        /// World and the camera matrices below are stored already transposed, ready to hand to
        /// raylib, so the replay spends no time on converting them.
        /// </summary>
        public readonly List<(Mesh Mesh, Matrix4x4 World, Color Color, bool Translucent)> Procedural = [];
        public Matrix4x4 View, Proj;
        public Vector3 LightDir, LightColor, Ambient;
        public Color Background;

        public FrameCapture(int slots)
        {
            Instances = new Matrix4x4[slots][];
            for (int i = 0; i < slots; i++) Instances[i] = new Matrix4x4[16];
            Counts = new int[slots];
        }

        /// <summary>
        /// Grows the buffer to twice the need when it is too short and never shrinks it: 20
        /// matrices into a buffer of 16 make one of 40. The old content needn't be kept, as the
        /// copy overwrites it.
        /// </summary>
        public static void Copy(ReadOnlySpan<Matrix4x4> from, ref Matrix4x4[] into, out int count)
        {
            if (into.Length < from.Length) into = new Matrix4x4[from.Length * 2];
            from.CopyTo(into);
            count = from.Length;
        }
    }

    /// <summary>
    /// The draw calls of <see cref="SceneRenderer.Draw"/> written straight against raylib, replaying the
    /// instances, blobs, particles, procedural meshes, camera and light that our renderer drew, frame by frame.
    /// </summary>
    private sealed class BareLevelLoop : IDisposable
    {
        /// <summary>
        /// The enum values serve directly as indexes, into _meshes and in Slot, so the values of
        /// both enums must run from 0 without gaps.
        /// </summary>
        private static readonly PrimitiveMesh[] Primitives = Enum.GetValues<PrimitiveMesh>();
        private static readonly BatchKind[] Kinds = Enum.GetValues<BatchKind>();

        private readonly Shader _lit, _blob, _meshShader;
        private readonly Raylib_cs.Material _instanced, _blobMaterial, _meshMaterial;
        private readonly Mesh[] _meshes;
        private readonly Mesh _blobQuad, _particleMesh;
        private readonly List<FrameCapture> _frames = [];
        // Each version of a procedural mesh is uploaded once, when a capture first meets it.
        private readonly Dictionary<(ProceduralMesh Mesh, int Version), Mesh> _uploaded = [];
        /// <summary>
        /// Uniform locations belong to one shader program, so the instanced and the procedural
        /// shader each need their own set. They are looked up once to keep name lookups out of the
        /// timed frames.
        /// </summary>
        private readonly int _litLoc, _twoSidedLoc, _lightDirLoc, _lightColorLoc, _ambientLoc;
        private readonly int _meshLitLoc, _meshTwoSidedLoc, _meshLightDirLoc, _meshLightColorLoc, _meshAmbientLoc;

        public BareLevelLoop(ShaderLibrary shaders)
        {
            _lit = shaders["instanced-lit"];
            _blob = shaders["instanced-blob"];
            _meshShader = shaders["mesh-lit"];
            _instanced = Material(_lit);
            _blobMaterial = Material(_blob);
            _meshMaterial = Material(_meshShader);
            _meshes = [.. Primitives.Select(p => GpuMesh.Upload(MeshGeometry.For(p)))];
            _blobQuad = GpuMesh.Upload(MeshGeometry.Plane(1f));
            _particleMesh = GpuMesh.Upload(MeshGeometry.Capsule(0.5f, 0f, 8, 6));
            _litLoc = Raylib.GetShaderLocation(_lit, "lit");
            _twoSidedLoc = Raylib.GetShaderLocation(_lit, "twoSided");
            _lightDirLoc = Raylib.GetShaderLocation(_lit, "lightDir");
            _lightColorLoc = Raylib.GetShaderLocation(_lit, "lightColor");
            _ambientLoc = Raylib.GetShaderLocation(_lit, "ambient");
            _meshLitLoc = Raylib.GetShaderLocation(_meshShader, "lit");
            _meshTwoSidedLoc = Raylib.GetShaderLocation(_meshShader, "twoSided");
            _meshLightDirLoc = Raylib.GetShaderLocation(_meshShader, "lightDir");
            _meshLightColorLoc = Raylib.GetShaderLocation(_meshShader, "lightColor");
            _meshAmbientLoc = Raylib.GetShaderLocation(_meshShader, "ambient");
        }

        /// <summary>
        /// Each call gets its own native map array from raylib, which Dispose frees; the shader put
        /// into it stays the property of the ShaderLibrary.
        /// </summary>
        private static Raylib_cs.Material Material(Shader shader)
        {
            var m = Raylib.LoadMaterialDefault();
            m.Shader = shader;
            return m;
        }

        /// <summary>Copies what <paramref name="renderer"/> drew in its last frame as frame <paramref name="index"/> of the next replay.</summary>
        public void Capture(int index, Engine engine, SceneRenderer renderer)
        {
            while (_frames.Count <= index) _frames.Add(new FrameCapture(Primitives.Length * Kinds.Length));
            var f = _frames[index];
            var batches = renderer.LastBatches;
            foreach (var p in Primitives)
            {
                foreach (var k in Kinds) FrameCapture.Copy(batches.Instances(p, k), ref f.Instances[Slot(p, k)], out f.Counts[Slot(p, k)]);
            }
            FrameCapture.Copy(renderer.LastBlobs, ref f.Blobs, out f.BlobCount);
            FrameCapture.Copy(renderer.LastParticles, ref f.Particles, out f.ParticleCount);
            f.Procedural.Clear();
            foreach (var r in renderer.LastProcedural)
            {
                var data = r.SharedMesh;
                if (data.Vertices.Length == 0) continue;
                // A mesh whose version has changed gets a new upload, and the older one is kept
                // until Dispose because other captured frames may still draw it.
                if (!_uploaded.TryGetValue((data, data.Version), out var mesh))
                {
                    // raylib meshes take 16-bit indices, so a procedural mesh can't refer to a
                    // vertex beyond 65535.
                    mesh = GpuMesh.Upload(data.Vertices, data.Normals, [.. data.Indices.Select(i => (ushort)i)]);
                    _uploaded[(data, data.Version)] = mesh;
                }
                // Alpha decides the pass: 0.5 is drawn with the translucent meshes, while 0.9995
                // still counts as opaque.
                f.Procedural.Add((mesh, Matrix4x4.Transpose(r.Transform.LocalToWorld), SceneRenderer.ToColor(r.SharedMaterial.Color), r.SharedMaterial.Color.A < 0.999f));
            }

            // Frames outside the level are captured too, so each scene that is active during a
            // round needs a main camera and a light, or the run stops here.
            var camera = Camera.Main(engine) ?? throw new InvalidOperationException("The level has no camera.");
            f.View = Matrix4x4.Transpose(ViewMath.View(camera.Transform.Position, camera.Transform.Rotation));
            f.Proj = Matrix4x4.Transpose(ViewMath.Perspective(camera.FieldOfView, Width / (float)Height, camera.NearClip, camera.FarClip));
            f.Background = SceneRenderer.ToColor(camera.Background);
            var light = engine.FindObjectOfType<Light>() ?? throw new InvalidOperationException("The level has no light.");
            f.LightDir = Vector3.Normalize(light.Direction);
            // Intensity is folded into the colour, so 0.5 at intensity 2 is sent as 1. The ambient
            // colour is sent unscaled.
            f.LightColor = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            f.Ambient = new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B);
        }

        public void Frame(int index, RenderTexture2D target)
        {
            var f = _frames[index];
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(f.Background);
            // raylib collects its own 2D drawing and uses the matrices current when it is flushed,
            // so pending work must go out before they are replaced.
            Rlgl.DrawRenderBatchActive();
            var savedProj = Rlgl.GetMatrixProjection();
            var savedView = Rlgl.GetMatrixModelview();
            Rlgl.SetMatrixProjection(f.Proj);
            Rlgl.SetMatrixModelView(f.View);
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            // In rlgl 0 culls front faces and 1 back faces. This is global state, so it is set
            // back to 1 after the scene.
            Rlgl.SetCullFace(0);
            SetVec3(_lit, _lightDirLoc, f.LightDir);
            SetVec3(_lit, _lightColorLoc, f.LightColor);
            SetVec3(_lit, _ambientLoc, f.Ambient);
            SetVec3(_meshShader, _meshLightDirLoc, f.LightDir);
            SetVec3(_meshShader, _meshLightColorLoc, f.LightColor);
            SetVec3(_meshShader, _meshAmbientLoc, f.Ambient);
            SetFloat(_lit, _twoSidedLoc, 0f);
            SetFloat(_meshShader, _meshTwoSidedLoc, 1f);
            SetFloat(_meshShader, _meshLitLoc, 1f);

            // Opaque things come first and write depth. The see-through passes after them still
            // test against that depth but don't write it, so they are hidden behind solid objects
            // without cutting holes in each other.
            Batches(f, BatchKind.Lit, 1f);
            Batches(f, BatchKind.Unlit, 0f);
            Procedural(f, translucent: false);
            Rlgl.DisableDepthMask();
            if (f.BlobCount > 0)
            {
                Rlgl.DisableBackfaceCulling();
                fixed (Matrix4x4* p = f.Blobs) Raylib.DrawMeshInstanced(_blobQuad, _blobMaterial, p, f.BlobCount);
                Rlgl.EnableBackfaceCulling();
            }
            Batches(f, BatchKind.Translucent, 1f);
            Procedural(f, translucent: true);
            if (f.ParticleCount > 0)
            {
                // The translucent batches left this uniform at 1, and particles are drawn with the
                // same shader but unlit.
                SetFloat(_lit, _litLoc, 0f);
                fixed (Matrix4x4* p = f.Particles) Raylib.DrawMeshInstanced(_particleMesh, _instanced, p, f.ParticleCount);
            }
            Rlgl.DrawRenderBatchActive();
            // Must be on again before the next frame: clearing the depth buffer has no effect
            // while depth writes are masked.
            Rlgl.EnableDepthMask();
            Rlgl.SetCullFace(1);
            Rlgl.DisableDepthTest();
            Rlgl.SetMatrixProjection(savedProj);
            Rlgl.SetMatrixModelView(savedView);
            Raylib.EndTextureMode();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, Width, -Height), new Rectangle(0, 0, Width, Height), Vector2.Zero, 0f, Color.White);
            Raylib.EndDrawing();
        }

        /// <summary>
        /// Draws one batch kind, one instanced call per primitive that has instances. Planes are
        /// drawn with culling off so that both sides show, and culling is restored straight away
        /// for the next primitive.
        /// </summary>
        private void Batches(FrameCapture f, BatchKind kind, float lit)
        {
            SetFloat(_lit, _litLoc, lit);
            foreach (var p in Primitives)
            {
                int slot = Slot(p, kind), count = f.Counts[slot];
                if (count == 0) continue;
                if (p == PrimitiveMesh.Plane) Rlgl.DisableBackfaceCulling();
                fixed (Matrix4x4* ptr = f.Instances[slot]) Raylib.DrawMeshInstanced(_meshes[(int)p], _instanced, ptr, count);
                if (p == PrimitiveMesh.Plane) Rlgl.EnableBackfaceCulling();
            }
        }

        /// <summary>
        /// Called once per pass over the same list, skipping the meshes of the other pass and
        /// keeping the captured order within each.
        /// </summary>
        private void Procedural(FrameCapture f, bool translucent)
        {
            if (f.Procedural.Count == 0) return;
            Rlgl.DisableBackfaceCulling();
            foreach (var (mesh, world, color, isTranslucent) in f.Procedural)
            {
                if (isTranslucent != translucent) continue;
                // All procedural meshes share this material, whose maps live in native memory, so
                // the colour must be set before each draw or the previous mesh's would be used.
                _meshMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = color;
                Raylib.DrawMesh(mesh, _meshMaterial, world);
            }
            Rlgl.EnableBackfaceCulling();
        }

        /// <summary>
        /// Lays the pairs out row by row, one row per mesh: with three kinds, mesh 2 and kind 1
        /// give 2 * 3 + 1 = 7.
        /// </summary>
        private static int Slot(PrimitiveMesh mesh, BatchKind kind) => (int)mesh * Kinds.Length + (int)kind;

        private static void SetVec3(Shader shader, int loc, Vector3 value) => Raylib.SetShaderValue(shader, loc, value, ShaderUniformDataType.Vec3);

        private static void SetFloat(Shader shader, int loc, float value) => Raylib.SetShaderValue(shader, loc, value, ShaderUniformDataType.Float);

        /// <summary>
        /// Frees only the materials' map arrays, since raylib's UnloadMaterial would also unload
        /// the shaders, which the ShaderLibrary releases. The window must still be open.
        /// </summary>
        public void Dispose()
        {
            foreach (var m in _meshes) Raylib.UnloadMesh(m);
            Raylib.UnloadMesh(_blobQuad);
            Raylib.UnloadMesh(_particleMesh);
            foreach (var mesh in _uploaded.Values) Raylib.UnloadMesh(mesh);
            Raylib.MemFree(_instanced.Maps);
            Raylib.MemFree(_blobMaterial.Maps);
            Raylib.MemFree(_meshMaterial.Maps);
        }
    }
}
