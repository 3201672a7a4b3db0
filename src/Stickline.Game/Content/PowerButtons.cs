using System.Numerics;
using Stickline.Engine;
using static Stickline.Game.GameEnums;

namespace Stickline.Game;

/// <summary>
/// The in-game panel's power buttons, one for each row of the power table, placed where the row says (the
/// bottom corners clear of the towers), each good for one use a match. In reference units of a 1125 × 2436 canvas.
/// </summary>
public static class PowerButtons
{
    public const float Size = 190;
    /// <summary>Centre of a button from its bottom corner.</summary>
    public static readonly Vector2 FromCorner = new(140, -190);

    public static readonly Color FireColor = Color.FromHex(0xFF5A36);
    public static readonly Color FreezeColor = Color.FromHex(0x2FA8F0);

    /// <summary>Adds the buttons to the in-game panel, and the object that gives the powers their look.</summary>
    public static PowerBar Build(pnGameplay panel)
    {
        var w = panel.world;
        var node = UiKit.Node(panel.transform, "Powers", Vector2.Zero, Vector2.Zero, Vector2.Zero);
        node.GetComponent<RectTransform>()!.Stretch();
        var bar = node.AddComponent<PowerBar>();
        bar.panel = panel;
        foreach (var kind in PowerKinds.All)
            bar.buttons.Add(Button(node.transform, kind));
        new GameObject(w, "PowerEffects").AddComponent<PowerLook>();
        return bar;
    }

    private static PowerButton Button(Transform parent, PowerKind kind)
    {
        const float depth = 12;
        var color = kind.colour;
        var holder = UiKit.Node(parent, kind.buttonName, kind.corner, kind.at, new Vector2(Size, Size + depth), new Vector2(0.5f, 0.5f));
        var pb = holder.AddComponent<PowerButton>();
        pb.power = kind.power;
        pb.color = color;
        var shadow = UiKit.Image(holder.transform, "Shadow", new Vector2(0.5f, 0.5f), new Vector2(0, depth / 2), new Vector2(Size, Size), color.Scaled(0.62f), Sprites.Circle);
        var face = UiKit.Image(holder.transform, "Face", new Vector2(0.5f, 0.5f), new Vector2(0, -depth / 2), new Vector2(Size, Size), color, Sprites.Circle);
        var rim = UiKit.Image(face.transform, "Rim", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Size * 1.02f, Size * 1.02f), Color.FromHex(0xFFFFFF, 0.55f), Sprites.Ring);
        var glyph = UiKit.Image(face.transform, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(Size * 0.56f, Size * 0.56f), Color.White, kind.icon);
        // The badge stands out of the button's corner and answers as the button does.
        var badge = UiKit.Image(holder.transform, "Badge", new Vector2(0.5f, 0.5f), new Vector2(Size * 0.36f, -Size * 0.38f), new Vector2(66, 66), Color.FromHex(0xFFC83D), Sprites.Circle, raycast: true);
        UiKit.Label(badge.transform, "Count", "1", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(66, 66), 46, Color.FromHex(0x1E2230));
        var label = UiKit.Label(holder.transform, "Caption", kind.caption, new Vector2(0.5f, 0.5f), new Vector2(0, Size * 0.62f), new Vector2(300, 56), 40, Color.White, outline: true);
        // On the holder, which does not move: the face sinks while held and swells as the power fires.
        var b = holder.AddComponent<Button>();
        b.look = face;
        b.OnClick(pb.Use);
        pb.button = b;
        pb.face = face;
        pb.shadow = shadow;
        pb.rim = rim;
        pb.icon = glyph;
        pb.badge = badge.gameObject;
        pb.caption = label;
        pb.faceRest = new Vector2(0, -depth / 2);
        return pb;
    }
}

/// <summary>One power button: usable once a match, while the match runs and some building qualifies.</summary>
public sealed class PowerButton : Component
{
    public GameManager.Power power;
    public Color color;
    public Button? button;
    public Image? face;
    public Image? shadow;
    public Image? rim;
    public Image? icon;
    public GameObject? badge;
    public Text? caption;
    public Vector2 faceRest;

    /// <summary>Spent in this match.</summary>
    public bool used;

    private float usedAt = float.NegativeInfinity;
    private MatchEvents? events;

    protected override void Start()
    {
        events = MatchEvents.Of(world);
        events.Started += Rearm;
    }

    protected override void OnDestroy()
    {
        if (events is not null)
            events.Started -= Rearm;
    }

