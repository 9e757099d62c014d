/*
 * Knocks the tractor away from its start marker, triggers a reset by key or by button, and checks
 * where and how it comes to rest. Both ways share one test body, so they must meet the same
 * limits.
 */
using System.Numerics;
using Platform.Engine;

namespace Game.Tests.farming;

/// <summary>A field has no route: R and the HUD's reset button both set the tractor upright and still on its start marker.</summary>
public sealed class FarmingResetTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_reset_key_and_button_set_the_tractor_upright_at_rest_on_its_start(bool key)
    {
        using var f = new FarmingFixture(1);
        f.Start();
        f.Host.RunFor(1);
        var tractor = f.Controller.playerVehicleController!;
        var start = f.Level.PlayerPosOnStart!.position;
        // Far off the marker, two units up and rolled by 80 degrees, so each check below would
        // fail without a reset.
        tractor.transform.SetPositionAndRotation(start + new Vector3(30, 2, 20), Transform.Euler(0, 70, 80));
        tractor.body!.velocity = new Vector3(3, 0, 1);
        if (key)
        {
            var input = (Platform.Input.ScriptedInput)Platform.Input.InputState.Of(f.Host).source;
            input.Press(Platform.Input.Key.R);
            f.Host.RunFrames(2);
            input.Release(Platform.Input.Key.R);
        }
        else Component.FindObjectsOfType<Platform.UI.Button>().Single(b => b.gameObject.name == "Reset" && b.gameObject.activeInHierarchy).onClick.Invoke();
        f.Host.RunFor(2);

        var at = tractor.transform.position;
        // Height is left out, because the tractor may settle on its wheels after being placed.
        Assert.True(new Vector2(at.X - start.X, at.Z - start.Z).Length() < 1.5f, $"the tractor stands at {at}, not on its start {start}");
        // A dot product of 0.95 allows a lean of about 18 degrees.
        Assert.True(Vector3.Dot(tractor.transform.up, Vector3.UnitY) > 0.95f, "not upright");
        Assert.True(tractor.body.velocity.Length() < 0.5f, "still moving");
    }
}
