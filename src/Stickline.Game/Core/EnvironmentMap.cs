using Stickline.Engine;

namespace Stickline.Game;

/// <summary>Shows one background set and moves on to the next one every ten levels.</summary>
public sealed class EnvironmentMap : Singleton<EnvironmentMap>
{
    public const string IndexMapKey = "indexMap";
    public const string IsNextWhen10Key = "isNextWhen10";

    public GameObject[] BgMap = Array.Empty<GameObject>();
    private int indexMap;
    public int isNextWhen10;

    public int IndexMap => indexMap;

    protected override void Start()
    {
        indexMap = PlayerPrefs.GetInt(IndexMapKey);
        isNextWhen10 = PlayerPrefs.GetInt(IsNextWhen10Key);
    }

    /// <summary>Chooses and shows the background set for level <paramref name="lv"/>.</summary>
    public void SetEnvironmentMap(int lv)
    {
        if (isNextWhen10 == 0 && lv % 10 == 0)
        {
            isNextWhen10 = 1;
            PlayerPrefs.SetInt(IsNextWhen10Key, 1);
            indexMap = indexMap < BgMap.Length - 1 ? indexMap + 1 : 0;
            PlayerPrefs.SetInt(IndexMapKey, indexMap);
            PlayerPrefs.Save();
        }
        ShowCurrent();
    }

    /// <summary>Shows the current set without moving on: a level below the furthest is played on it.</summary>
    public void ShowCurrent()
    {
        for (var i = 0; i < BgMap.Length; i++)
            BgMap[i].SetActive(i == indexMap);
    }

    /// <summary>Re-arms the advance after a won level that is a multiple of ten; the win saves it with the raised level.</summary>
    public void RearmAdvance()
    {
        isNextWhen10 = 0;
        PlayerPrefs.SetInt(IsNextWhen10Key, 0);
    }
}
