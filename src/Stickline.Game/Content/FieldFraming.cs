using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// Keeps the whole field in view whatever the window's shape: the camera's vertical angle is fixed for a
/// portrait window as wide as the reference one or wider; a narrower window widens the angle so the field's
/// width still fits instead of being cut at both sides.
/// </summary>
public sealed class FieldFraming : Component
{
    /// <summary>The vertical angle of view, in degrees, at the reference shape and wider.</summary>
    public const float FieldOfView = 52f;

    /// <summary>Width over height of the window the field is framed for.</summary>
    public const float ReferenceAspect = 540f / 1170f;

    protected override void OnEnable() => Frame();

    protected override void Update() => Frame();

    private void Frame()
    {
        var cam = GetComponent<Camera>();
        if (cam is not null)
            cam.fieldOfView = For(world.ScreenSize.X, world.ScreenSize.Y);
    }

    /// <summary>The vertical angle that shows the field's width at this window size.</summary>
    public static float For(float width, float height)
    {
        if (width <= 0 || height <= 0)
            return FieldOfView;
        var aspect = width / height;
        if (aspect >= ReferenceAspect)
            return FieldOfView;
        var halfWidth = MathF.Tan(FieldOfView * MathX.Deg2Rad / 2) * ReferenceAspect;
        return 2 * MathF.Atan(halfWidth / aspect) * MathX.Rad2Deg;
    }
}
