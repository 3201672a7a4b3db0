using System.Numerics;
using Stickline.Engine;
using Camera3D = Raylib_cs.Camera3D;
using CameraProjection = Raylib_cs.CameraProjection;
using DrawMode = Raylib_cs.DrawMode;
using Raylib = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using Rlgl = Raylib_cs.Rlgl;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using Shader = Raylib_cs.Shader;
using ShaderUniformDataType = Raylib_cs.ShaderUniformDataType;
using Texture2D = Raylib_cs.Texture2D;

namespace Stickline.Desktop;

/// <summary>
/// Draws a world: the 3D scene from its main camera (meshes, ground lines, sprites), then its UI canvases.
/// Meshes and textures are made once; a frame allocates nothing.
/// </summary>
internal sealed unsafe class RaylibRenderer : IDisposable
{
    // Lines lie this far above their points so they never fight the ground they are drawn on.
    private const float LineLift = 0.02f;

    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragNormal = mat3(matNormal) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The texture is a mask between the pattern colour (0) and the material colour (1), in its grey or
    // (for dashes) its alpha; light is one directional term plus ambient.
    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 patternColor;
        uniform vec4 uvTransform;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform float ambient;
        uniform float lit;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord * uvTransform.xy + uvTransform.zw);
            float m = t.r * t.a;
            vec4 base = mix(patternColor, colDiffuse, m);
            float diffuse = max(dot(normalize(fragNormal), -lightDir), 0.0);
            vec3 light = mix(vec3(1.0), vec3(ambient) + (1.0 - ambient) * diffuse * lightColor, lit);
            finalColor = vec4(base.rgb * light, base.a);
        }
        """;

    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.4f, -1f, -0.5f));
    private static readonly Material DefaultMaterial = new("Default", Color.Gray);

    private readonly Dictionary<Mesh, RlMesh[]> meshes = new();
    private readonly List<MeshRenderer> transparent = new();
    private readonly Textures textures;
    private readonly UiRenderer ui;
    private readonly Shader shader;
    private RlMaterial material;
    private readonly int locPatternColor, locUvTransform, locLightDir, locLightColor, locAmbient, locLit;

    public RaylibRenderer()
    {
        textures = new Textures();
        ui = new UiRenderer(textures);
        shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        locPatternColor = Raylib.GetShaderLocation(shader, "patternColor");
        locUvTransform = Raylib.GetShaderLocation(shader, "uvTransform");
        locLightDir = Raylib.GetShaderLocation(shader, "lightDir");
        locLightColor = Raylib.GetShaderLocation(shader, "lightColor");
        locAmbient = Raylib.GetShaderLocation(shader, "ambient");
        locLit = Raylib.GetShaderLocation(shader, "lit");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        foreach (var mesh in new[] { Mesh.Box, Mesh.Prism(3), Mesh.Prism(4), Mesh.Prism(5), Mesh.Prism(6), Mesh.Cylinder, Mesh.Cone, Mesh.Sphere, Mesh.Capsule, Mesh.Quad })
            MeshesFor(mesh);
    }

    public void Draw(World world)
    {
        var camera = world.MainCamera;
        Raylib.ClearBackground(camera is not null ? ToRl(camera.backgroundColor) : new RlColor(30, 34, 44, 255));
        if (camera is not null && camera.isActiveAndEnabled)
            Draw3D(world, camera);
        world.UI.Layout();
        ui.Draw(world);
    }

    private void Draw3D(World world, Camera camera)
    {
        var t = camera.transform;
        var position = t.position;
        var forward = t.forward;
        var up = t.up;
        var view = new Camera3D
        {
            Position = position,
            Target = position + forward,
            Up = up,
            FovY = camera.orthographic ? camera.orthographicSize * 2 : camera.fieldOfView,
            Projection = camera.orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        Raylib.BeginMode3D(view);
        SetLight(world);

        transparent.Clear();
        var objects = world.Objects;
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed || !go.activeInHierarchy)
                continue;
            var components = go.Components;
            for (var c = 0; c < components.Count; c++)
                if (components[c] is MeshRenderer mr && mr.enabled && mr.IsLive())
                {
                    if (IsTransparent(mr))
                        transparent.Add(mr);
                    else
                        DrawMeshRenderer(mr);
                }
        }
        foreach (var mr in transparent)
            DrawMeshRenderer(mr);

        // Lines and sprites are flat quads in the default batch; they are seen from either side.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var right = Vector3.Normalize(Vector3.Cross(forward, up));
        var screenUp = Vector3.Cross(right, forward);
        for (var i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            if (go.IsDestroyed || !go.activeInHierarchy)
                continue;
            var components = go.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is LineRenderer line && line.enabled && line.IsLive())
                    DrawLine(line);
                else if (components[c] is SpriteRenderer sprite && sprite.enabled && sprite.IsLive())
                    DrawSprite(sprite, right, screenUp);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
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
        Raylib.SetShaderValue(shader, locLightDir, &direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locLightColor, &colour, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locAmbient, &ambient, ShaderUniformDataType.Float);
    }

    private static bool IsTransparent(MeshRenderer mr)
    {
        foreach (var m in mr.materials)
            if (m is not null && m.color.a < 0.999f)
                return true;
        return false;
    }

    private void DrawMeshRenderer(MeshRenderer mr)
    {
        var world = mr.transform.localToWorldMatrix;
        var submeshes = mr.submeshes;
        if (submeshes.Length == 0)
        {
            DrawMesh(mr.mesh, mr, world, slotOverride: -1);
            return;
        }
        foreach (var part in submeshes)
            DrawMesh(part.mesh, mr, part.LocalMatrix * world, part.slot);
    }

    /// <summary>
    /// One mesh in its slots: part 0 (the sides of a two-slot mesh) in the mesh's sides slot, part 1 (its
    /// trim) in the other. <paramref name="slotOverride"/> puts every part in one slot (a model's primitive).
    /// </summary>
    private void DrawMesh(Mesh mesh, MeshRenderer mr, Matrix4x4 world, int slotOverride)
    {
        var parts = MeshesFor(mesh);
        // Raylib reads matrices the other way round from System.Numerics.
        var model = Matrix4x4.Transpose(world);
        for (var part = 0; part < parts.Length; part++)
        {
            var slot = slotOverride >= 0 ? slotOverride : part == 0 ? mesh.sidesSlot : 1 - mesh.sidesSlot;
            var m = mr.SlotMaterial(slot) ?? DefaultMaterial;
            if (m.color.a <= 0 || parts[part].VertexCount == 0)
                continue;
            var pattern = m.patternColor.a > 0 ? m.patternColor : m.color.Scaled(0.72f);
            var patternColor = new Vector4(pattern.r, pattern.g, pattern.b, pattern.a);
            var uv = new Vector4(m.mainTextureScale.X, m.mainTextureScale.Y, m.mainTextureOffset.X, m.mainTextureOffset.Y);
            var lit = m.unlit ? 0f : 1f;
            Raylib.SetShaderValue(shader, locPatternColor, &patternColor, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(shader, locUvTransform, &uv, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(shader, locLit, &lit, ShaderUniformDataType.Float);
            material.Maps[0].Color = ToRl(m.color);
            material.Maps[0].Texture = textures.Pattern(m.pattern);
            Raylib.DrawMesh(parts[part], material, model);
        }
    }

    private void DrawLine(LineRenderer line)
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
        if (m.pattern == TexturePattern.Dashes && m.patternColor.a > 0)
            Quad(textures.White, m.patternColor, a0, a1, b1, b0, 0, 0);
        Quad(textures.Pattern(m.pattern, m.patternShape), m.color, a0, a1, b1, b0, u0, u1);
    }

    private void DrawSprite(SpriteRenderer sr, Vector3 right, Vector3 up)
    {
        if (sr.color.a <= 0)
            return;
        var tex = textures.Sprite(sr.sprite.name);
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
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Color4(sr.color);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex3f(tl.X, tl.Y, tl.Z);
        Rlgl.TexCoord2f(0, 1);
        Rlgl.Vertex3f(bl.X, bl.Y, bl.Z);
        Rlgl.TexCoord2f(1, 1);
        Rlgl.Vertex3f(br.X, br.Y, br.Z);
        Rlgl.TexCoord2f(1, 0);
        Rlgl.Vertex3f(tr.X, tr.Y, tr.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A strip a0-a1 (start, across) to b0-b1 (end), u from u0 at the start to u1 at the end.</summary>
    private static void Quad(Texture2D tex, Color colour, Vector3 a0, Vector3 a1, Vector3 b1, Vector3 b0, float u0, float u1)
    {
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Color4(colour);
        Rlgl.TexCoord2f(u0, 0);
        Rlgl.Vertex3f(a0.X, a0.Y, a0.Z);
        Rlgl.TexCoord2f(u0, 1);
        Rlgl.Vertex3f(a1.X, a1.Y, a1.Z);
        Rlgl.TexCoord2f(u1, 1);
        Rlgl.Vertex3f(b1.X, b1.Y, b1.Z);
        Rlgl.TexCoord2f(u1, 0);
        Rlgl.Vertex3f(b0.X, b0.Y, b0.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Color4(Color c)
    {
        var rl = ToRl(c);
        Rlgl.Color4ub(rl.R, rl.G, rl.B, rl.A);
    }

    private RlMesh[] MeshesFor(Mesh mesh)
    {
        // The geometry does not depend on which slot the sides wear.
        var key = mesh.kind switch
        {
            MeshKind.Prism => Mesh.Prism(mesh.sides),
            MeshKind.Cylinder or MeshKind.Cone or MeshKind.Sphere or MeshKind.Capsule => new Mesh(mesh.kind, MeshBuilder.Segments(mesh)),
            _ => new Mesh(mesh.kind),
        };
        if (meshes.TryGetValue(key, out var cached))
            return cached;
        var data = MeshBuilder.Build(key);
        var uploaded = new RlMesh[data.Length];
        for (var i = 0; i < data.Length; i++)
            uploaded[i] = Upload(data[i]);
        meshes[key] = uploaded;
        return uploaded;
    }

    private static RlMesh Upload(MeshData data)
    {
        var mesh = new RlMesh { VertexCount = data.VertexCount, TriangleCount = data.VertexCount / 3 };
        if (mesh.VertexCount == 0)
            return mesh;
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        data.Positions.CopyTo(mesh.VerticesAs<float>());
        data.Normals.CopyTo(mesh.NormalsAs<float>());
        data.Uvs.CopyTo(mesh.TexCoordsAs<float>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    internal static RlColor ToRl(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0, 1) * 255 + 0.5f);

    public void Dispose()
    {
        foreach (var parts in meshes.Values)
            foreach (var m in parts)
                if (m.VertexCount > 0)
                    Raylib.UnloadMesh(m);
        meshes.Clear();
        // The material only borrows the shader and textures; its map array is all it owns.
        Raylib.MemFree(material.Maps);
        Raylib.UnloadShader(shader);
        ui.Dispose();
        textures.Dispose();
    }
}
