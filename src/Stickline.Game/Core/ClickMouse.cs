namespace Stickline.Game;

/// <summary>The three pointer handlers of the manager; each receives the manager itself.</summary>
public abstract class ClickMouse : ManagerObject
{
    public virtual void clickMouseDown(GameManager manager) { }
    public virtual void clickMouseDrag(GameManager manager) { }
    public virtual void clickMouseUp(GameManager manager) { }
}

/// <summary>Adds the first-frame start of the game.</summary>
public abstract class FuncManager : ClickMouse
{
    public virtual void StartGame(GameManager manager) { }
}
