using System.Numerics;
using Stickline.Engine;

namespace Stickline.Game;

/// <summary>Fills the stickman pool when it first becomes active: copies of every style, in style order, repeated.</summary>
public sealed class PoolingObject : Component
{
    public int countOfCharacter = 6;
    public GameObject? charater;

    protected override void Start() => InstantiateCharacter();

    public void InstantiateCharacter()
    {
        var gm = GameManager.Instance;
        if (gm.PoolObjectCharacter is null)
            return;
        for (var n = 0; n < countOfCharacter; n++)
            foreach (var template in gm.stickmanControllers)
            {
                charater = world.Instantiate(template, gm.PoolObjectCharacter);
                charater.GetComponent<ParentOfStrickMan>()?.stickman?.Init();
                charater.transform.position = new Vector3(999, 999, 999);
                charater.SetActive(false);
            }
    }
}
