using System.Globalization;
using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>A building's label: flag placed over the top of the stack, kind icon, life text, line indicators.</summary>
public sealed class ClampName : Component
{
    public RectTransform? flag;
    public Image? imgIcon;
    /// <summary>The owner's marker: a shape per faction, so the label does not rest on colour alone.</summary>
    public Image? imgMarker;
    public Text? lifeText;
    public Transform? lastBlock;
    public Transform? canvasBuilding;
    public BuildingController? building;
    /// <summary>The dots that tie a label pushed away from its tower back to it; beside the flag on the label's canvas.</summary>
    public List<Image>? leader;

    /// <summary>The life text's size (reference units) for up to three digits; longer texts are set smaller to fit between the marker and the icon.</summary>
    public const float LifeFontSize = 78;
    public const float MaxFontSize = 64;
    public const float FourDigitFontSize = 60;

    /// <summary>The smallest size the life text is set at, whatever it says.</summary>
    public const float SmallestLifeFontSize = FourDigitFontSize;

    public const int LeaderDots = 5;
    public const float LeaderDotSize = 20;

    /// <summary>The life text's size for what it says.</summary>
    public static float FontSizeFor(string life) => life == "MAX" ? MaxFontSize : life.Length >= 4 ? FourDigitFontSize : LifeFontSize;

    /// <summary>Screen point (pixels) of the top of the building at the last refresh: where the label wants to stand.</summary>
    public Vector2 anchorScreen { get; private set; }

    /// <summary>The label has been placed at least once.</summary>
    public bool placed { get; private set; }

    // The label layout's last look at the flag's content, and the flag's content stamp then.
    internal RectTransform? keptContentFlag;
    internal long keptContentStamp = -1;
    internal Rect keptContent;

    /// <summary>Refreshes the label: flag position, the icon of the tower's kind, life text.</summary>
    public void SetUpTextForBuilding()
    {
        if (building is null)
            return;
        lastBlock = building.blocks.Count > 0 ? building.blocks[^1].nextPointBlock : null;
        if (lastBlock is not null)
        {
            PlaceFlag(TopPoint(lastBlock));
            if (imgIcon is not null)
            {
                var sprite = MainCanvas.Of(world).kindIcons[TowerKinds.IndexOf(building.buildType)];
                imgIcon.sprite = sprite ?? default;
                imgIcon.color = sprite is null ? new Color(1, 1, 1, 0) : Color.White;
            }
        }
        ShowMarker();
        if (lifeText is not null)
        {
            var life = building.life;
            var max = (float)building.maxLife;
            // The text is rebuilt only when the life or the maximum has changed since it was last written.
            if (life == shownLife && max == shownMax && lifeText.text.Length > 0)
                return;
            if (life < max)
                lifeText.text = LifeLabel(life);
            else if (life == max)
                lifeText.text = "MAX";
            else
                return;
            lifeText.fontSize = FontSizeFor(lifeText.text);
            shownLife = life;
            shownMax = max;
        }
    }

    private float shownLife = float.NaN;
    private float shownMax = float.NaN;

    /// <summary>The life as the label writes it: whole numbers as they are, anything else rounded up.</summary>
    public static string LifeLabel(float life)
    {
        var whole = (int)life;
        if (life == 0 || (whole != 0 && life % whole == 0))
            return life.ToString("0", CultureInfo.InvariantCulture);
        return (whole + 1).ToString(CultureInfo.InvariantCulture);
    }

    private void ShowMarker()
    {
        if (imgMarker is null || building is null)
            return;
        var faction = Factions.Of(building.type);
        var sprite = faction?.MarkerSprite;
        imgMarker.sprite = sprite ?? default;
        var colour = building.MaterialOfBuilding?.color ?? Color.White;
        imgMarker.color = sprite is null ? new Color(1, 1, 1, 0) : colour.WithAlpha(1);
    }

    // Each block stands on the one below it, so the top's point goes through the whole stack: it is kept
    // while nothing from the top block down to the scene's root has moved.
    private Transform? keptTop;
    private long keptTopStamp;
    private Vector3 keptTopPoint;

    private Vector3 TopPoint(Transform top)
    {
        if (top != keptTop || !top.UnchangedSince(keptTopStamp))
        {
            keptTop = top;
            keptTopStamp = top.PoseStamp;
            keptTopPoint = top.position;
        }
        return keptTopPoint;
    }

    private void PlaceFlag(Vector3 worldPoint)
    {
        var cam = world.MainCamera;
        if (flag is null || cam is null)
            return;
        var screen = cam.WorldToScreenPoint(worldPoint);
        anchorScreen = new Vector2(screen.X, screen.Y);
        placed = true;
        var scale = flag.scale > 0 ? flag.scale : ScaleNow();
        // The flag is anchored at the canvas's top-left corner; reference units are pixels over the scale.
        flag.anchorMin = flag.anchorMax = Vector2.Zero;
        flag.anchoredPosition = new Vector2(screen.X, screen.Y) / scale;
    }

    private float ScaleNow() =>
        canvasBuilding?.gameObject.GetComponent<CanvasScaler>()?.ScaleFactor(world.ScreenSize) ?? 1f;
}
