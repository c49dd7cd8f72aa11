namespace Tarvo.Game.Levels;

public sealed partial class LevelFile
{
    /// <summary>The level's camera scenes: a city level's opening flight and one in-level cut-scene.</summary>
    public CutscenesSpec? cutscenes { get; set; }
}

public sealed class CutscenesSpec
{
    /// <summary>City levels: the camera flies from above the parking spot down to the vehicle as the level starts.</summary>
    public FlightSpec? opening { get; set; }

    /// <summary>A cut-scene started by a volume on the way.</summary>
    public CutsceneSpec? scene { get; set; }
}

public sealed class FlightSpec
{
    /// <summary>How long the flight lasts.</summary>
    public float seconds { get; set; } = 6f;

    /// <summary>Points, [x, y, z] with y over the terrain, the camera passes between the parking spot and the vehicle; a high one over the middle when empty.</summary>
    public List<float[]> via { get; set; } = new();
}

/// <summary>
/// A volume whose events start a cut-scene, the cut-scene camera's path and what it looks at,
/// the scene events of the cut-scene controller and the props it shows and hides.
/// </summary>
public sealed class CutsceneSpec
{
    public string name { get; set; } = "Cutscene";

    /// <summary>The volume: centre of its base, [x, y, z] with y over the terrain, its size and heading.</summary>
    public float[] position { get; set; } = [];

    public float[] size { get; set; } = [];
    public float yaw { get; set; }

    /// <summary>The volume goes after the first entry, so backing out and in again does not play it twice.</summary>
    public bool once { get; set; } = true;

    /// <summary>The volume's events, lists of level events: entry 0 fires on entering, entry i on CallEvent(i).</summary>
    public List<List<string>> events { get; set; } = new();

    /// <summary>The cut-scene camera's path, [x, y, z] with y over the terrain; it starts at the first point.</summary>
    public List<float[]> camera { get; set; } = new();

    /// <summary>The point the camera keeps in view, [x, y, z] with y over the terrain.</summary>
    public float[] lookAt { get; set; } = [];

    /// <summary>How long the camera's clip lasts.</summary>
    public float seconds { get; set; } = 4f;

    /// <summary>Level events fired when the clip has played through (a skip stops it first).</summary>
    public List<string> onEnd { get; set; } = new();

    /// <summary>Level events fired half a second after a short cut-scene starts (PlayCutScene).</summary>
    public List<string> onEnter { get; set; } = new();

    /// <summary>Level events fired when the player skips.</summary>
    public List<string> onSkip { get; set; } = new();

    /// <summary>Props: shown when the cut-scene ends or is skipped; hidden and shown by a skip.</summary>
    public string? roadBlock { get; set; }

    public string? objOff { get; set; }
    public string? objOn { get; set; }
}
