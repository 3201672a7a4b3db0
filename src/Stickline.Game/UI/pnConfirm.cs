using Stickline.Engine;

namespace Stickline.Game;

/// <summary>
/// A question over the panels ("Leave this level?") with YES and NO: yes does what the pressed button
/// would have done, no closes the question and leaves everything as it was.
/// </summary>
public sealed class pnConfirm : Component
{
    public Text? txtQuestion;

    private Action? onYes;
    private Action? onNo;

    public string? Question => gameObject.activeSelf ? txtQuestion?.text : null;

    /// <summary>Shows the question; <paramref name="yes"/> runs when it is answered yes.</summary>
    public void Ask(string question, Action yes)
    {
        onYes = yes;
        onNo = null;
        if (txtQuestion is not null)
            txtQuestion.text = question;
        gameObject.SetActive(true);
    }

    /// <summary>Something more to do on no (going back to where the question came from).</summary>
    public void AlsoOnNo(Action then) => onNo += then;

    public void ClickYes()
    {
        var then = onYes;
        Close();
        then?.Invoke();
    }

    public void ClickNo()
    {
        var then = onNo;
        Close();
        then?.Invoke();
    }

    /// <summary>Closes without an answer (a panel switch).</summary>
    public void Close()
    {
        onYes = null;
        onNo = null;
        gameObject.SetActive(false);
    }
}
