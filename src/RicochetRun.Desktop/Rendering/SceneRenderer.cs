/*
 * Draws the 3D world in two stages: Collect walks the engine's objects, picks the camera and light
 * and fills per-frame lists, then Draw turns those lists into raylib calls. Opaque batches and
 * meshes go first with depth writes on; blobs, see-through surfaces and particles follow with
 * depth writes off. The lists are reused: Collect empties them at the start of a frame, and until
 * then the Last members still read them. Fixed meshes are uploaded once in the constructor, while
 * procedural ones are cached by reference and version and freed by DropStale when a frame did not
 * draw them.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RicochetRun.Platform;
using RicochetRun.Platform.Particles;
using RicochetRun.Platform.Rendering;
using Camera = RicochetRun.Platform.Rendering.Camera;
using Material = Raylib_cs.Material;

namespace RicochetRun.Desktop.Rendering;

/// <summary>
/// The 3D pass: every active renderer of the loaded scenes, seen from the main camera, lit by the first
/// light, with blob shadows and particles. Repeated primitives are drawn as one instanced call per mesh.
/// Every method must run on the thread that opened the window.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int FaceCullFront = 0;
    private const int FaceCullBack = 1;
    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f));
    /// <summary>
    /// The values double as indices into _meshes, so the enum has to run from zero without gaps.
    /// </summary>
    private static readonly PrimitiveMesh[] Primitives = Enum.GetValues<PrimitiveMesh>();

    /// <summary>
    /// Taken at construction, so the renderer has to be built on the window's thread for the
    /// assertion in Draw to mean anything.
    /// </summary>
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly Shader _litShader;
    private readonly Shader _meshShader;
    private readonly Mesh[] _meshes;
    private readonly Mesh _blobQuad;
    private readonly Mesh _particleMesh;
    private readonly Material _instancedMaterial;
    private readonly Material _blobMaterial;
    private readonly Material _meshMaterial;
    private readonly RenderBatches _batches = new();
    private readonly BlobShadows _shadows = new();
    private readonly List<SkinnedMeshRenderer> _procedural = [];
    private readonly List<IParticleSource> _particleSources = [];
    /// <summary>
    /// Keyed by reference, so renderers sharing one ProceduralMesh share one upload. The version is
    /// the one the upload was made from; a different version on the data means the upload is out of
    /// date.
    /// </summary>
    private readonly Dictionary<ProceduralMesh, (Mesh Mesh, int Version)> _uploaded = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Filled by both DrawProcedural passes of a frame and then read by DropStale.
    /// </summary>
    private readonly HashSet<ProceduralMesh> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly List<ProceduralMesh> _stale = [];
    /// <summary>
    /// Doubles when full and keeps its size between frames; only the first _particleCount entries
    /// belong to the current frame.
    /// </summary>
    private Matrix4x4[] _particles = new Matrix4x4[256];
    private int _particleCount;
    /// <summary>
    /// Uniform locations belong to one shader program, so the same names are looked up separately
    /// for the instanced shader and for the mesh shader.
    /// </summary>
    private readonly int _litLoc, _twoSidedLoc, _lightDirLoc, _lightColorLoc, _ambientLoc;
    private readonly int _meshLitLoc, _meshTwoSidedLoc, _meshLightDirLoc, _meshLightColorLoc, _meshAmbientLoc;

    public SceneRenderer(ShaderLibrary shaders)
    {
        _litShader = shaders["instanced-lit"];
        _meshShader = shaders["mesh-lit"];
        _meshes = new Mesh[Primitives.Length];
        foreach (var p in Primitives) _meshes[(int)p] = GpuMesh.Upload(MeshGeometry.For(p));
        _blobQuad = GpuMesh.Upload(MeshGeometry.Plane(1f));
        // A coarse sphere, since it is repeated for every particle: 7 rows of 9 vertices make 63,
        // against 315 for the 20 by 14 sphere primitive.
        _particleMesh = GpuMesh.Upload(MeshGeometry.Capsule(0.5f, 0f, 8, 6));

        _instancedMaterial = MakeMaterial(shaders["instanced-lit"]);
        _blobMaterial = MakeMaterial(shaders["instanced-blob"]);
        _meshMaterial = MakeMaterial(shaders["mesh-lit"]);

        var lit = shaders["instanced-lit"];
        _litLoc = Raylib.GetShaderLocation(lit, "lit");
        _twoSidedLoc = Raylib.GetShaderLocation(lit, "twoSided");
        _lightDirLoc = Raylib.GetShaderLocation(lit, "lightDir");
        _lightColorLoc = Raylib.GetShaderLocation(lit, "lightColor");
        _ambientLoc = Raylib.GetShaderLocation(lit, "ambient");
        var mesh = shaders["mesh-lit"];
        _meshLitLoc = Raylib.GetShaderLocation(mesh, "lit");
        _meshTwoSidedLoc = Raylib.GetShaderLocation(mesh, "twoSided");
        _meshLightDirLoc = Raylib.GetShaderLocation(mesh, "lightDir");
        _meshLightColorLoc = Raylib.GetShaderLocation(mesh, "lightColor");
        _meshAmbientLoc = Raylib.GetShaderLocation(mesh, "ambient");
    }

    /// <summary>Instances drawn in the last frame (renderers, blobs and particles).</summary>
    public int LastInstanceCount { get; private set; }

    /// <summary>Instanced and plain draw calls issued in the last frame.</summary>
    public int LastDrawCalls { get; private set; }

    // What the last frame drew, so that the render benchmark's bare loop can issue the very same calls.
    internal RenderBatches LastBatches => _batches;
    /// <summary>
    /// Like LastBatches, these are views of the live buffers and not copies, so they hold only
    /// until the next Draw.
    /// </summary>
    internal ReadOnlySpan<Matrix4x4> LastBlobs => _shadows.Blobs;
    internal ReadOnlySpan<Matrix4x4> LastParticles => _particles.AsSpan(0, _particleCount);
    internal IReadOnlyList<SkinnedMeshRenderer> LastProcedural => _procedural;

    /// <summary>
    /// The default material brings its own allocated maps array, which this class must free; the
    /// shader is only borrowed from the library.
    /// </summary>
    private static Material MakeMaterial(Shader shader)
    {
        var m = Raylib.LoadMaterialDefault();
        m.Shader = shader;
        return m;
    }

    /// <summary>Draws the scene into the current target (the render texture) at <paramref name="width"/>×<paramref name="height"/>.</summary>
    public void Draw(Engine engine, int width, int height)
    {
        Debug.Assert(Environment.CurrentManagedThreadId == _thread, "raylib calls from another thread silently do nothing");
        Collect(engine, out var camera, out var light);
        var background = camera is null ? new Rgba(0.1f, 0.1f, 0.12f) : camera.Background;
        Raylib.ClearBackground(ToColor(background));
        if (camera is null)
        {
            // Leaving here skips DropStale as well, so uploaded procedural meshes survive frames
            // without a camera.
            LastInstanceCount = 0;
            LastDrawCalls = 0;
            return;
        }

        var t = camera.Transform;
        var view = ViewMath.View(t.Position, t.Rotation);
        // The cast keeps the aspect ratio fractional: 1280 by 720 gives 1.78, where integer
        // division would give 1.
        var proj = ViewMath.Perspective(camera.FieldOfView, width / (float)height, camera.NearClip, camera.FarClip);

        // rlgl draws its queued vertices with the matrices in force when they are flushed, so
        // anything pending has to go out before the matrices are replaced.
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        // System.Numerics matrices are laid out for row vectors and raylib's for column vectors,
        // hence the transpose here and for each world matrix.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(FaceCullFront); // the view's mirror turns on-screen winding around (see ViewMath)

        // Has to come before the draws: uniforms keep their value in the shader until set again,
        // and every pass below relies on these.
        SetLight(light);
        int calls = 0;
        calls += DrawBatches(BatchKind.Lit, lit: 1f);
        calls += DrawBatches(BatchKind.Unlit, lit: 0f);
        calls += DrawProcedural(translucent: false);

        // From here on surfaces are still tested against the opaque world's depth but leave none
        // of their own, so one see-through surface cannot cut out another drawn after it.
        Rlgl.DisableDepthMask();
        _shadows.Build();
        var blobs = _shadows.Blobs;
        if (blobs.Length > 0)
        {
            // A blob is a flat quad, so culling is off to let it show whichever way it faces on
            // the screen.
            Rlgl.DisableBackfaceCulling();
            fixed (Matrix4x4* p = blobs) Raylib.DrawMeshInstanced(_blobQuad, _blobMaterial, p, blobs.Length);
            calls++;
            Rlgl.EnableBackfaceCulling();
        }
        calls += DrawBatches(BatchKind.Translucent, lit: 1f);
        calls += DrawProcedural(translucent: true);
        // Only now have both procedural passes added to _seen; any earlier, meshes used only by
        // see-through renderers would be freed and uploaded again each frame.
        DropStale();
        if (_particleCount > 0)
        {
            // Particles share the instanced shader with the batches, and the translucent pass just
            // left its light switched on.
            SetFloat(_litShader, _litLoc, 0f);
            fixed (Matrix4x4* p = _particles) Raylib.DrawMeshInstanced(_particleMesh, _instancedMaterial, p, _particleCount);
            calls++;
        }

        // Flushes under the scene's matrices, then puts back the state and matrices that 2D
        // drawing after this pass expects.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(FaceCullBack);
        Rlgl.DisableDepthTest();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);

        LastInstanceCount = _batches.TotalInstances + blobs.Length + _particleCount + _procedural.Count;
        LastDrawCalls = calls;
    }

    /// <summary>
    /// Makes a single pass in object order, in which the first match wins. Destroyed and inactive
    /// objects are skipped, as are disabled components.
    /// </summary>
    private void Collect(Engine engine, out Camera? camera, out Light? light)
    {
        camera = null;
        Camera? firstCamera = null;
        light = null;
        _batches.Clear();
        _shadows.Clear();
        _procedural.Clear();
        _particleSources.Clear();
        _particleCount = 0;
        var objects = engine.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            var comps = o.Components;
            for (int c = 0; c < comps.Count; c++)
            {
                switch (comps[c])
                {
                    case SkinnedMeshRenderer s when s.IsActiveAndEnabled:
                        // Only listed here: DrawProcedural sorts these into opaque and see-through
                        // later, and they add nothing to the blob shadows.
                        _procedural.Add(s);
                        break;
                    case MeshRenderer r when r.IsActiveAndEnabled:
                    {
                        var world = r.Transform.LocalToWorld;
                        var material = r.SharedMaterial;
                        _batches.Add(r.Mesh, RenderBatches.KindOf(material), world, material.Color);
                        // The walk up the tree for the shadow group is made only for renderers
                        // that cast a shadow.
                        _shadows.Add(r.Mesh, world, r.CastShadows, r.CastShadows ? ShadowGroup(r.Transform) : null);
                        break;
                    }
                    case Camera cam when cam.IsActiveAndEnabled:
                        // A tagged camera beats an untagged one found earlier: with an untagged A
                        // before a tagged B, firstCamera is A but B is used.
                        if (camera is null && cam.SceneObject.Tag == Camera.MainCameraTag) camera = cam;
                        firstCamera ??= cam;
                        break;
                    case Light l when l.IsActiveAndEnabled:
                        light ??= l;
                        break;
                }
                // Kept out of the switch so that a component can be both a renderer and a particle
                // source. A source that is not a Behaviour has no enabled state to check and
                // always counts.
                if (comps[c] is IParticleSource source && (comps[c] is not Platform.Objects.Behaviour b || b.IsActiveAndEnabled))
                    AddParticles(source);
            }
        }
        // With no tagged camera the first active one is used; camera stays null only when there is
        // none at all.
        camera ??= firstCamera;
    }

    /// <summary>The character a renderer belongs to (the nearest object up the tree with an animator), if any.</summary>
    private static Platform.Animation.Animator? ShadowGroup(Platform.Objects.Transform t)
    {
        // Starts at the renderer's own object, so an animator there wins over one on a parent.
        for (var at = t; at is not null; at = at.Parent)
        {
            if (at.SceneObject.GetComponent<Platform.Animation.Animator>() is { } animator) return animator;
        }
        return null;
    }

    private void AddParticles(IParticleSource source)
    {
        int n = source.LiveParticleCount;
        for (int i = 0; i < n; i++)
        {
            source.GetParticle(i, out var position, out float size, out var color);
            if (_particleCount == _particles.Length) Array.Resize(ref _particles, _particles.Length * 2);
            // Scale comes first so that it does not move the particle. The mesh is a sphere of
            // diameter 1, so size 0.2 at x = 3 gives a sphere 0.2 across centred on 3; the other
            // order would centre it on 0.6.
            _particles[_particleCount++] = RenderBatches.Pack(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(position), color);
        }
    }

    /// <summary>
    /// Without a light in the scene, fixed values stand in for direction, colour and ambient, so
    /// lit surfaces still show.
    /// </summary>
    private void SetLight(Light? light)
    {
        var dir = light is null ? DefaultLightDirection : Vector3.Normalize(light.Direction);
        // Intensity scales the direct light alone; the ambient colour is passed on as it is.
        var color = light is null ? Vector3.One : new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        var ambient = light is null ? new Vector3(0.45f, 0.48f, 0.55f) : new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B);
        SetLightUniforms(_litShader, _lightDirLoc, _lightColorLoc, _ambientLoc, dir, color, ambient);
        SetLightUniforms(_meshShader, _meshLightDirLoc, _meshLightColorLoc, _meshAmbientLoc, dir, color, ambient);
        SetFloat(_litShader, _twoSidedLoc, 0f);
        // Procedural meshes are drawn with culling off, so their shader is told to expect back
        // faces; the instanced shader is not.
        SetFloat(_meshShader, _meshTwoSidedLoc, 1f);
        SetFloat(_meshShader, _meshLitLoc, 1f);
    }

    private static void SetLightUniforms(Shader shader, int dirLoc, int colorLoc, int ambientLoc, Vector3 dir, Vector3 color, Vector3 ambient)
    {
        Raylib.SetShaderValue(shader, dirLoc, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, colorLoc, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, ambientLoc, ambient, ShaderUniformDataType.Vec3);
    }

    private static void SetFloat(Shader shader, int loc, float value) =>
        Raylib.SetShaderValue(shader, loc, value, ShaderUniformDataType.Float);

    /// <summary>
    /// Issues at most one call for each primitive and returns how many it made, which Draw adds up
    /// for LastDrawCalls.
    /// </summary>
    private int DrawBatches(BatchKind kind, float lit)
    {
        SetFloat(_litShader, _litLoc, lit);
        int calls = 0;
        foreach (var p in Primitives)
        {
            var span = _batches.MutableInstances(p, kind);
            if (span.Length == 0) continue;
            // A plane is one-sided in the data but should show from below too.
            if (p == PrimitiveMesh.Plane) Rlgl.DisableBackfaceCulling();
            fixed (Matrix4x4* ptr = span) Raylib.DrawMeshInstanced(_meshes[(int)p], _instancedMaterial, ptr, span.Length);
            // Culling goes back on at once, or the primitives after the plane would be drawn with
            // their back faces.
            if (p == PrimitiveMesh.Plane) Rlgl.EnableBackfaceCulling();
            calls++;
        }
        return calls;
    }

    /// <summary>Procedural meshes, two-sided; see-through ones are drawn after the opaque world without writing depth.</summary>
    private int DrawProcedural(bool translucent)
    {
        // Must come before the early return: when the last procedural renderer disappears, _seen
        // has to be empty for DropStale to free its mesh.
        if (!translucent) _seen.Clear();
        if (_procedural.Count == 0) return 0;
        Rlgl.DisableBackfaceCulling();
        int calls = 0;
        foreach (var r in _procedural)
        {
            var data = r.SharedMesh;
            // Uses the same alpha limit as RenderBatches.KindOf, so a renderer is drawn in exactly
            // one of the two passes. An empty mesh is not marked as seen, so an upload left from
            // when it had vertices is dropped.
            if (data.Vertices.Length == 0 || (r.SharedMaterial.Color.A < 0.999f) != translucent) continue;
            _seen.Add(data);
            if (!_uploaded.TryGetValue(data, out var entry) || entry.Version != data.Version)
            {
                // For a mesh not uploaded before, entry is the default value with a VaoId of 0,
                // and there is nothing to free. After a version change it holds the old upload.
                if (entry.Mesh.VaoId != 0) Raylib.UnloadMesh(entry.Mesh);
                entry = (UploadProcedural(data), data.Version);
                _uploaded[data] = entry;
            }
            // Maps points to memory that all procedural draws share, so the colour is written anew
            // right before each one.
            _meshMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToColor(r.SharedMaterial.Color);
            Raylib.DrawMesh(entry.Mesh, _meshMaterial, Matrix4x4.Transpose(r.Transform.LocalToWorld));
            calls++;
        }
        Rlgl.EnableBackfaceCulling();
        return calls;
    }

    /// <summary>Frees the uploads of procedural meshes that nothing drew this frame.</summary>
    private void DropStale()
    {
        // Keys are gathered first and removed afterwards, so the dictionary is not changed while
        // it is being enumerated. A mesh hidden for one frame is freed and uploaded again when it
        // returns.
        _stale.Clear();
        foreach (var key in _uploaded.Keys)
        {
            if (!_seen.Contains(key)) _stale.Add(key);
        }
        foreach (var key in _stale)
        {
            Raylib.UnloadMesh(_uploaded[key].Mesh);
            _uploaded.Remove(key);
        }
    }

    private static Mesh UploadProcedural(ProceduralMesh data)
    {
        var idx = data.Indices;
        // With at most 65,535 vertices the highest index is 65,534, so the casts to ushort below
        // lose nothing.
        if (data.Vertices.Length <= ushort.MaxValue)
        {
            var small = new ushort[idx.Length];
            for (int i = 0; i < idx.Length; i++) small[i] = (ushort)idx[i];
            return GpuMesh.Upload(data.Vertices, data.Normals, small);
        }
        // Too many vertices for 16-bit indices: unroll into plain triangles.
        var pos = new Vector3[idx.Length];
        var nrm = new Vector3[idx.Length];
        for (int i = 0; i < idx.Length; i++)
        {
            pos[i] = data.Vertices[idx[i]];
            nrm[i] = data.Normals[idx[i]];
        }
        // Empty indices make GpuMesh take the vertices three at a time: 300,000 indices become
        // 300,000 vertices and 100,000 triangles, with shared vertices repeated.
        return GpuMesh.Upload(pos, nrm, []);
    }

    /// <summary>
    /// Channels outside 0 to 1 are clamped rather than wrapped by the byte cast: 1.2 gives 306 and
    /// ends as 255.
    /// </summary>
    public static Color ToColor(Rgba c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.A * 255f), 0, 255));

    /// <summary>
    /// Call once, while the window is still open, since unloading meshes needs its graphics
    /// context.
    /// </summary>
    public void Dispose()
    {
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
        Raylib.UnloadMesh(_blobQuad);
        Raylib.UnloadMesh(_particleMesh);
        foreach (var (mesh, _) in _uploaded.Values) Raylib.UnloadMesh(mesh);
        _uploaded.Clear();
        // The materials' maps are ours; the shaders belong to the library, so only the maps are freed.
        Raylib.MemFree(_instancedMaterial.Maps);
        Raylib.MemFree(_blobMaterial.Maps);
        Raylib.MemFree(_meshMaterial.Maps);
    }
}
