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
        Stats,
        Settings,
        Match,
        Home,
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
        switch (key)
        {
            case Key.Escape:
                Back(mc, front);
                break;
            case Key.Space or Key.P:
                if (front == Front.Match)
                    Press(mc.pnGamePlay, "btnPause");
                else if (front == Front.Pause)
                    Press(mc.pnPause, "btnContinue");
                break;
            case Key.R:
                Restart(mc, front);
                break;
            case Key.Digit1 or Key.Digit2:
                if (front == Front.Match)
                    Power(key == Key.Digit1 ? 0 : 1);
                else if (front == Front.LevelMap)
                    mc.pnLevelMap!.MoveSelection(key == Key.Digit1 ? -1 : 1);
                break;
            case Key.F:
                if (front == Front.Match)
                    Press(mc.pnGamePlay, SpeedButton.Name);
                break;
            case Key.Enter:
                Main(mc, front);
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

    private void Back(MainCanvas mc, Front front)
    {
        switch (front)
        {
            case Front.Ad:
                var ad = world.FindObjectOfType<AdOverlay>();
                Press(ad?.closeButton);
                break;
            case Front.Confirm:
                Press(mc.pnConfirm, "btnNo");
                break;
            case Front.Win:
            case Front.Lose:
                // The match is over: back to the home panel, if the panel offers the way.
                Press(front == Front.Win ? mc.pnWin : mc.pnLose, "btnHome");
                break;
            case Front.Pause:
                Press(mc.pnPause, "btnContinue");
                break;
            case Front.Shop:
                Press(mc.pnBuyStickMan, "btnHome");
                break;
            case Front.LevelMap:
                Press(mc.pnLevelMap, "btnHome");
                break;
            case Front.Custom:
                Press(mc.pnCustom, "btnHome");
                break;
            case Front.Stats:
                Press(mc.pnStats, "btnHome");
                break;
            case Front.Settings:
                Press(mc.pnHome, "btnSetting");
                break;
            case Front.Match:
                Press(mc.pnGamePlay, "btnPause");
                break;
        }
    }

    private void Restart(MainCanvas mc, Front front)
    {
        switch (front)
        {
            case Front.Match:
                // Pause first, so that nothing runs on under the question; "no" goes back to the match.
                if (!Press(mc.pnGamePlay, "btnPause") || !Press(mc.pnPause, "btnReload"))
                    return;
                if (Shown(mc.pnConfirm))
                    mc.pnConfirm!.AlsoOnNo(() => Press(mc.pnPause, "btnContinue"));
                break;
            case Front.Pause:
                Press(mc.pnPause, "btnReload");
                break;
            case Front.Lose:
                Press(mc.pnLose, "btnReload");
                break;
        }
    }

    private void Main(MainCanvas mc, Front front)
    {
        switch (front)
        {
            case Front.Confirm:
                Press(mc.pnConfirm, "btnYes");
                break;
            case Front.Win:
                Press(mc.pnWin, "btnNextGamePlayEnvironment");
                break;
            case Front.Lose:
                Press(mc.pnLose, "btnReload");
                break;
            case Front.Pause:
                Press(mc.pnPause, "btnContinue");
                break;
            case Front.Home:
            case Front.Settings:
                Press(mc.pnHome, "btnPlay");
                break;
            case Front.LevelMap:
                mc.pnLevelMap!.PlaySelected();
                break;
            case Front.Custom:
                mc.pnCustom!.Enter();
                break;
        }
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
