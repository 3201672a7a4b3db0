using System.Globalization;
using System.Numerics;
using Stickline.Engine;
using static Stickline.Game.GameEnums;

namespace Stickline.Game;

/// <summary>Recipes for a building, its blocks and roof, and its label.</summary>
public static class BuildingFactory
{
    public const float Footprint = 1.5f;
    /// <summary>
    /// Used for the block mesh, the point where the next block goes and the roof's offset, so
    /// changing it here keeps all three flush.
    /// </summary>
    public const float BlockHeight = 0.42f;
    public const float RoofHeight = 0.75f;
    /// <summary>
    /// Slightly larger than the footprint: 1.7 against 1.5 leaves a margin of 0.1 on each side. The
    /// height is fixed and does not depend on the number of blocks.
    /// </summary>
    public static readonly Vector3 TriggerSize = new(1.7f, 2.4f, 1.7f);

    /// <summary>
    /// A style without its own case becomes a four-sided prism. The side faces are put in the
    /// material slot given by FactionSlot, which RoofMesh uses as well, so block and roof take the
    /// faction's material from the same slot.
    /// </summary>
    public static Mesh BlockMesh(BuildingStyle style)
    {
        var mesh = style switch
        {
            BuildingStyle.Circle => Mesh.Cylinder,
            BuildingStyle.Triangle => Mesh.Prism(3),
            BuildingStyle.Pentagon => Mesh.Prism(5),
            BuildingStyle.Hexagon => Mesh.Prism(6),
            _ => Mesh.Prism(4),
        };
        return mesh.WithSidesSlot(BuildingController.FactionSlot(style));
    }

    /// <summary>
    /// Side counts mirror BlockMesh, with 24 sides approximating the cylinder. A new style needs a
    /// case in both methods, or its block and roof will not match.
    /// </summary>
    public static Mesh RoofMesh(BuildingStyle style)
    {
        var sides = style switch
        {
            BuildingStyle.Circle => 24,
            BuildingStyle.Triangle => 3,
            BuildingStyle.Pentagon => 5,
            BuildingStyle.Hexagon => 6,
            _ => 4,
        };
        return new Mesh(MeshKind.Cone, sides, BuildingController.FactionSlot(style));
    }

    /// <summary>The template of a stacked block of the given shape.</summary>
    public static Template BlockTemplate(BuildingStyle style) => new("Block " + style, w =>
    {
        var go = new GameObject(w, "Block");
        MakeBlock(go, style);
        return go;
    });

    /// <summary>
    /// The block's origin is at its base. The mesh is raised by half its height, 0.21, so it spans
    /// 0 to 0.42, and NextPoint sits at 0.42, where another block's base meets this one's top
    /// without a gap.
    /// </summary>
    private static BlockBuilding MakeBlock(GameObject go, BuildingStyle style)
    {
        var mesh = new GameObject(go.world, "Mesh", go.transform);
        mesh.transform.localPosition = new Vector3(0, BlockHeight / 2, 0);
        mesh.transform.localScale = new Vector3(Footprint, BlockHeight, Footprint);
        var r = mesh.AddComponent<MeshRenderer>();
        r.mesh = BlockMesh(style);
        var next = new GameObject(go.world, "NextPoint", go.transform);
        next.transform.localPosition = new Vector3(0, BlockHeight, 0);
        var bb = go.AddComponent<BlockBuilding>();
        bb.meshBlock = r;
        bb.nextPointBlock = next.transform;
        return bb;
    }

