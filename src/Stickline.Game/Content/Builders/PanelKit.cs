using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>The points of a parent that panel pieces hang from.</summary>
public static class At
{
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 0);
    public static readonly Vector2 Bottom = new(0.5f, 1);
    public static readonly Vector2 TopLeft = Vector2.Zero;
    public static readonly Vector2 TopRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f);
    public static readonly Vector2 Right = new(1, 0.5f);
}

/// <summary>The colours the panels share.</summary>
public static class PanelColors
{
    public static readonly Color Ink = Color.FromHex(0x1E2230);
    public static readonly Color Muted = Color.FromHex(0x6B7385);
    public static readonly Color Glass = Color.FromHex(0x1E2230, 0.62f);
    public static readonly Color Card = Color.FromHex(0xFFFFFF, 0.97f);
    public static readonly Color Dim = Color.FromHex(0x0B1020, 0.62f);
    public static readonly Color Gold = Color.FromHex(0xFFC83D);
    public static readonly Color GoldDeep = Color.FromHex(0xE8961C);
    public static readonly Color Green = Color.FromHex(0x34C759);
    public static readonly Color Orange = Color.FromHex(0xFF9F1C);
    public static readonly Color Blue = Color.FromHex(0x2F80ED);
    public static readonly Color Violet = Color.FromHex(0x9B51E0);
}

/// <summary>What a raised button shows beside its caption.</summary>
public enum ButtonIcon
{
    None,
    /// <summary>An arrow at the right end: go on.</summary>
    Chevron,
    /// <summary>An "AD" tag at the left end: the press plays an advertisement.</summary>
    Ad,
    /// <summary>A head over shoulders at the left end: characters.</summary>
    Person,
}

/// <summary>One button of a column: its name, caption, colour and what a press does.</summary>
public readonly record struct Row(string name, string caption, Color color, Action onClick, ButtonIcon icon = ButtonIcon.None);

/// <summary>Declares panels: <see cref="Panel"/> makes the panel object and hands out the <see cref="Ui"/> that adds its pieces.</summary>
public static class PanelKit
{
    /// <summary>
    /// A panel covering the canvas, with its component; hidden unless <paramref name="hide"/> is false (a
    /// panel whose set-up looks for its shown pieces, which hides itself once built).
    /// </summary>
    public static T Panel<T>(Transform canvas, string name, out Ui ui, bool hide = true) where T : Component, new()
    {
        var go = new GameObject(canvas.gameObject.world, name, canvas);
        go.AddComponent<RectTransform>().Stretch();
        var pn = go.AddComponent<T>();
        if (hide)
            go.SetActive(false);
        ui = Ui.On(pn);
        return pn;
    }

    /// <summary>The click every panel button plays before its own action.</summary>
    public static void ClickSound(World world) => MainCanvas.Of(world).SoundsClickBtn(AudioManager.Of(world).clickBtn);

    /// <summary>Adds the click of <paramref name="button"/>'s own world to its actions.</summary>
    public static Button OnClickSound(this Button button) => button.OnClick(() => ClickSound(button.world));

    /// <summary>Open tween: each time <paramref name="go"/> is shown it slides in to <paramref name="rest"/> from rest + offset.</summary>
    public static SlideIn PopIn(GameObject go, Vector2 rest, Vector2 offset, float delay = 0, float duration = 0.3f)
    {
        var pop = go.AddComponent<SlideIn>();
        pop.rest = rest;
        pop.offset = offset;
        pop.delay = delay;
        pop.duration = duration;
        return pop;
    }

    /// <summary>
    /// Open and close tweens of a drawer: it rests at <paramref name="shut"/>, slides to <paramref name="open"/>
    /// on <see cref="Triggers.MoveOut"/> and back on <see cref="Triggers.MoveIn"/>,
    /// easing out over <paramref name="seconds"/>; it is back at rest whenever <paramref name="panel"/> is shown.
    /// </summary>
    public static Animator Drawer(Component panel, RectTransform drawer, Vector2 shut, Vector2 open, float seconds)
    {
        var anim = drawer.gameObject.AddComponent<Animator>();
        anim.AddState("Tucked", (_, _) => drawer.anchoredPosition = shut, isDefault: true);
        anim.AddState("Out", (_, s) => drawer.anchoredPosition = Slide(shut, open, s, seconds), Triggers.MoveOut);
        anim.AddState("In", (_, s) => drawer.anchoredPosition = Slide(open, shut, s, seconds), Triggers.MoveIn);
        drawer.gameObject.SetActive(false);
        panel.gameObject.AddComponent<SettingsDialogRest>().animator = anim;
        return anim;
    }

    private static Vector2 Slide(Vector2 from, Vector2 to, float elapsed, float seconds)
    {
        var t = MathX.Clamp01(elapsed / seconds);
        var eased = 1 - (1 - t) * (1 - t) * (1 - t);
        return Vector2.Lerp(from, to, eased);
    }
}

