using Stickline.Engine;

namespace Stickline.Game;

/// <summary>The line templates: the player's and one per opponent colour, each a dashed strip that scrolls.</summary>
public static class LineTemplates
{
    /// <param name="colourOf">The faction material whose colour a new line takes (read as each line is made, so a palette change reaches the next line).</param>
    /// <param name="marker">The owner's marker: the shape of the dashes.</param>
    public static Template Make(string name, LineProperties.Type type, Material colourOf, float width, Sprite? marker = null) => new(name, w =>
    {
        var go = new GameObject(w, name) { layer = Layers.Line };
        var renderer = go.AddComponent<LineRenderer>();
        renderer.material = Palette.MovingLine(name + " dashes", colourOf.color, marker);
        renderer.startWidth = width;
        renderer.endWidth = width;
        // Shown half a second after the line first becomes active.
        renderer.enabled = false;
        var line = go.AddComponent<LineProperties>();
        line.type = type;
        line.lineRenderer = renderer;
        line.xOffsetSpeed = 1.4f;
        return go;
    });
}
