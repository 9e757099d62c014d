using Platform.Engine;

namespace Game.farming;

/// <summary>One value per farming level: which machine the finish point switches on and off.</summary>
public enum FarmingLevelType
{
    BlendingGrass = 0,
    CollectingGass = 1,
    MakeBundles = 2,
    CollectBundlesOnTrolly = 3,
    GrindTheSurface = 4,
    SeedingOnSurface = 5,
    SprayWater = 6,
    SeedingSpray = 7,
    SprayShawarMachine = 8,
    HarvestCrop = 9,
}

/// <summary>The task a task point performs.</summary>
public enum TaskTypes
{
    BlenderMachine = 0,
    GrassCollectMachine = 1,
    MakerMachine = 2,
    LongTrolly = 3,
    GrindMachine = 4,
    AttachSeedMachine = 5,
    FillSeedMachine = 6,
    AttachWaterTanker = 7,
    FillWaterTank = 8,
    AttachGrainMachine = 9,
    FillGrainTaab = 10,
    SmallSprayMachine = 11,
    Harvestor = 12,
}

/// <summary>The local axis a machine's rotating parts turn about.</summary>
public enum Axis { X = 0, Y = 1, Z = 2 }

/// <summary>One entry of a level's path: the checkpoint or task point to show.</summary>
public sealed class checkPoint
{
    public GameObject? checkPointObj;
    /// <summary>Carried with the level; nothing invokes it.</summary>
    public Action? unityEvent;
}

/// <summary>One farming level of the scene.</summary>
public sealed class LevelInfo
{
    public FarmingLevelType Leveltype;
    public string Instruction = "";
    /// <summary>Percent of the field's patches that completes the level.</summary>
    public int levelCompletionAt;
    /// <summary>Minutes.</summary>
    public int LevelTime;
    public int LevelReward;
    public GameObject? levelObj;
    public Transform? PlayerPosOnStart;
    /// <summary>Its number of children is the level's patch total.</summary>
    public GameObject? levelPatchParent;
    public checkPoint[] CheckPointData = [];
    public GameObject? FinishPoint;
    /// <summary>Key of the objective picture.</summary>
    public string picture = "";
}
