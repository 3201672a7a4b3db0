using System.Collections;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>The loading scene's component: switches to the gameplay scene after a fixed wait.</summary>
public sealed class Loading : Component
{
    public const float WaitSeconds = 2f;

    /// <summary>Share of the wait that has passed, for the loading bar.</summary>
    public float progress { get; private set; }

    private float startedAt;

    protected override void Start()
    {
        startedAt = Time.time;
        StartCoroutine(SwitchLater());
    }

    protected override void Update() => progress = MathX.Clamp01((Time.time - startedAt) / WaitSeconds);

    private IEnumerator SwitchLater()
    {
        yield return new WaitForSeconds(WaitSeconds);
        world.Scenes.LoadScene(Names.GameplayScene);
    }
}
