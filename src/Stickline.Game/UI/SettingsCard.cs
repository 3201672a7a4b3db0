using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// The part of the settings drawer beyond the sound switch (the focus switch and the keys): shown only while
/// the drawer is out, so that the tucked drawer stays hidden behind its button.
/// </summary>
public sealed class SettingsCard : Component
{
    public GameObject? card;

    /// <summary>Home's buttons the open card lies over: put away while it is out, so no press meets a hidden one.</summary>
    public readonly List<GameObject> coveredWhileOpen = new();

    protected override void Update()
    {
        var open = FunctionsAndParameters.countClickSetting % 2 == 1;
        if (card is not null && card.activeSelf != open)
            card.SetActive(open);
        foreach (var covered in coveredWhileOpen)
            if (covered.activeSelf == open)
                covered.SetActive(!open);
    }
}

/// <summary>
/// A switch of the settings card: a track with a knob, green with the knob at the right and "ON" while on,
/// grey with the knob at the left and "OFF" while off.
/// </summary>
public sealed class SwitchLook : Component
{
    public Func<World, bool>? read;
    public Image? track;
    public RectTransform? knob;
    public Text? state;
    public float travel = 100;
    public Color onColor = Color.FromHex(0x34C759);
    public Color offColor = Color.FromHex(0x5A6275);

    public bool IsOn => read?.Invoke(world) ?? false;

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var on = IsOn;
        if (track is not null)
            track.color = on ? onColor : offColor;
        var x = on ? travel / 2 : -travel / 2;
        if (knob is not null && knob.anchoredPosition.X != x)
            knob.anchoredPosition = new System.Numerics.Vector2(x, 0);
        if (state is not null)
        {
            state.text = on ? "ON" : "OFF";
            var sx = on ? -travel * 0.42f : travel * 0.42f;
            var rt = state.GetComponent<RectTransform>();
            if (rt is not null && rt.anchoredPosition.X != sx)
                rt.anchoredPosition = new System.Numerics.Vector2(sx, 0);
        }
    }
}

/// <summary>A volume row of the settings card: its steps lit up to the level, and the level as a number.</summary>
public sealed class VolumeLook : Component
{
    public Func<World, int>? read;
    public readonly List<Image> steps = new();
    public Text? value;
    public Color lit = Color.FromHex(0xFFC83D);
    public Color unlit = Color.FromHex(0xFFFFFF, 0.18f);

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var level = read?.Invoke(world) ?? 0;
        for (var i = 0; i < steps.Count; i++)
            steps[i].color = i < level ? lit : unlit;
        if (value is not null)
            value.text = level == 0 ? "OFF" : (level * 10).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
    }
}