/// <summary>
/// Adds pieces under one parent (a panel, a card, a button), in call order, which is the drawing order.
/// Positions are in reference units of the 1125 × 2436 canvas, and each piece is placed by its centre
/// (unless a pivot is given), whatever point of the parent it hangs from.
/// </summary>
public readonly struct Ui
{
    public readonly Transform t;

    public Ui(Transform parent) => t = parent;

    public static Ui On(Component c) => new(c.transform);

    /// <summary>The same kit one level down, under <paramref name="c"/>.</summary>
    public Ui In(Component c) => new(c.transform);

    public Ui In(GameObject go) => new(go.transform);

    public GameObject Node(string name, Vector2 anchor, Vector2 at, Vector2 size, Vector2? pivot = null) =>
        UiKit.Node(t, name, anchor, at, size, pivot ?? At.Centre);

    public Image Img(string name, Vector2 anchor, Vector2 at, Vector2 size, Color color, Sprite sprite = default, float radius = 0, bool raycast = false) =>
        UiKit.Image(t, name, anchor, at, size, color, sprite, radius, raycast, At.Centre);

    public Text Label(string name, string text, Vector2 anchor, Vector2 at, Vector2 size, float fontSize, Color color, TextAnchor align = TextAnchor.MiddleCenter, bool outline = false) =>
        UiKit.Label(t, name, text, anchor, at, size, fontSize, color, align, outline, At.Centre);

    /// <summary>A colour over the whole parent that keeps the pointer from what lies under it.</summary>
    public GameObject Fill(string name, Color color) => UiKit.Fill(t, name, color);

    /// <summary>A white card that pops in each time its panel is shown.</summary>
    public Image Card(string name, Vector2 at, Vector2 size)
    {
        Img(name + "Shadow", At.Centre, at + new Vector2(0, 18), size, Color.FromHex(0x000000, 0.25f), radius: 70);
        var card = Img(name, At.Centre, at, size, PanelColors.Card, radius: 70, raycast: true);
        PanelKit.PopIn(card.gameObject, at, new Vector2(0, 500));
        return card;
    }

    /// <summary>
    /// A face with a caption over a darker shadow that it sinks onto while held; returns the button, which
    /// sits on the holder of both: it answers wherever the button is drawn, face and shadow, and the sinking
    /// face does not move where it answers. The press plays the click first. The caption is named "Caption":
    /// buttons that rewrite it find it so.
    /// </summary>
    public Button Button(string name, string caption, Vector2 anchor, Vector2 at, Vector2 size, Color color, Action onClick, ButtonIcon icon = ButtonIcon.None, float fontSize = 84, float depth = 14)
    {
        var holderNode = Node(name, anchor, at, size + new Vector2(0, depth));
        var holder = In(holderNode);
        var radius = Math.Min(size.X, size.Y) * 0.5f;
        holder.Img("Shadow", At.Centre, new Vector2(0, depth / 2), size, color.Scaled(0.68f), radius: radius);
        var faceImg = holder.Img("Face", At.Centre, new Vector2(0, -depth / 2), size, color, radius: radius);
        var face = In(faceImg);
        face.Img("Gloss", At.Top, new Vector2(0, size.Y * 0.24f), new Vector2(size.X - radius, size.Y * 0.34f), Color.FromHex(0xFFFFFF, 0.2f), radius: size.Y * 0.17f);
        var button = holderNode.AddComponent<Button>();
        button.look = faceImg;
        button.OnClickSound().OnClick(onClick);
        var captionAt = Vector2.Zero;
        if (icon == ButtonIcon.Chevron)
        {
            face.Img("Icon", At.Right, new Vector2(-size.Y * 0.55f, 0), new Vector2(size.Y * 0.42f, size.Y * 0.42f), Color.White, Sprites.Chevron);
            captionAt = new Vector2(-size.Y * 0.18f, 0);
        }
        else if (icon == ButtonIcon.Ad)
        {
            var tagSize = new Vector2(size.Y * 0.78f, size.Y * 0.52f);
            var tag = face.Img("AdTag", At.Left, new Vector2(size.Y * 0.72f, 0), tagSize, Color.White, radius: 16);
            In(tag).Label("Ad", "AD", At.Centre, Vector2.Zero, tagSize, fontSize * 0.62f, color.Scaled(0.8f));
            captionAt = new Vector2(size.Y * 0.3f, 0);
        }
        else if (icon == ButtonIcon.Person)
            captionAt = new Vector2(36, 0);
        face.Label("Caption", caption, At.Centre, captionAt, size, fontSize, Color.White, outline: true);
        if (icon == ButtonIcon.Person)
        {
            var person = In(face.Node("Icon", At.Left, new Vector2(92, 0), new Vector2(70, 80)));
            person.Img("Head", At.Centre, new Vector2(0, -17), new Vector2(36, 36), Color.White, Sprites.Circle);
            person.Img("Shoulders", At.Centre, new Vector2(0, 22), new Vector2(64, 34), Color.White, radius: 17);
        }
        var dip = holderNode.AddComponent<PressDip>();
        dip.button = button;
        dip.face = faceImg.GetComponent<RectTransform>();
        dip.rest = new Vector2(0, -depth / 2);
        return button;
    }

    /// <summary>Buttons one under another, <paramref name="step"/> apart, the first at <paramref name="first"/> from the top centre.</summary>
    public Button[] Rows(Vector2 first, float step, Vector2 size, params Row[] rows)
    {
        var buttons = new Button[rows.Length];
        for (var i = 0; i < rows.Length; i++)
        {
            var r = rows[i];
            buttons[i] = Button(r.name, r.caption, At.Top, first + new Vector2(0, i * step), size, r.color, r.onClick, r.icon);
        }
        return buttons;
    }

    /// <summary>A flat rounded button with a caption, for what is not the game's own (an advertisement's offer).</summary>
    public Button FlatButton(string name, string caption, Vector2 anchor, Vector2 at, Vector2 size, Color color, Action onClick, float fontSize)
    {
        var img = Img(name, anchor, at, size, color, radius: Math.Min(size.X, size.Y) * 0.3f, raycast: true);
        var btn = img.gameObject.AddComponent<Button>();
        btn.OnClick(onClick);
        In(img).Label("Caption", caption, At.Centre, Vector2.Zero, size, fontSize, Color.White, outline: true);
        return btn;
    }

    /// <summary>A round button (a picture goes on it); the click plays first unless <paramref name="click"/> is false.</summary>
    public Button Round(string name, Vector2 anchor, Vector2 at, float size, Color color, Action onClick, bool click = true)
    {
        var img = Img(name, anchor, at, new Vector2(size, size), color, Sprites.Circle, raycast: true);
        var b = img.gameObject.AddComponent<Button>();
        if (click)
            b.OnClickSound();
        b.OnClick(onClick);
        return b;
    }

    /// <summary>The sound switch: its own image shows it, a speaker while on and a struck-out speaker while off.</summary>
    public Image SoundSwitch(MainCanvas mc, float size, Vector2? anchor = null, Vector2? at = null)
    {
        var img = Img("btnSound", anchor ?? At.Centre, at ?? Vector2.Zero, new Vector2(size * 0.8f, size * 0.8f), Color.White, Sprites.SoundOn, raycast: true);
        img.gameObject.AddComponent<SoundMark>().offSprite = Sprites.SoundOff;
        var b = img.gameObject.AddComponent<Button>();
        b.OnClickSound().OnClick(() => mc.TurnOnOffSounds(img));
        return img;
    }

    /// <summary>The coin balance in a pill at the top right, <paramref name="y"/> down; returns its text.</summary>
    public Text CoinPill(string name, float y = 130)
    {
        var pill = In(Img(name, At.TopRight, new Vector2(-205, y), new Vector2(340, 120), PanelColors.Glass, radius: 60));
        pill.Coin("Coin", At.Left, new Vector2(62, 0), 96);
        return pill.Label("txtCoin", "0", At.Centre, new Vector2(40, 0), new Vector2(230, 110), 68, Color.White);
    }

    /// <summary>A gold coin with a star.</summary>
    public void Coin(string name, Vector2 anchor, Vector2 at, float size)
    {
        var coin = In(Img(name, anchor, at, new Vector2(size, size), PanelColors.GoldDeep, Sprites.Circle));
        coin.Img("Face", At.Centre, new Vector2(0, -size * 0.04f), new Vector2(size * 0.86f, size * 0.86f), PanelColors.Gold, Sprites.Circle);
        coin.Img("Star", At.Centre, new Vector2(0, -size * 0.04f), new Vector2(size * 0.5f, size * 0.5f), Color.FromHex(0xFFF1B8), Sprites.Star);
    }

    /// <summary>Two upright bars.</summary>
    public void PauseGlyph(float size)
    {
        Img("BarLeft", At.Centre, new Vector2(-size * 0.2f, 0), new Vector2(size * 0.24f, size * 0.8f), Color.White, radius: size * 0.08f);
        Img("BarRight", At.Centre, new Vector2(size * 0.2f, 0), new Vector2(size * 0.24f, size * 0.8f), Color.White, radius: size * 0.08f);
    }

    /// <summary>A cog of eight teeth with a hole of <paramref name="hole"/>'s colour.</summary>
    public void GearGlyph(float size, Color hole)
    {
        var tooth = new Vector2(size * 0.26f, size * 0.26f);
        var reach = size * 0.4f;
        for (var k = 0; k < 8; k++)
        {
            var a = k * MathF.PI / 4;
            var at = new Vector2(MathF.Sin(a), -MathF.Cos(a)) * reach;
            Img("Tooth", At.Centre, at, tooth, Color.White, k % 2 == 0 ? default : Sprites.Circle, radius: size * 0.05f);
        }
        Img("Body", At.Centre, Vector2.Zero, new Vector2(size * 0.86f, size * 0.86f), Color.White, Sprites.Circle);
        Img("Hole", At.Centre, Vector2.Zero, new Vector2(size * 0.36f, size * 0.36f), hole, Sprites.Circle);
    }
}
