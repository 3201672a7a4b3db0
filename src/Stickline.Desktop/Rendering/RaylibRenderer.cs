using System.Numerics;
using System.Runtime.InteropServices;
using Stickline.Engine;
using Camera3D = Raylib_cs.Camera3D;
using CameraProjection = Raylib_cs.CameraProjection;
using Raylib = Raylib_cs.Raylib;
using Raymath = Raylib_cs.Raymath;
using RlColor = Raylib_cs.Color;
using Rlgl = Raylib_cs.Rlgl;
using Shader = Raylib_cs.Shader;

namespace Stickline.Desktop;

/// <summary>
/// Draws a world: the 3D scene from its main camera (meshes, ground lines, sprites), then its UI canvases.
/// Meshes are drawn instanced: every shape part of one pattern is one draw, each copy bringing its own
/// placement and colours; lines, sprites and the interface are quads from a few textures in the default batch.
/// Round shapes seen small get fewer segments. Meshes and textures are made once; once its buffers have
/// grown to the busiest frame, a frame allocates nothing.
/// </summary>
internal sealed unsafe class RaylibRenderer : IDisposable
{
    // Lines lie this far above their points so they never fight the ground they are drawn on.
    private const float LineLift = 0.02f;

    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 instanceRow0;
        in vec4 instanceRow1;
        in vec4 instanceRow2;
        in vec4 instanceNormal0;
        in vec4 instanceNormal1;
        in vec4 instanceNormal2;
        in vec4 instanceUv;
        in vec4 instanceColor;
        in vec4 instancePattern;
        uniform mat4 viewProjection;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragPattern;
        flat out float fragLit;
        void main()
        {
            vec4 p = vec4(vertexPosition, 1.0);
            vec3 world = vec3(dot(instanceRow0, p), dot(instanceRow1, p), dot(instanceRow2, p));
            fragNormal = vec3(dot(instanceNormal0.xyz, vertexNormal), dot(instanceNormal1.xyz, vertexNormal), dot(instanceNormal2.xyz, vertexNormal));
            fragTexCoord = vertexTexCoord * instanceUv.xy + instanceUv.zw;
            fragColor = instanceColor;
            fragPattern = instancePattern;
            fragLit = instanceNormal0.w;
            gl_Position = viewProjection * vec4(world, 1.0);
        }
        """;

    // The texture is a mask between the pattern colour (0) and the material colour (1), in its grey or
    // (for dashes) its alpha; light is one directional term plus ambient.
    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragPattern;
        flat in float fragLit;
        uniform sampler2D texture0;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform float ambient;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            float m = t.r * t.a;
            vec4 base = mix(fragPattern, fragColor, m);
            float diffuse = max(dot(normalize(fragNormal), -lightDir), 0.0);
            vec3 light = mix(vec3(1.0), vec3(ambient) + (1.0 - ambient) * diffuse * lightColor, fragLit);
            finalColor = vec4(base.rgb * light, base.a);
        }
        """;

    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.4f, -1f, -0.5f));
    private static readonly Material DefaultMaterial = new("Default", Color.Gray);

    /// <summary>What one copy of a shape part brings: its placement, its normals' turn, its colours and texture placement.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Instance
    {
        public Vector4 Row0, Row1, Row2;
        // w of the first: lit (1) or flat (0).
        public Vector4 Normal0, Normal1, Normal2;
        public Vector4 Uv;
        public RlColor Colour, Pattern;
    }

    private static readonly int Stride = sizeof(Instance);

    /// <summary>A shape part on the GPU: its vertex array with its corners and indices.</summary>
    private sealed class Part
    {
        public uint Vao;
        public uint[] Buffers = Array.Empty<uint>();
        public int IndexCount;
        public int Id;
    }

    /// <summary>The copies of one part in one pattern, in one pass (solid, then see-through).</summary>
    private sealed class Bucket
    {
        public Part Part = null!;
        public uint Texture;
        public bool SeeThrough;
        public Instance[] Items = new Instance[16];
        public int Count;
        public int Order;
    }

    /// <summary>One instanced draw of the frame: a part, its texture, and a run of the instance buffer.</summary>
    private readonly record struct InstancedDraw(uint Vao, int IndexCount, uint Texture, int First, int Count, bool SeeThrough);

    private readonly Dictionary<(Mesh, int), Part[]> parts = new();
    private readonly Dictionary<(int Part, uint Texture, bool SeeThrough), Bucket> buckets = new();
    private readonly List<Bucket> used = new();
    private readonly List<InstancedDraw> draws = new();
    private readonly List<SpriteRenderer> sprites = new();
    private readonly Textures textures;
    private readonly FlatBatch flat = new();
    private readonly FarFigureBatch far = new();
    private readonly List<FarFigure> figures = new();
    private readonly UiRenderer ui;
    private readonly Shader shader;
    private readonly int locViewProjection, locLightDir, locLightColor, locAmbient, locTexture;
    private readonly int[] instanceLocations;
    private Instance[] instances = new Instance[1024];
    private int instanceCount;
    private uint instanceBuffer;
    private int instanceCapacity;
    private int partIds;

    // What the last frame drew, for drawing it again.
    private RlColor lastBackground;
    private Camera3D? lastCamera;
    private Vector3 lastLightDir, lastLightColour;
    private float lastAmbient;
    private int lastWorldQuads;

    /// <param name="textureCache">Where the procedural pictures are kept between starts (<see cref="TextureCache"/>); null makes them every time.</param>
    /// <param name="log">Where a damaged or unwritable cache is said.</param>
    /// <param name="reading">The cache's reading, started before the window opened; null reads it now.</param>
    public RaylibRenderer(string? textureCache = null, Action<string>? log = null, Task<(TexturePictures? Pictures, string? Why)>? reading = null)
    {
        var say = log ?? (static _ => { });
        var pictures = TextureCache.Load(textureCache, reading ?? (textureCache is null ? null : TextureCache.StartReading(textureCache)), say);
        textures = new Textures(pictures);
        TextureCache.Keep(textureCache, pictures, say);
        ui = new UiRenderer(textures.Atlas, flat);
        shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        locViewProjection = Raylib.GetShaderLocation(shader, "viewProjection");
        locLightDir = Raylib.GetShaderLocation(shader, "lightDir");
        locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        locAmbient = Raylib.GetShaderLocation(shader, "ambient");
        locTexture = Raylib.GetShaderLocation(shader, "texture0");
        instanceLocations = new[] { "instanceRow0", "instanceRow1", "instanceRow2", "instanceNormal0", "instanceNormal1", "instanceNormal2", "instanceUv", "instanceColor", "instancePattern" }
            .Select(name => Raylib.GetShaderLocationAttrib(shader, name)).ToArray();
        foreach (var mesh in new[] { Mesh.Box, Mesh.Prism(3), Mesh.Prism(4), Mesh.Prism(5), Mesh.Prism(6), Mesh.Cylinder, Mesh.Cone, Mesh.Sphere, Mesh.Capsule, Mesh.Quad })
            for (var detail = 0; detail < MeshBuilder.DetailLevels; detail++)
                PartsFor(mesh, detail);
        EnsureInstanceBuffer(1024);
    }

    public void Draw(World world)
    {
        var camera = world.MainCamera;
        // Figures seen small are drawn as stand-ins before anything is posed: their walks are not posed.
        StandIns(world, camera);
        world.PoseForDrawing();
        lastBackground = camera is not null ? ToRl(camera.backgroundColor) : new RlColor(30, 34, 44, 255);
        Raylib.ClearBackground(lastBackground);
        flat.Clear();
        lastCamera = null;
        lastWorldQuads = 0;
        draws.Clear();
        if (camera is not null && camera.isActiveAndEnabled)
        {
            var view = CameraOf(camera);
            lastCamera = view;
            SetLight(world);
            Gather(world, camera, view);
            lastWorldQuads = flat.Count;
        }
        world.UI.Layout();
        ui.Build(world);
        Send();
    }

    /// <summary>Draws only the interface of <paramref name="world"/> over what this frame holds already (the replay viewer's banner).</summary>
    public void DrawOverlay(World world)
    {
        far.Clear();
        flat.Clear();
        lastCamera = null;
        lastWorldQuads = 0;
        draws.Clear();
        world.UI.Layout();
        ui.Build(world);
        Send();
    }

    /// <summary>
    /// Draws the last frame's prepared work again for a number of frames, with nothing walked, sorted or
    /// laid out: the same instance buffer sent again, the same quads. Returns the mean frame time and the
    /// draw calls of one frame.
    /// </summary>
    public (double FrameMs, int DrawCalls) BareLoop(int frames)
    {

        var clock = System.Diagnostics.Stopwatch.StartNew();
        var calls = 0;
        for (var i = 0; i < frames; i++)
        {
            DrawStats.BeginFrame();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(lastBackground);
            Send();
            Raylib.EndDrawing();
            calls = DrawStats.Calls;
        }
        return (frames > 0 ? clock.Elapsed.TotalMilliseconds / frames : 0, calls);
    }

    /// <summary>Sends the prepared frame: the instanced meshes, the ground quads, then the interface.</summary>
    private void Send()
    {
        if (lastCamera is { } view)
        {
            Raylib.BeginMode3D(view);
            DrawInstances();
            far.Send();
            // Lines and sprites are flat quads; they are seen from either side.
            Rlgl.DisableBackfaceCulling();
            flat.Send(0, lastWorldQuads);
            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
        }
        Rlgl.DisableBackfaceCulling();
        flat.Send(lastWorldQuads, flat.Count);
        Rlgl.EnableBackfaceCulling();
    }

    private static Camera3D CameraOf(Camera camera)
    {
        var t = camera.transform;
        var position = t.position;
        return new Camera3D
        {
            Position = position,
            Target = position + t.forward,
            Up = t.up,
            FovY = camera.orthographic ? camera.orthographicSize * 2 : camera.fieldOfView,
            Projection = camera.orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
    }

    private void SetLight(World world)
    {
        var direction = DefaultLightDirection;
        var colour = new Vector3(1, 1, 1);
        var ambient = 0.45f;
        var light = world.FindObjectOfType<DirectionalLight>();
        if (light is not null)
        {
            direction = Vector3.Normalize(light.transform.forward);
            colour = new Vector3(light.color.r, light.color.g, light.color.b);
            ambient = Math.Clamp(light.ambient, 0, 1);
        }
        lastLightDir = direction;
        lastLightColour = colour;
        lastAmbient = ambient;
    }

    /// <summary>
    /// Decides each far figure's drawing for this frame: whole, as its stand-in (seen smaller than its
    /// threshold), or not at all (out of sight); the stand-ins are gathered at once.
    /// </summary>
    private void StandIns(World world, Camera? camera)
    {
        far.Clear();
        world.CollectFarFigures(figures);
        if (camera is null || !camera.isActiveAndEnabled)
        {
            foreach (var f in figures)
                f.standIn = false;
            return;
        }
        var view = CameraOf(camera);
        var sight = Sight.Of(camera, view, Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
        var forward = camera.transform.forward;
        var screenUp = Vector3.Cross(Vector3.Normalize(Vector3.Cross(forward, camera.transform.up)), forward);
        foreach (var f in figures)
        {
            var t = f.transform;
            var up = t.up;
            var tall = f.height * t.lossyScale.Y;
            var feet = t.position;
            var pixels = sight.Pixels(feet + up * (tall / 2), tall * 0.6f, tall);
            // A figure seen from above shows shorter than it stands.
            var along = up - forward * Vector3.Dot(up, forward);
            var shown = along.Length();
            f.standIn = pixels * MathF.Max(shown, 0.5f) < f.pixels;
            if (pixels < 0 || !f.standIn)
                continue;
            // Upright on the screen's plane along the figure's own up, as tall as it shows from the camera:
            // seen from above it is short; a fallen one lies.
            along = shown > 0.2f ? along : screenUp * 0.2f;
            var across = Vector3.Normalize(Vector3.Cross(forward, along));
            var step = 0;
            if (f.animator is { } a && f.cycle > 0)
                step = (int)(a.stateTime / f.cycle * 4 % 4 + 4) % 4;
            var colour = f.colourFrom?.SlotMaterial(f.colourSlot)?.color ?? Color.Gray;
            var skin = f.skinFrom?.SlotMaterial(f.skinSlot)?.color ?? Color.Gray;
            far.Add(feet, across * (tall / 4), along * tall, step, f.weapon?.activeSelf == true, f.shield?.activeSelf == true, ToRl(colour), ToRl(skin));
        }
    }

    private readonly List<Component> drawables = new();
    private World? drawablesOf;
    private long drawablesAt = -1;

    /// <summary>Every renderer of the world's objects, in their order, but the parts far figures draw.</summary>
    private void ListDrawables(World world)
    {
        drawables.Clear();
        var objects = world.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed)
                continue;
            foreach (var component in go.Components)
                if (component is MeshRenderer { figure: null } or LineRenderer or SpriteRenderer)
                    drawables.Add(component);
        }
        drawablesOf = world;
        drawablesAt = world.Changes;
    }

    /// <summary>Walks the scene once: mesh copies into their buckets, lines then sprites into the flat quads.</summary>
    private void Gather(World world, Camera camera, Camera3D view)
    {
        foreach (var b in used)
            b.Count = 0;
        used.Clear();
        sprites.Clear();
        var t = camera.transform;
        var forward = t.forward;
        var sight = Sight.Of(camera, view, Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
        // What there is to draw, kept while the world adds nothing: a crowd's parts are met through their figures.
        if (drawablesOf != world || drawablesAt != world.Changes)
            ListDrawables(world);
        foreach (var component in drawables)
        {
            var go = component.gameObject;
            if (go.IsDestroyed || !go.activeInHierarchy || !component.enabled || !component.IsLive())
                continue;
            if (component is MeshRenderer mr)
                AddMeshRenderer(mr, sight);
            else if (component is LineRenderer line)
                AddLine(line);
            else if (component is SpriteRenderer sprite)
                sprites.Add(sprite);
        }
        foreach (var f in figures)
        {
            if (f.standIn)
                continue;
            foreach (var mr in f.Parts)
                if (mr.enabled && mr.IsLive() && mr.gameObject.activeInHierarchy)
                    AddMeshRenderer(mr, sight);
        }
        var right = Vector3.Normalize(Vector3.Cross(forward, t.up));
        var screenUp = Vector3.Cross(right, forward);
        foreach (var sprite in sprites)
            AddSprite(sprite, right, screenUp);

        // Solid buckets first, then the see-through ones, each pass in the order its buckets were first met.
        used.Sort(static (a, b) => a.SeeThrough != b.SeeThrough ? (a.SeeThrough ? 1 : -1) : a.Order.CompareTo(b.Order));
        var total = 0;
        foreach (var b in used)
            total += b.Count;
        if (instances.Length < total)
            Array.Resize(ref instances, Math.Max(total, instances.Length * 2));
        instanceCount = 0;
        foreach (var b in used)
        {
            Array.Copy(b.Items, 0, instances, instanceCount, b.Count);
            draws.Add(new InstancedDraw(b.Part.Vao, b.Part.IndexCount, b.Texture, instanceCount, b.Count, b.SeeThrough));
            instanceCount += b.Count;
        }
    }

    private void AddMeshRenderer(MeshRenderer mr, in Sight sight)
    {
        var world = mr.transform.localToWorldMatrix;
        var seeThrough = IsTransparent(mr);
        var submeshes = mr.submeshes;
        if (submeshes.Length == 0)
        {
            AddMesh(mr.mesh, mr, world, -1, seeThrough, sight);
            return;
        }
        foreach (var part in submeshes)
            AddMesh(part.mesh, mr, part.LocalMatrix * world, part.slot, seeThrough, sight);
    }

    /// <summary>
    /// One mesh in its slots: part 0 (the sides of a two-slot mesh) in the mesh's sides slot, part 1 (its
    /// trim) in the other. <paramref name="slotOverride"/> puts every part in one slot (a model's primitive).
    /// </summary>
    private void AddMesh(Mesh mesh, MeshRenderer mr, Matrix4x4 m, int slotOverride, bool seeThrough, in Sight sight)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared(), y = new Vector3(m.M21, m.M22, m.M23).LengthSquared(), z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        // The unit box's corners lie within half its diagonal of its centre.
        var pixels = sight.Pixels(m.Translation, 0.5f * MathF.Sqrt(x + y + z), MathF.Sqrt(MathF.Max(x, MathF.Max(y, z))));
        if (pixels < 0)
            return;
        var detail = MeshBuilder.IsRound(mesh.kind) ? MeshBuilder.DetailFor(pixels) : 0;
        var meshParts = PartsFor(mesh, detail);
        Instance copy = default;
        var placed = false;
        for (var p = 0; p < meshParts.Length; p++)
        {
            var part = meshParts[p];
            if (part.IndexCount == 0)
                continue;
            var slot = slotOverride >= 0 ? slotOverride : p == 0 ? mesh.sidesSlot : 1 - mesh.sidesSlot;
            var mat = mr.SlotMaterial(slot) ?? DefaultMaterial;
            if (mat.color.a <= 0)
                continue;
            if (!placed)
            {
                Place(ref copy, m);
                placed = true;
            }
            var pattern = mat.patternColor.a > 0 ? mat.patternColor : mat.color.Scaled(0.72f);
            copy.Normal0.W = mat.unlit ? 0 : 1;
            copy.Uv = new Vector4(mat.mainTextureScale.X, mat.mainTextureScale.Y, mat.mainTextureOffset.X, mat.mainTextureOffset.Y);
            copy.Colour = ToRl(mat.color);
            copy.Pattern = ToRl(pattern);
            var b = BucketFor(part, textures.Pattern(mat.pattern).Id, seeThrough);
            if (b.Count == b.Items.Length)
                Array.Resize(ref b.Items, b.Count * 2);
            b.Items[b.Count++] = copy;
        }
    }

    /// <summary>The placement rows (world = rows · (p, 1)) and the rows that turn normals (the inverse transpose).</summary>
    private static void Place(ref Instance copy, Matrix4x4 m)
    {
        copy.Row0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        copy.Row1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        copy.Row2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        if (Matrix4x4.Invert(m, out var inv))
        {
            copy.Normal0 = new Vector4(inv.M11, inv.M12, inv.M13, 0);
            copy.Normal1 = new Vector4(inv.M21, inv.M22, inv.M23, 0);
            copy.Normal2 = new Vector4(inv.M31, inv.M32, inv.M33, 0);
        }
        else
        {
            // A flattened shape: its placement turns the normals well enough.
            copy.Normal0 = new Vector4(m.M11, m.M21, m.M31, 0);
            copy.Normal1 = new Vector4(m.M12, m.M22, m.M32, 0);
            copy.Normal2 = new Vector4(m.M13, m.M23, m.M33, 0);
        }
    }

    private Bucket BucketFor(Part part, uint texture, bool seeThrough)
    {
        var key = (part.Id, texture, seeThrough);
        if (!buckets.TryGetValue(key, out var b))
        {
            b = new Bucket { Part = part, Texture = texture, SeeThrough = seeThrough };
            buckets[key] = b;
        }
        if (b.Count == 0)
        {
            b.Order = used.Count;
            used.Add(b);
        }
        return b;
    }

    private void DrawInstances()
    {
        if (draws.Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        EnsureInstanceBuffer(instanceCount);
        fixed (Instance* data = instances)
            Rlgl.UpdateVertexBuffer(instanceBuffer, data, instanceCount * Stride, 0);
        var viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(locViewProjection, viewProjection);
        var direction = lastLightDir;
        var colour = lastLightColour;
        var ambient = lastAmbient;
        var unit = 0;
        Rlgl.SetUniform(locLightDir, &direction, (int)Raylib_cs.ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(locLightColor, &colour, (int)Raylib_cs.ShaderUniformDataType.Vec3, 1);
        Rlgl.SetUniform(locAmbient, &ambient, (int)Raylib_cs.ShaderUniformDataType.Float, 1);
        Rlgl.SetUniform(locTexture, &unit, (int)Raylib_cs.ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        uint bound = uint.MaxValue;
        foreach (var d in draws)
        {
            if (d.Texture != bound)
            {
                Rlgl.EnableTexture(d.Texture);
                bound = d.Texture;
            }
            Rlgl.EnableVertexArray(d.Vao);
            Rlgl.EnableVertexBuffer(instanceBuffer);
            var offset = d.First * Stride;
            for (var a = 0; a < instanceLocations.Length; a++)
            {
                var loc = instanceLocations[a];
                if (loc < 0)
                    continue;
                var colourAttribute = a >= 7;
                var at = colourAttribute ? 7 * 16 + (a - 7) * 4 : a * 16;
                Rlgl.SetVertexAttribute((uint)loc, 4, colourAttribute ? GlUnsignedByte : GlFloat, colourAttribute, Stride, offset + at);
                Rlgl.EnableVertexAttribute((uint)loc);
                Rlgl.SetVertexAttributeDivisor((uint)loc, 1);
            }
            Rlgl.DrawVertexArrayElementsInstanced(0, d.IndexCount, null, d.Count);
            DrawStats.Draw((long)d.IndexCount / 3 * d.Count);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private void EnsureInstanceBuffer(int count)
    {
        if (count <= instanceCapacity)
            return;
        var capacity = Math.Max(count, instanceCapacity * 2);
        if (instanceBuffer != 0)
            Rlgl.UnloadVertexBuffer(instanceBuffer);
        instanceBuffer = Rlgl.LoadVertexBuffer(null, capacity * Stride, true);
        instanceCapacity = capacity;
    }

    private static bool IsTransparent(MeshRenderer mr)
    {
        foreach (var m in mr.materials)
            if (m is not null && m.color.a < 0.999f)
                return true;
        return false;
    }

    /// <summary>What the camera sees: whether a ball is in the picture, and how many pixels a length there spans.</summary>
    private readonly struct Sight
    {
        private readonly Matrix4x4 view;
        private readonly bool orthographic;
        private readonly float halfWidth, halfHeight, pixelsPerUnit;

        private Sight(Matrix4x4 view, bool orthographic, float halfWidth, float halfHeight, float pixelsPerUnit)
        {
            this.view = view;
            this.orthographic = orthographic;
            this.halfWidth = halfWidth;
            this.halfHeight = halfHeight;
            this.pixelsPerUnit = pixelsPerUnit;
        }

        public static Sight Of(Camera camera, Camera3D c, int width, int height)
        {
            var view = Matrix4x4.CreateLookAt(c.Position, c.Target, c.Up);
            var aspect = width / (float)height;
            // Half the picture's size: in world units for an orthographic camera, at depth 1 for a perspective one.
            var halfHeight = camera.orthographic ? MathF.Max(1e-3f, camera.orthographicSize) : MathF.Tan(camera.fieldOfView * MathF.PI / 360);
            return new Sight(view, camera.orthographic, halfHeight * aspect, halfHeight, height / (2 * halfHeight));
        }

        /// <summary>
        /// The pixels <paramref name="length"/> at <paramref name="centre"/> spans, or -1 when nothing within
        /// <paramref name="radius"/> of the centre can be in the picture.
        /// </summary>
        public float Pixels(Vector3 centre, float radius, float length)
        {
            var v = Vector3.Transform(centre, view);
            var depth = -v.Z;
            if (orthographic)
                return MathF.Abs(v.X) > halfWidth + radius || MathF.Abs(v.Y) > halfHeight + radius ? -1 : length * pixelsPerUnit;
            if (depth < -radius)
                return -1;
            // Side planes through the eye: a ball is out when it lies wholly beyond one of them.
            if (MathF.Abs(v.X) - depth * halfWidth > radius * MathF.Sqrt(1 + halfWidth * halfWidth)
                || MathF.Abs(v.Y) - depth * halfHeight > radius * MathF.Sqrt(1 + halfHeight * halfHeight))
                return -1;
            return length * pixelsPerUnit / MathF.Max(depth, 1e-3f);
        }
    }

    private void AddLine(LineRenderer line)
    {
        if (line.positionCount < 2)
            return;
        var a = line.GetPosition(0);
        var b = line.GetPosition(1);
        var along = new Vector3(b.X - a.X, 0, b.Z - a.Z);
        var length = along.Length();
        if (length < 1e-5f)
            return;
        along /= length;
        var side = new Vector3(-along.Z, 0, along.X);
        var m = line.material ?? DefaultMaterial;
        var lift = new Vector3(0, LineLift, 0);
        var a0 = a + lift - side * (line.startWidth / 2);
        var a1 = a + lift + side * (line.startWidth / 2);
        var b0 = b + lift - side * (line.endWidth / 2);
        var b1 = b + lift + side * (line.endWidth / 2);
        var u0 = m.mainTextureOffset.X;
        var u1 = u0 + length * m.mainTextureScale.X;
        if (m.pattern == TexturePattern.Dashes)
        {
            // The colour between the dashes and the dashes over it, both from the line texture.
            var lineTexture = textures.Line.Id;
            if (m.patternColor.a > 0)
                Strip(lineTexture, m.patternColor, a0, a1, b1, b0, 0, 0, Textures.LineSolidV, Textures.LineSolidV);
            var (v0, v1) = Textures.LineShapeV(m.patternShape);
            Strip(lineTexture, m.color, a0, a1, b1, b0, u0, u1, v0, v1);
            return;
        }
        Strip(textures.Pattern(m.pattern).Id, m.color, a0, a1, b1, b0, u0, u1, 0, 1);
    }

    /// <summary>A strip a0-a1 (start, across) to b0-b1 (end), u from u0 at the start to u1 at the end, v from v0 to v1 across.</summary>
    private void Strip(uint texture, Color colour, Vector3 a0, Vector3 a1, Vector3 b1, Vector3 b0, float u0, float u1, float v0, float v1) =>
        flat.Quad(texture, ToRl(colour), a0, new(u0, v0), a1, new(u0, v1), b1, new(u1, v1), b0, new(u1, v0));

    private void AddSprite(SpriteRenderer sr, Vector3 right, Vector3 up)
    {
        if (sr.color.a <= 0)
            return;
        var paint = textures.Atlas.Sprite(sr.sprite.name);
        var t = sr.transform;
        Vector3 tl, tr, br, bl;
        if (sr.billboard)
        {
            var scale = t.lossyScale;
            var c = t.position;
            var hx = right * (sr.size.X * scale.X / 2);
            var hy = up * (sr.size.Y * scale.Y / 2);
            tl = c - hx + hy;
            tr = c + hx + hy;
            br = c + hx - hy;
            bl = c - hx - hy;
        }
        else
        {
            // Flat in the object's XZ plane, top of the picture toward its -Z.
            float hx = sr.size.X / 2, hz = sr.size.Y / 2;
            tl = t.TransformPoint(new Vector3(-hx, 0, -hz));
            tr = t.TransformPoint(new Vector3(hx, 0, -hz));
            br = t.TransformPoint(new Vector3(hx, 0, hz));
            bl = t.TransformPoint(new Vector3(-hx, 0, hz));
        }
        flat.Quad(paint.Texture, ToRl(sr.color), tl, new(paint.U0, paint.V0), bl, new(paint.U0, paint.V1), br, new(paint.U1, paint.V1), tr, new(paint.U1, paint.V0));
    }

    private Part[] PartsFor(Mesh mesh, int detail)
    {
        // The geometry does not depend on which slot the sides wear; shapes without segments have one detail.
        var round = MeshBuilder.IsRound(mesh.kind);
        var key = mesh.kind switch
        {
            MeshKind.Prism => Mesh.Prism(mesh.sides),
            MeshKind.Cylinder or MeshKind.Cone or MeshKind.Sphere or MeshKind.Capsule => new Mesh(mesh.kind, MeshBuilder.Segments(mesh)),
            _ => new Mesh(mesh.kind),
        };
        var cacheKey = (key, round ? detail : 0);
        if (parts.TryGetValue(cacheKey, out var cached))
            return cached;
        var data = MeshBuilder.Build(key, cacheKey.Item2);
        var uploaded = new Part[data.Length];
        for (var i = 0; i < data.Length; i++)
            uploaded[i] = Upload(data[i]);
        parts[cacheKey] = uploaded;
        return uploaded;
    }

    private Part Upload(MeshData data)
    {
        var part = new Part { Id = partIds++ };
        if (data.VertexCount == 0)
            return part;
        var (corners, indices) = MeshBuilder.Indexed(data);
        part.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(part.Vao);
        var buffers = new uint[4];
        buffers[0] = Attribute(corners.Positions, 3, "vertexPosition");
        buffers[1] = Attribute(corners.Uvs, 2, "vertexTexCoord");
        buffers[2] = Attribute(corners.Normals, 3, "vertexNormal");
        fixed (ushort* p = indices)
            buffers[3] = Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        part.Buffers = buffers;
        part.IndexCount = indices.Length;
        Rlgl.DisableVertexArray();
        return part;

        uint Attribute(float[] values, int size, string name)
        {
            uint id;
            fixed (float* p = values)
                id = Rlgl.LoadVertexBuffer(p, values.Length * sizeof(float), false);
            var loc = Raylib.GetShaderLocationAttrib(shader, name);
            if (loc >= 0)
            {
                Rlgl.SetVertexAttribute((uint)loc, size, GlFloat, false, 0, 0);
                Rlgl.EnableVertexAttribute((uint)loc);
            }
            return id;
        }
    }

    internal static RlColor ToRl(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0, 1) * 255 + 0.5f);

    public void Dispose()
    {
        foreach (var list in parts.Values)
            foreach (var part in list)
            {
                foreach (var buffer in part.Buffers)
                    Rlgl.UnloadVertexBuffer(buffer);
                if (part.Vao != 0)
                    Rlgl.UnloadVertexArray(part.Vao);
            }
        parts.Clear();
        if (instanceBuffer != 0)
            Rlgl.UnloadVertexBuffer(instanceBuffer);
        Raylib.UnloadShader(shader);
        textures.Dispose();
        far.Dispose();
    }
}
