using System.Collections;
using Platform.Engine;

namespace Game.core;

/// <summary>A sequence of instruction panels shown one at a time, each dismissed by the action it asks for.</summary>
public sealed class GameTutorial : Component
{
    public GameObject[] Instruction = Array.Empty<GameObject>();
    public GameObject? MsgPanel;
    public bool nextMsg;
    public int x;

    protected override void Start()
    {
        if (Instruction.Length == 0) return;
        MsgPanel?.SetActive(true);
        Instruction[0].SetActive(true);
        nextMsg = true;
        x = 1;
    }

    /// <summary>Dismisses instruction <paramref name="count"/> (from 1) when it is the one shown; other calls are ignored.</summary>
    public void ShowInstruction(int count)
    {
        if (!nextMsg || x != count || count < 1 || count > Instruction.Length) return;
        x = count + 1;
        Time.timeScale = 1;
        MsgPanel?.SetActive(false);
        Instruction[count - 1].SetActive(false);
        nextMsg = false;
        StartCoroutine(ShowNext(count));
    }

    private IEnumerator ShowNext(int count)
    {
        yield return new WaitForSeconds(3);
        if (count == Instruction.Length)
        {
            GameManager.Instance.TaskComplete();
            yield break;
        }
        MsgPanel?.SetActive(true);
        Instruction[count].SetActive(true);
        nextMsg = true;
    }
}
