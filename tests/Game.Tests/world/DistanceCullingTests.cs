/*
 * Moves a spectator camera through a shipped off-road level and checks every culled member in each
 * frame: it must be visible exactly when the eye is closer to its bounding box than its distance.
 * The path holds slow steps as well as long jumps, so culling that only follows gradual movement
 * would fail. One far grass cell is tracked besides, to prove that something really hid and came
 * back.
 */
using System.Numerics;
using Game.core;
using Game.scenes.world;
using Platform.Engine;
using Platform.Rendering;

namespace Game.Tests.world;

/// <summary>The shipped world's far scenery hides beyond its distance and shows again when the eye comes back.</summary>
public class DistanceCullingTests
{
    [Fact]
    public void Every_member_shows_exactly_when_the_eye_is_within_its_distance_as_the_eye_moves_and_jumps()
    {
        using var game = new GameFixture();
        game.StartShippedLevel(GameMode.offroad, 1);
        var members = Component.FindObjectsOfType<DistanceCulling>().SelectMany(c => c.members).ToList();
        // Guards against a check that passes because there is next to nothing to check.
        Assert.True(members.Count > 100, $"only {members.Count} culled members");

        // A spectator above the driving camera sees the world; it walks up to a far grass cell, jumps away and back.
        var start = Camera.main!.transform.position;
        var spectator = new GameObject("Spectator").AddComponent<Camera>();
        // The high depth puts the spectator above the driving camera, so culling has to follow its
        // position.
        spectator.depth = 100;
        // Among the members with a short distance, the one farthest from the start is likeliest to
        // begin hidden and appear on the way.
        var grass = members.Where(m => m.maxDistance < 60f)
            .MaxBy(m => Vector3.Distance(m.renderer.worldBounds.center, start)).renderer;
        var target = grass.worldBounds.center + new Vector3(0, 2, 0);
        // Dividing by 39 makes the 40 steps include both ends. After them the eye stays at the
        // target, jumps 900 m away, jumps back, and returns to the start for two frames.
        var path = Enumerable.Range(0, 40).Select(i => Vector3.Lerp(start, target, i / 39f))
            .Concat([target, target + new Vector3(0, 0, 900), target, start, start]);

        bool grassHid = false, grassShowed = false;
        foreach (var eye in path)
        {
            spectator.transform.position = eye;
            // Culling gets a single frame to react, even after a jump.
            game.Host.RunFrames(1);
            foreach (var (renderer, maxDistance) in members)
            {
                var b = renderer.worldBounds;
                // Clamping the eye to the box gives the box's nearest point, or the eye itself
                // when it is inside, for a distance of 0. With a box from x = 10 to 20 and the eye
                // level with it at x = 4, the distance is 6, not the 11 to its centre. A distance
                // equal to maxDistance counts as hidden.
                bool near = Vector3.Distance(Vector3.Clamp(eye, b.min, b.max), eye) < maxDistance;
                Assert.True(near == renderer.visible, $"{renderer.gameObject.name} at {b.center} seen from {eye}: visible {renderer.visible}");
            }
            grassHid |= !grass.visible;
            // Counts only a showing that follows a hiding, so a cell visible from the start proves
            // nothing.
            grassShowed |= grass.visible && grassHid;
        }
        Assert.True(grassHid && grassShowed, "the far grass cell never hid and showed again");
    }
}