    /// <summary>The button can be pressed now.</summary>
    public bool Usable
    {
        get
        {
            var gm = GameManager.OfOrNull(world);
            return gm is not null && !used && LevelManager.Of(world).gameState == GameState.Gameplay && gm.powers.HasTarget(PowerKinds.Of(power));
        }
    }

    /// <summary>The click: the power is spent and lands on a drawn building.</summary>
    public void Use()
    {
        if (!Usable)
            return;
        used = true;
        usedAt = Time.time;
        var commands = MatchCommands.Of(world);
        commands.Give(MatchCommand.Cast(commands.LocalFaction, commands.Now, power));
    }

    /// <summary>A new match (a level started, the field set up again) gives the use back.</summary>
    private void Rearm()
    {
        used = false;
        usedAt = float.NegativeInfinity;
    }

    protected override void Update()
    {
        var usable = Usable;
        if (button is not null)
            button.interactable = usable;
        var pressed = button is not null && button.isPressed && usable;
        var since = Time.time - usedAt;
        // A squeeze as it fires, then it settles grey.
        var punch = since is >= 0 and < 0.25f ? 1 + 0.18f * MathF.Sin(since / 0.25f * MathF.PI) : 1;
        var look = used ? Color.FromHex(0x7A8090) : usable ? color : Color.Lerp(color, Color.FromHex(0x7A8090), 0.55f);
        if (face is not null)
        {
            face.color = look;
            var rt = face.GetComponent<RectTransform>();
            if (rt is not null)
            {
                rt.anchoredPosition = faceRest + new Vector2(0, pressed ? 10 : 0);
                rt.sizeDelta = new Vector2(PowerButtons.Size, PowerButtons.Size) * punch;
            }
        }
        if (shadow is not null)
            shadow.color = look.Scaled(0.62f);
        if (icon is not null)
            icon.color = Color.White.WithAlpha(used ? 0.45f : usable ? 1f : 0.7f);
        if (rim is not null)
            rim.color = Color.FromHex(0xFFFFFF, used ? 0.2f : 0.55f);
        if (badge is not null && badge.activeSelf == used)
            badge.SetActive(!used);
        if (caption is not null)
            caption.color = Color.White.WithAlpha(used ? 0.5f : 1f);
    }
}

/// <summary>The buttons as one, in the power table's order; they stay shown and pressable whatever hint is up.</summary>
public sealed class PowerBar : Component
{
    public pnGameplay? panel;

    /// <summary>The buttons in the power table's order.</summary>
    public readonly List<PowerButton> buttons = new();

    public PowerButton? fireball => Of(GameManager.Power.FireBall);
    public PowerButton? freeze => Of(GameManager.Power.Freeze);

    public PowerButton? Of(GameManager.Power power) => buttons.Find(b => b.power == power);
}

/// <summary>Gives every landed power its look and sound, however it was set off.</summary>
public sealed class PowerLook : Component
{
    private PowerCaster? subscribed;

    protected override void Start()
    {
        subscribed = GameManager.OfOrNull(world)?.powers;
        if (subscribed is not null)
            subscribed.Landed += PowerEffects.Land;
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null)
            subscribed.Landed -= PowerEffects.Land;
    }
}

/// <summary>The match script's power orders: "power fireball", "power freeze" (each power's script word) press the button as a finger would.</summary>
public static class PowerOrders
{
    public static readonly ScriptVerb Power = new("power", Check, (script, order) => Press(script.world, order));

    private static string? Check(string[] args) => args.Length switch
    {
        1 when PowerKinds.Named(args[0]) is not null => null,
        1 => $"\"power\" takes {Words()}, not \"{MatchScript.Quote(args[0])}\"",
        _ => $"\"power\" takes one of {Words()}, not {MatchScript.Got(args)}",
    };

    private static void Press(World world, ScriptOrder order)
    {
        var kind = PowerKinds.Named(order.args[0])!;
        var button = world.FindObjectOfType<PowerBar>()?.Of(kind.power);
        var rt = button?.face?.GetComponent<RectTransform>();
        if (button is null || rt is null || !button.Usable)
        {
            Debug.Log($"script line {order.lineNumber}: the {order.args[0]} power cannot be used now");
            return;
        }
        world.UI.Layout();
        ScriptedPointerOverlay.For(world).Press(rt.screenRect.center).Wait(1).Release();
    }

    /// <summary>"\"fireball\" or \"freeze\"": every script word, quoted, the last after "or".</summary>
    private static string Words()
    {
        var quoted = PowerKinds.All.Select(k => $"\"{k.scriptWord}\"").ToArray();
        return quoted.Length == 1 ? quoted[0] : string.Join(", ", quoted[..^1]) + " or " + quoted[^1];
    }
}
