using System.Collections;
using Game.core;
using Platform.Engine;

namespace Game.gameplay;

/// <summary>Receives the markers and animation events of cut scenes and passes them to the level.</summary>
public sealed class TimeLineAnimationEvents : Component
{
    private static HVN_GameController? Controller => HVN_GameController.instance ?? FindObjectOfType<HVN_GameController>();

    public void PrintString(string value) => Debug.Log(value);
    public void PrintInt(int value) => Debug.Log(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void PrintFloat(float value) => Debug.Log(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void PrintObjName(GameObject value) => Debug.Log(value.name);

    public void NextScenerioCalling()
    {
        Debug.Log("Next scenerio calling ");
        Controller?.LevelCompleteCalling();
    }

    public void Nextsceneriocallingatstart()
    {
        var gm = GameManager.Instance;
        if (gm.CurrentLevel == 12 && gm.isFinsihPointReached)
        {
            transform.root.gameObject.SetActive(false);
            return;
        }
        Controller?.ActivateLevel();
        StartCoroutine(SpawnThenClose());
    }

    /// <summary>The rig comes out a frame after the level's panels, so the two never share a frame; the cut scene's last view holds meanwhile.</summary>
    private IEnumerator SpawnThenClose()
    {
        yield return null;
        Controller?.SpawnPlayer();
        transform.root.gameObject.SetActive(false);
    }

    public void isAnimationEnd()
    {
        var gm = GameManager.Instance;
        if (gm.CurrentLevel == 12 && gm.isAnimationEnd)
        {
            Debug.Log("Level 12 end scenerio calling ");
            Controller?.LevelCompleteCalling();
            return;
        }
        gm.isAnimationEnd = true;
    }

    public void DeactivatethisEndofAnim() => transform.root.gameObject.SetActive(false);
}
