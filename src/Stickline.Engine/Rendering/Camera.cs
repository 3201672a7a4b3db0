using System.Numerics;

namespace Stickline.Engine;

/// <summary>
/// A perspective camera. Screen points are pixels from the top-left corner of the window, y down; the
/// world is Y up. The first camera made in a scene is the main one.
/// </summary>
public sealed class Camera : Component
{
    public float fieldOfView = 50f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 500f;
    public Color backgroundColor = Color.FromHex(0x87CEEB);
    public bool orthographic;
    public float orthographicSize = 10f;

    public static Camera? main => World.Current.MainCamera;

    private Vector2 Screen => world.ScreenSize;

    // Every label and every ray from the screen asks for both matrices, most frames from a camera that
    // has not moved: each is kept with what it came from and made again once that changes.
    private Matrix4x4 keptView;
    private long keptViewStamp = -1;
    private Matrix4x4 keptProjection;
    private bool projectionKept;
    private Vector2 keptScreen;
    private float keptFieldOfView;
    private float keptNear;
    private float keptFar;
    private bool keptOrthographic;
    private float keptOrthographicSize;

    public Matrix4x4 ViewMatrix
    {
        get
        {
            if (keptViewStamp >= 0 && !MovedSince(keptViewStamp))
                return keptView;
            var pos = transform.position;
            var fwd = transform.forward;
            var up = transform.up;
            // Right-handed, as the host's 3D view: a camera looking along -Z sees +X on the right.
            keptView = Matrix4x4.CreateLookAt(pos, pos + fwd, up);
            keptViewStamp = world.poseClock;
            return keptView;
        }
    }

    /// <summary>Whether the camera's transform or one above it changed after the pose clock read <paramref name="stamp"/>.</summary>
    private bool MovedSince(long stamp)
    {
        for (var t = transform; t is not null; t = t.parent)
            if (t.version > stamp)
                return true;
        return false;
    }

    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var s = Screen;
            // Compared bit for bit: a zero's sign reaches the matrix.
            if (projectionKept && Same(s.X, keptScreen.X) && Same(s.Y, keptScreen.Y) && Same(fieldOfView, keptFieldOfView)
                && Same(nearClipPlane, keptNear) && Same(farClipPlane, keptFar) && orthographic == keptOrthographic
                && Same(orthographicSize, keptOrthographicSize))
                return keptProjection;
            var aspect = s.Y <= 0 ? 1 : s.X / s.Y;
            keptProjection = orthographic
                ? Matrix4x4.CreateOrthographic(orthographicSize * 2 * aspect, orthographicSize * 2, nearClipPlane, farClipPlane)
                : Matrix4x4.CreatePerspectiveFieldOfView(fieldOfView * MathX.Deg2Rad, aspect, nearClipPlane, farClipPlane);
            projectionKept = true;
            keptScreen = s;
            keptFieldOfView = fieldOfView;
            keptNear = nearClipPlane;
            keptFar = farClipPlane;
            keptOrthographic = orthographic;
            keptOrthographicSize = orthographicSize;
            return keptProjection;
        }
    }

    /// <summary>Screen pixel (x right, y down) and distance in front of the camera (z; negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1), ProjectionMatrix);
        var s = Screen;
        if (MathF.Abs(clip.W) < 1e-9f)
            return new Vector3(s.X / 2, s.Y / 2, 0);
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector3((ndc.X * 0.5f + 0.5f) * s.X, (0.5f - ndc.Y * 0.5f) * s.Y, -view.Z);
    }

    /// <summary>The ray from the camera through a screen pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var s = Screen;
        var ndc = new Vector2(screen.X / s.X * 2 - 1, 1 - screen.Y / s.Y * 2);
        Matrix4x4.Invert(ViewMatrix * ProjectionMatrix, out var inv);
        var near = Vector4.Transform(new Vector4(ndc, 0, 1), inv);
        var far = Vector4.Transform(new Vector4(ndc, 1, 1), inv);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        return orthographic ? new Ray(a, b - a) : new Ray(transform.position, b - transform.position);
    }
}
