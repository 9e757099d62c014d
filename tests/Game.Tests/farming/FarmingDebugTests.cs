/*
 * Prints the state of level 1 under the autopilot every 5 virtual seconds, for at most 300, and
 * asserts nothing.
 */
using GM = Game.core.GameManager;
namespace Game.Tests.farming;

public class FarmingDebugTests
{
    [Fact]
    public void Debug_level_one()
    {
        using var f = new FarmingFixture(1, autopilot: true);
        for (int i = 0; i < 60; i++)
        {
            f.Host.RunFor(5f);
            var p = f.Controller.Player!.transform.position;
            // The printed t is the start of the interval: the line marked t=0 shows the state
            // after 5 seconds.
            Console.WriteLine($"t={i * 5} pos={p} target={f.Controller.CurrentTarget?.name} cp={f.Controller.currentCheckPoint} hud={f.Controller.Hud?.activeSelf} kin={f.Controller.PlayerRb?.isKinematic} pct={f.Controller.currnetPersentage} status={GM.Instance.GameStatus} speed={f.Controller.playerVehicleController?.speedKmh}");
            if (GM.Instance.GameStatus != null) break;
        }
    }
}
