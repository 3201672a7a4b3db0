using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// The component through which the player drags a line from a building; enabled only on the player's
/// buildings. It holds the three drawing markers of drags that start here: the ring on the origin, the
/// finger's marker whose contacts with buildings pick the target, and the ring at the drawn end.
/// </summary>
public sealed partial class DrawPath : Component
{
    /// <summary>What the preview ray may hit: the ground and the buildings.</summary>
    public LayerMask _mask;

    public LineRenderer? linePrefab;

    // The drag itself lives in the manager's drag state; these read it as seen from this building.
    private DragState? Drag => GameManager.OfOrNull(world)?.drag;

    private bool Mine => Drag?.origin?.drawPathForBuilding == this;

    /// <summary>A drag from this building is in progress.</summary>
    public bool isDragging => Mine;

    /// <summary>The path line of the current drag has been made (at its press).</summary>
    public bool oneTime => Mine;

    /// <summary>The building the drag in progress starts from, when it starts here.</summary>
    public BuildingController? lineOriginTemp => Mine ? Drag!.origin : null;

    /// <summary>The building under the finger's marker, during a drag from here.</summary>
    public BuildingController? lineTargetTemp
    {
        get => Mine ? Drag!.hovered : null;
        set
        {
            if (Mine)
                Drag!.hovered = value;
        }
    }

    /// <summary>Marker on the origin building during a drag.</summary>
    public SpriteRenderer? HighlightSprite;

    /// <summary>Marker that follows the finger; tagged "TargetSprite".</summary>
    public Transform? TargetSprite;

    /// <summary>Marker at the drawn end of the path: on the target building when there is one.</summary>
    public SpriteRenderer? TargetSpriteTemp;

    /// <summary>Shows or hides the three markers.</summary>
    public void SetMarkersActive(bool active)
    {
        SetActive(HighlightSprite?.gameObject, active);
        SetActive(TargetSprite?.gameObject, active);
        SetActive(TargetSpriteTemp?.gameObject, active);

        static void SetActive(GameObject? go, bool value)
        {
            if (go is not null && go.activeSelf != value)
                go.SetActive(value);
        }
    }

    /// <summary>Tints the drawn end and the origin ring.</summary>
    public void Tint(Material? material)
    {
        if (material is null)
            return;
        if (TargetSpriteTemp is not null)
            TargetSpriteTemp.color = material.color;
        if (HighlightSprite is not null)
            HighlightSprite.color = material.color;
    }

    /// <summary>Puts the finger's marker and the drawn end back onto the origin ring.</summary>
    public void GatherMarkers()
    {
        if (HighlightSprite is null)
            return;
        var home = HighlightSprite.transform.position;
        if (TargetSprite is not null)
            TargetSprite.position = home;
        if (TargetSpriteTemp is not null)
            TargetSpriteTemp.transform.position = home;
    }

    /// <summary>The markers at rest: tinted with the accepted colour, hidden, gathered on the origin.</summary>
    public void RestMarkers(Material? restColour)
    {
        Tint(restColour);
        SetMarkersActive(false);
        GatherMarkers();
    }

    /// <summary>Where the markers rest, the origin ring's position.</summary>
    public Vector3 Home => HighlightSprite?.transform.position ?? transform.position;
}
