namespace Tarvo.Game.Levels;

// The level file, one JSON document per level. Positions are level-local metres (the level
// root sits beside the others in its scene); [x, z] pairs take their height from the terrain.

/// <summary>One level as it is written in its file.</summary>
public sealed partial class LevelFile
{
    public string name { get; set; } = "";

    /// <summary>offroad, training, city, tricky, mission or bonus.</summary>
    public string mode { get; set; } = "";

    /// <summary>The level's number as the game stores it (city levels 21–30, mission days 1–7).</summary>
    public int number { get; set; }

    /// <summary>Seconds on the level timer when the level starts.</summary>
    public float timeLeft { get; set; }

    public TerrainSpec terrain { get; set; } = new();
    public List<RoadSpec> roads { get; set; } = new();

    /// <summary>The points the autopilot drives, [x, z], from the start into the goal.</summary>
    public List<float[]> route { get; set; } = new();

    public PoseSpec start { get; set; } = new();
    public List<PropSpec> props { get; set; } = new();
    public List<TriggerSpec> triggers { get; set; } = new();
    public LookSpec look { get; set; } = new();
    public List<TrafficSpec> traffic { get; set; } = new();

    /// <summary>A mission day's objective, handed to the level manager by the level's weather component.</summary>
    public MissionSpec? mission { get; set; }

    /// <summary>The level teaches: a tutorial director sits under its root and its volumes call it.</summary>
    public bool lessons { get; set; }
}

public sealed class MissionSpec
{
    /// <summary>An OBJECTIVES name: withInTime, withOutHit, collectBoxes, pickSantaAndCollectBoxes, timeAndBoxes, timeAndNoHits.</summary>
    public string objective { get; set; } = "";

    /// <summary>Seconds for the timed objectives; the level's timeLeft when missing.</summary>
    public int? timerToComplete { get; set; }

    /// <summary>Gift boxes to collect; the box objectives need exactly as many gift volumes.</summary>
    public int boxes { get; set; }
}

public sealed class TerrainSpec
{
    /// <summary>[x, z] metres, centred on the level origin.</summary>
    public float[] size { get; set; } = [];

    /// <summary>Grid cell edge, metres.</summary>
    public float cell { get; set; } = 4f;

    public float baseHeight { get; set; }
    public List<HillSpec> hills { get; set; } = new();
    public float[] color { get; set; } = [0.4f, 0.55f, 0.26f];
}

/// <summary>A smooth bump (negative height: a hollow) of the given radius.</summary>
public sealed class HillSpec
{
    public float[] at { get; set; } = [];
    public float radius { get; set; }
    public float height { get; set; }
}

public sealed class RoadSpec
{
    public string name { get; set; } = "Road";
    public float width { get; set; } = 8f;
    public List<float[]> points { get; set; } = new();
    public float[] color { get; set; } = [0.55f, 0.45f, 0.32f];
}

public sealed class PoseSpec
{
    public float[] position { get; set; } = [];

    /// <summary>Heading, degrees about the vertical (0 faces +Z).</summary>
    public float yaw { get; set; }
}

public sealed class PropSpec
{
    public string name { get; set; } = "";

    /// <summary>box, cylinder or sphere.</summary>
    public string shape { get; set; } = "box";

    /// <summary>Centre of the prop's base, [x, y, z]; y is measured from the terrain below it.</summary>
    public float[] position { get; set; } = [];

    public float[] size { get; set; } = [];
    public float yaw { get; set; }

    /// <summary>Tilt about the prop's own x axis, degrees (a ramp rises toward its +Z).</summary>
    public float pitch { get; set; }

    public float[] color { get; set; } = [0.5f, 0.5f, 0.5f];
    public string tag { get; set; } = "Untagged";

    /// <summary>Has a collider. A prop the vehicle drives on must be tagged "NoFail".</summary>
    public bool solid { get; set; } = true;

