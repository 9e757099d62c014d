/*
 * Reads one mode's level file from the content folder beside the test binaries into plain records
 * that OffroadLevelTests and RigDrive work from. Load parses the whole file in one go. Points and
 * poses hold only ground x and z, and v gives them as a Vector2 whose Y is the world's z.
 */
using System.Numerics;
using Platform.Engine;

namespace Game.Tests.world;

/// <summary>The parts of a truck mode's level file (content/levels/MODE.json) the worlds' tests read.</summary>
public sealed class OffroadLevelFile
{
    public sealed class Point { public float x, z; public Vector2 v => new(x, z); }
    public sealed class Pose { public float x, z, yaw; public Vector2 v => new(x, z); }
    public sealed class Time { public int minutes, seconds; public int total => minutes * 60 + seconds; }
    public sealed class Prop { public string kind = ""; public float x, z, yaw; }
    public sealed class Level
    {
        public int number;
        public string objective = "", picture = "", sky = "";
        public Time timeLimit = new();
        public int reward, loads;
        public Pose start = new(), finish = new();
        public Point[] route = [];
        public Pose[] semiFinish = [];
        public Prop[] props = [];

        /// <summary>
        /// Sums the straight legs between neighbouring points: (0, 0), (3, 4), (3, 10) gives 5 + 6
        /// = 11. A route of no points or one gives 0.
        /// </summary>
        public float Length()
        {
            float d = 0;
            for (int i = 1; i < route.Length; i++) d += Vector2.Distance(route[i - 1].v, route[i].v);
            return d;
        }
    }

    public string mode = "";
    public Level[] levels = [];

    public static OffroadLevelFile Load(string mode = "offroad") =>
        JsonRecords.FromJson<OffroadLevelFile>(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "levels", mode + ".json")));
}
