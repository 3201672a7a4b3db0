/*
 * Checks that a camera's view and projection matrices, and the screen points made from them,
 * follow each change listed in Changes. The expected matrices are built anew from the camera's
 * public values by View and Projection and compared with what the camera returns. Each case asks
 * first, makes one change and asks again, so a matrix kept from the first ask would show up as a
 * difference.
 */
using System.Numerics;

namespace Stickline.Engine.Tests.Rendering;

/// <summary>The camera keeps its matrices between asks: each change that reaches them shows at once.</summary>
public sealed class CameraTests
{
    private static Matrix4x4 View(Camera c) =>
        Matrix4x4.CreateLookAt(c.transform.position, c.transform.position + c.transform.forward, c.transform.up);

    /// <summary>
    /// CreateOrthographic wants the full height, while orthographicSize is half of it, hence the
    /// factor 2; the width follows from the aspect ratio. The field of view is in degrees and
    /// vertical, so it is converted to radians.
    /// </summary>
    private static Matrix4x4 Projection(Camera c, Vector2 s) => c.orthographic
        ? Matrix4x4.CreateOrthographic(c.orthographicSize * 2 * (s.X / s.Y), c.orthographicSize * 2, c.nearClipPlane, c.farClipPlane)
        : Matrix4x4.CreatePerspectiveFieldOfView(c.fieldOfView * MathX.Deg2Rad, s.X / s.Y, c.nearClipPlane, c.farClipPlane);

    /// <summary>
    /// The key is shown as the case name and is also tested in Matrices_follow_each_change, where
    /// "clip planes" is treated apart; renaming that one breaks its case.
    /// </summary>
    public static TheoryData<string, Action<World, Camera>> Changes() => new()
    {
        { "moved", (_, c) => c.transform.localPosition = new Vector3(1, 8, -3) },
        { "turned", (_, c) => c.transform.localRotation = MathX.FromEuler(30, 10, 0) },
        { "parent moved", (_, c) => c.transform.parent!.localPosition = new Vector3(0, 2, 5) },
        { "parent turned", (_, c) => c.transform.parent!.localRotation = MathX.FromEuler(0, 45, 0) },
        { "parent scaled", (_, c) => c.transform.parent!.localScale = new Vector3(2, 2, 2) },
        { "new parent", (w, c) => c.transform.SetParent(new GameObject(w, "other").transform, worldPositionStays: false) },
        { "field of view", (_, c) => c.fieldOfView = 70 },
        { "clip planes", (_, c) => { c.nearClipPlane = 0.5f; c.farClipPlane = 90; } },
        { "orthographic", (_, c) => c.orthographic = true },
        { "screen", (w, _) => w.ScreenSize = new Vector2(800, 600) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Matrices_follow_each_change(string name, Action<World, Camera> change)
    {
        using var w = new World { ScreenSize = new Vector2(540, 1170) };
        using var _ = w.Enter();
        var rig = new GameObject(w, "rig");
        // The rig stands off the origin so that "new parent" matters: the camera keeps its local
        // pose and loses the rig's offset of 1 in y.
        rig.transform.localPosition = new Vector3(0, 1, 0);
        var go = new GameObject(w, "cam", rig.transform);
        go.transform.localPosition = new Vector3(0, 10, -10);
        go.transform.localRotation = MathX.FromEuler(45, 0, 0);
        var cam = go.AddComponent<Camera>();
        var point = new Vector3(2, 0, 3);
        // This ask must come before the change: it gives the camera matrices to keep, and a point
        // to compare with later.
        var before = cam.WorldToScreenPoint(point);
        Assert.Equal(View(cam), cam.ViewMatrix);
        Assert.Equal(Projection(cam, w.ScreenSize), cam.ProjectionMatrix);

        change(w, cam);

        Assert.Equal(View(cam), cam.ViewMatrix);
        Assert.Equal(Projection(cam, w.ScreenSize), cam.ProjectionMatrix);
        var clip = Vector4.Transform(new Vector4(Vector3.Transform(point, View(cam)), 1), Projection(cam, w.ScreenSize));
        var screen = cam.WorldToScreenPoint(point);
        // Dividing by W gives -1 to 1, which is spread over 0 to the width. For Y the sign is
        // turned, as screen Y grows downwards: 1 in clip space becomes 0, the top edge.
        Assert.Equal((clip.X / clip.W * 0.5f + 0.5f) * w.ScreenSize.X, screen.X);
        Assert.Equal((0.5f - clip.Y / clip.W * 0.5f) * w.ScreenSize.Y, screen.Y);
        // Near and far planes change only the depth, so the point stays at the same place on the
        // screen.
        if (name != "clip planes")
            Assert.NotEqual(before, screen);
        // Asked again with nothing changed: the same.
        Assert.Equal(View(cam), cam.ViewMatrix);
        Assert.Equal(Projection(cam, w.ScreenSize), cam.ProjectionMatrix);
    }
}
