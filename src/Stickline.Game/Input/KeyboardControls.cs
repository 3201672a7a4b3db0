using Stickline.Engine;
using static Stickline.Game.GameEnums;

namespace Stickline.Game;

/// <summary>
/// The keyboard as a second finger: each key presses a button the player could press with the mouse on the
/// panel in front, so every rule stays with the buttons. Esc pauses, resumes and backs out of panels; Space
/// or P pauses and resumes; R restarts (asking first while a match runs); 1 and 2 fire the powers in the
/// power table's order (on the level map they move the selection back and on); F changes the speed; Enter
/// presses the panel's main button (on the level map it plays the selected level).
/// </summary>
public sealed class KeyboardControls : Component
{
    /// <summary>The keys in the order they are handled when several go down in one frame.</summary>
    private static readonly Key[] Handled = { Key.Escape, Key.Space, Key.P, Key.R, Key.Digit1, Key.Digit2, Key.F, Key.Enter };

    /// <summary>What is in front of the player, the panel the keys speak to.</summary>
    public enum Front
    {
        None,
        Ad,
        Confirm,
        Win,
        Lose,
        Pause,
        Shop,
        LevelMap,
        Custom,
        Versus,
        Stats,
        Settings,
        Match,
        Home,
        /// <summary>Any other panel of the panel table: its keys are the buttons its row names.</summary>
        Panel,
    }

    public MainCanvas? canvas;

    protected override void Update()
    {
        var keys = world.Keys;
        if (!keys.Any)
            return;
        foreach (var key in Handled)
            if (keys.WentDown(key))
                Handle(key);
    }

    /// <summary>Acts on one key as a press of the matching button on the panel in front.</summary>
    public void Handle(Key key)
    {
        var mc = canvas ?? MainCanvas.Of(world);
        var front = FrontOf(mc);
        // The row's buttons answer only while its panel is what the keys speak to.
        var row = front is Front.None or Front.Ad ? null : PanelTable.InFront(mc);
        var panel = row?.of(mc);
        switch (key)
        {
            case Key.Escape:
                Back(mc, front, panel, row?.keys.back);
                break;
            case Key.Space or Key.P:
                if (row?.keys.pause is { } pause)
                    Press(panel, pause);
                break;
            case Key.R:
                Restart(mc, front, panel, row?.keys.restart);
                break;
            case Key.Digit1 or Key.Digit2:
                if (front == Front.Match)
                    Power(key == Key.Digit1 ? 0 : 1);
                else if (front == Front.LevelMap)
                    mc.pnLevelMap!.MoveSelection(key == Key.Digit1 ? -1 : 1);
                break;
            case Key.F:
                if (front == Front.Match)
                    Press(mc.pnGameplay, SpeedButton.Name);
                break;
            case Key.Enter:
                if (row?.keys.onEnter is { } enter)
                    enter(mc);
                else if (row?.keys.enter is { } button)
                    Press(panel, button);
                break;
        }
    }

    /// <summary>The panel in front, from the topmost down.</summary>
    public Front FrontOf(MainCanvas mc)
    {
        var ad = world.FindObjectOfType<AdOverlay>();
        if (ad is not null && ad.IsShowing)
            return Front.Ad;
        return PanelTable.InFront(mc)?.front switch
        {
            null => Front.None,
            Front.Match => LevelManager.Of(world).gameState == GameState.Gameplay ? Front.Match : Front.None,
            Front.Home => FunctionsAndParameters.countClickSetting % 2 == 1 ? Front.Settings : Front.Home,
            var front => front.Value,
        };
    }

    /// <summary>Esc: the row's back button (a match over goes home, if its panel offers the way), or the panel's own rule.</summary>
    private void Back(MainCanvas mc, Front front, Component? panel, string? button)
    {
        switch (front)
        {
            case Front.Ad:
                var ad = world.FindObjectOfType<AdOverlay>();
                Press(ad?.closeButton);
                break;
            case Front.Settings:
                Press(mc.pnHome, "btnSetting");
                break;
            default:
                if (button is not null)
                    Press(panel, button);
                break;
        }
    }

    private void Restart(MainCanvas mc, Front front, Component? panel, string? button)
    {
        if (front == Front.Match)
        {
            // Pause first, so that nothing runs on under the question; "no" goes back to the match.
            if (!Press(mc.pnGameplay, "btnPause") || !Press(mc.pnPause, "btnReload"))
                return;
            if (Shown(mc.pnConfirm))
                mc.pnConfirm!.AlsoOnNo(() => Press(mc.pnPause, "btnContinue"));
        }
        else if (button is not null)
            Press(panel, button);
    }

    private void Power(int index)
    {
        if (index >= PowerKinds.All.Count)
            return;
        var button = world.FindObjectOfType<PowerBar>()?.Of(PowerKinds.All[index].power);
        Press(button?.button);
    }

    private static bool Shown(Component? panel) => panel is not null && panel.gameObject.activeInHierarchy;

    /// <summary>Presses the named button under <paramref name="panel"/> as a click would; false when it is not there or not pressable.</summary>
    public static bool Press(Component? panel, string name)
    {
        if (panel is null)
            return false;
        var go = FindShown(panel.transform, name);
        return Press(go?.GetComponent<Button>() ?? go?.GetComponentInChildren<Button>());
    }

    public static bool Press(Button? button)
    {
        if (button is null || !button.isActiveAndEnabled || !button.interactable)
            return false;
        button.Click();
        return true;
    }

    /// <summary>The first shown object named <paramref name="name"/> under <paramref name="t"/>, depth first.</summary>
    private static GameObject? FindShown(Transform t, string name)
    {
        foreach (var child in t.Children)
        {
            if (!child.gameObject.activeSelf)
                continue;
            if (string.Equals(child.name, name, StringComparison.Ordinal))
                return child.gameObject;
            var found = FindShown(child, name);
            if (found is not null)
                return found;
        }
        return null;
    }
}
