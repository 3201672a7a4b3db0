using Stickline.Engine;

namespace Stickline.Game;

public sealed partial class GameManager
{
    /// <summary>The line template of an opponent faction, or null.</summary>
    public Template? OpponentLineTemplate(Type type) => type switch
    {
        Type.OpponentRed => lineRedPrefab,
        Type.OpponentGreen => lineGreenPrefab,
        Type.OpponentYellow => lineYellowPrefab,
        Type.OpponentPurple => linePurplePrefab,
        _ => null,
    };

    /// <summary>Lays a line of <paramref name="build"/>'s faction to <paramref name="target"/>: made, parented, styled and set up.</summary>
    public LineProperties? LayOpponentLine(BuildingController build, BuildingController target)
    {
        var template = OpponentLineTemplate(build.type);
        if (template is null || levelGame?.lines is null)
            return null;
        var go = world.Instantiate(template);
        var line = go.GetComponent<LineProperties>()!;
        build.lineClone = line;
        go.transform.SetParent(levelGame.lines, true);
        line.stickManStyle = build.stickManType;
        if (line.lineRenderer is not null)
            line.lineRenderer.startWidth = sizeOfLine;
        line.AddAndSetupLine(line, build, target);
        return line;
    }
}