    /// <summary>The vehicle drives on it (ramps, bridges): must carry "NoFail".</summary>
    public bool drivable { get; set; }

    /// <summary>Shown when the level starts (falling rocks start hidden).</summary>
    public bool active { get; set; } = true;
}

/// <summary>A trigger volume: its kind picks the component, the optional fields are its settings.</summary>
public sealed class TriggerSpec
{
    /// <summary>goal, checkpoint, water, hazard, mud, ramp, unfreeze, pickup, gift, rocks, turn, scripted.</summary>
    public string kind { get; set; } = "";

    public string name { get; set; } = "";

    /// <summary>Centre of the volume's base, [x, y, z]; y is measured from the terrain below it.</summary>
    public float[] position { get; set; } = [];

    public float[] size { get; set; } = [];
    public float yaw { get; set; }

    /// <summary>Goal: "ParkingSpot", "Stop_FinalPark" or "ParkingSanta". Hazard: "Water", "Fail", ...</summary>
    public string? tag { get; set; }

    /// <summary>Checkpoint: where the vehicle respawns, [x, y, z] over the terrain, and heading.</summary>
    public PoseSpec? respawn { get; set; }

    /// <summary>Pick-up: 0 gold, 1 gem, 2 timer, 3 boaster.</summary>
    public int? colType { get; set; }

    // Ramp
    public float? minStuntSpeed { get; set; }
    public bool? failIfNotJump { get; set; }
    public float? balanceForce { get; set; }
    public float? targetAngle { get; set; }

    /// <summary>Ramp: the water trigger whose respawn a failed jump uses.</summary>
    public string? waterTrigger { get; set; }

    /// <summary>Unfreeze: the ramp whose jump it ends.</summary>
    public string? stuntTrigger { get; set; }

    // Mud
    public float? slipperyMaxSpeed { get; set; }
    public float? normalMaxSpeed { get; set; }
    public float? dragOnSlippery { get; set; }
    public float? normalDrag { get; set; }

    /// <summary>Rocks: the two props it drops.</summary>
    public List<string>? rocks { get; set; }

    // Scripted volume
    public bool? doOnce { get; set; }
    public bool? scaleDownTimeScale { get; set; }
    public bool? freezeCar { get; set; }
    public float? delayTime { get; set; }

    /// <summary>Scripted volume: the level event its entry fires, one of <see cref="LevelEvents.Names"/>.</summary>
    public string? onEnter { get; set; }

    /// <summary>Scripted volume: the level event fired when the vehicle leaves it.</summary>
    public string? onExit { get; set; }

    /// <summary>Scripted volume: the level event fired delayTime seconds after the entry.</summary>
    public string? onWait { get; set; }

    /// <summary>Scripted volume: the level event fired delayTime seconds after the exit.</summary>
    public string? onWaitExit { get; set; }
}

/// <summary>How the level looks; the weather component starts from these values.</summary>
public sealed class LookSpec
{
    public float[] skyTop { get; set; } = [0.25f, 0.45f, 0.85f];
    public float[] skyHorizon { get; set; } = [0.75f, 0.84f, 0.93f];
    public float[] fogColor { get; set; } = [0.72f, 0.8f, 0.88f];
    public float fogStart { get; set; } = 60f;
    public float fogEnd { get; set; } = 300f;
    public float[] sunColor { get; set; } = [1f, 0.96f, 0.88f];
    public float sunIntensity { get; set; } = 1.1f;

    /// <summary>[pitch, yaw] of the sun, degrees.</summary>
    public float[] sunAngles { get; set; } = [50f, -30f];

    public float[] ambient { get; set; } = [0.38f, 0.42f, 0.48f];
    public bool night { get; set; }
    public bool rain { get; set; }

    /// <summary>Evening light: the warm ambient and sun colours over the level's own sky.</summary>
    public bool evening { get; set; }

    /// <summary>Fog without rain.</summary>
    public bool fog { get; set; }
}
