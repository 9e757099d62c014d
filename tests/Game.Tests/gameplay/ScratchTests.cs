/*
 * Runs level 1 for two seconds and reports the state of its opening screens through Assert.Fail,
 * so the test ends as a failure whatever it finds.
 */
using Game.gameplay;
using Platform.UI;
namespace Game.Tests.gameplay;
public class ScratchTests
{
    [Fact]
    public void Ui()
    {
        using var f = new GameplayFixture(1);
        f.Host.RunFor(2);
        var obj = f.Controller.Game_Elements.startObjectiveScreen!;
        var g = obj.transform.GetChild(0).gameObject.GetComponent<CanvasGroup>();
        Assert.Fail($"active {obj.activeInHierarchy} alpha {g?.alpha} loading {f.Controller.Game_Elements.LoadingScreen!.activeSelf} canvases {UiSystem.For(f.Host).canvases.Count}");
    }
}