    /// <summary>Builds a building object from its level data (inside a template build).</summary>
    public static BuildingController Build(World w, BuildingData data, Transform parent)
    {
        var go = new GameObject(w, data.name, parent) { tag = Tags.Building, layer = Layers.Building };
        go.transform.localPosition = new Vector3(data.position.X, 0, data.position.Y);

        // The first child is the walk point and the snap point of the player's target marker.
        var highlight = new GameObject(w, "HighlightSprite", go.transform);
        highlight.transform.localPosition = new Vector3(0, 0.03f, 0);
        var ring = highlight.AddComponent<SpriteRenderer>();
        ring.sprite = Sprites.Ring;
        ring.billboard = false;
        ring.size = new Vector2(RingSize, RingSize);
        ring.color = RingColour;

        var target = new GameObject(w, "TargetSprite", go.transform);
        target.transform.localPosition = new Vector3(0, 0.05f, 0);

        var originObj = new GameObject(w, "Block0", go.transform);
        var origin = MakeBlock(originObj, data.buildingStyle);

        var roofObj = new GameObject(w, "Roof", go.transform);
        var roofMesh = new GameObject(w, "Mesh", roofObj.transform);
        roofMesh.transform.localPosition = new Vector3(0, BlockHeight + RoofHeight / 2, 0);
        roofMesh.transform.localScale = new Vector3(Footprint * 1.12f, RoofHeight, Footprint * 1.12f);
        var roofRenderer = roofMesh.AddComponent<MeshRenderer>();
        roofRenderer.mesh = RoofMesh(data.buildingStyle);
        var roof = roofObj.AddComponent<BlockBuilding>();
        roof.meshBlock = roofRenderer;
        roof.nextPointBlock = roofObj.transform;

        var label = BuildLabel(w, go.transform, out var indicators);

        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = TriggerSize;
        box.center = new Vector3(0, TriggerSize.Y / 2, 0);
        go.AddComponent<Rigidbody>().isKinematic = true;

        var b = go.AddComponent<BuildingController>();
        b.buildingStyle = data.buildingStyle;
        // The kind is the level's shape, set once here; the label only shows it.
        b.buildType = (TowerKinds.BuiltBy(data.buildingStyle) ?? TowerKinds.Simple).Key;
        b.type = data.faction;
        b.life = data.life;
        b.maxLife = data.maxLife;
        b.buildingDifficulty = data.buildingDifficulty;
        b.numberOfLinesSupported = data.numberOfLinesSupported;
        b.cloneRateTime = data.cloneRateTime;
        b.HighlightSprite = highlight.transform;
        b.TargetSprite = target.transform;
        b.block = BlockTemplate(data.buildingStyle);
        b.blockOrigin = origin;
        b.RoofBuilding = roof;
        b.clampNameForBuilding = label;
        b.indicators = indicators;
        label.building = b;
        b.drawPathForBuilding = PointerContent.DrawPathFor(go);
        return b;
    }

    /// <summary>The faint ring every tower stands on, as it rests (the hover lights it, see <see cref="TowerHover"/>).</summary>
    public const float RingSize = 2.1f;
    public static readonly Color RingColour = new(1, 1, 1, 0.35f);

    /// <summary>The label's bubble: its width, the room its life text has between the marker and the icon (reference units).</summary>
    public const float LabelWidth = 310;
    public const float LifeWidth = 170;

    /// <summary>Nearly opaque, so rocks, bars and lines under a label do not show through its numbers.</summary>
    public static readonly Color LabelBackground = Color.FromHex(0x1E2230, 0.94f);

    private static ClampName BuildLabel(World w, Transform building, out List<GameObject> indicators)
    {
        var canvasObj = UiKit.Canvas(w, "Label", order: 1, parent: building);
        var clamp = canvasObj.AddComponent<ClampName>();
        clamp.canvasBuilding = canvasObj.transform;
        // Pivot at the bottom centre: the flag stands on the point above the top block, its content
        // raised clear of the roof.
        var flag = UiKit.Node(canvasObj.transform, "Flag", Vector2.Zero, Vector2.Zero, new Vector2(330, 330), new Vector2(0.5f, 1f));
        clamp.flag = flag.GetComponent<RectTransform>();
        // One bubble: the faction's marker (its shape tells the owner apart without the colour), the
        // life, the kind icon; the line slots under it. Kept narrow so neighbouring towers have room, with
        // the marker and the icon at its ends so the widest life ("MAX", four digits) passes between them.
        var bubble = UiKit.Image(flag.transform, "Bubble", new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(LabelWidth, 110), LabelBackground, radius: 40);
        clamp.imgMarker = UiKit.Image(bubble.transform, "Marker", new Vector2(0.5f, 0.5f), new Vector2(-LabelWidth / 2 + 40, 0), new Vector2(56, 56), Color.White);
        clamp.lifeText = UiKit.Label(bubble.transform, "Life", "0", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(LifeWidth, 110), ClampName.LifeFontSize, Color.White, outline: false);
        clamp.imgIcon = UiKit.Image(bubble.transform, "Icon", new Vector2(0.5f, 0.5f), new Vector2(LabelWidth / 2 - 44, 0), new Vector2(64, 64), Color.White);
        // The leader: dots from a label pushed away from its tower back down to the tower, in its owner's colour.
        clamp.leader = new List<Image>();
        for (var i = 0; i < ClampName.LeaderDots; i++)
        {
            var dot = UiKit.Image(canvasObj.transform, "Leader" + (i + 1).ToString(CultureInfo.InvariantCulture), Vector2.Zero, Vector2.Zero, new Vector2(ClampName.LeaderDotSize, ClampName.LeaderDotSize), Color.White, Sprites.Circle);
            dot.gameObject.SetActive(false);
            clamp.leader.Add(dot);
        }
        var row = UiKit.Node(flag.transform, "Indicators", new Vector2(0.5f, 1f), new Vector2(0, -106), new Vector2(230, 30), new Vector2(0.5f, 1f));
        indicators = new List<GameObject>();
        for (var i = 0; i < BuildingController.IndicatorCount; i++)
        {
            var img = UiKit.Image(row.transform, "Indicator" + (i + 1).ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 0.5f), new Vector2((i - 1) * 76, 0), new Vector2(64, 24), Color.White, radius: 10);
            indicators.Add(img.gameObject);
        }
        return clamp;
    }
}
