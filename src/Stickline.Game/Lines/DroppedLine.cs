using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// What a player sees of a line dropped on an obstacle: the line where it lay, flashing red and fading out
/// over a moment. It is a drawing only; the line itself is gone at once.
/// </summary>
public sealed class DroppedLine : Component
{
    public const float Seconds = 0.7f;
    public const int Flashes = 3;
    public static readonly Color Red = Color.FromHex(0xFF3B30);

    public LineRenderer? lineRenderer;
    private float startedAt;
    // A pause holds the flash where it is.
    private PlayClock clock;

    /// <summary>Draws the flash where <paramref name="line"/> lies, under <paramref name="parent"/> (the level's spare holder).</summary>
    public static DroppedLine Spawn(LineProperties line, Transform? parent)
    {
        var w = line.world;
        var go = new GameObject(w, "DroppedLine", parent) { layer = Layers.Line };
        var renderer = go.AddComponent<LineRenderer>();
        if (line.lineRenderer is { } from)
        {
            renderer.SetPositions(from.GetPosition(0), from.GetPosition(1));
            renderer.startWidth = from.startWidth;
            renderer.endWidth = from.endWidth;
        }
        renderer.material = new Material("droppedLine", Red) { unlit = true };
        var flash = go.AddComponent<DroppedLine>();
        flash.lineRenderer = renderer;
        flash.startedAt = w.Time.time;
        flash.Pose(0);
        return flash;
    }

    protected override void Update()
    {
        if (clock.Paused(world))
            return;
        var t = clock.Now - startedAt;
        Pose(t);
        if (t >= Seconds)
            GameObject.Destroy(gameObject);
    }

    /// <summary>Bright and dim in turn, each flash fainter than the one before.</summary>
    private void Pose(float t)
    {
        if (lineRenderer?.material is not { } m)
            return;
        var f = MathX.Clamp01(t / Seconds);
        var blink = 0.5f + 0.5f * MathF.Cos(f * Flashes * MathF.Tau);
        m.color = Red.WithAlpha((1 - f) * (0.25f + 0.75f * blink));
    }
}
