namespace Tarvo.Game.Levels;

public sealed partial class LevelFile
{
    /// <summary>Moving scenery and city life: people, sounds, loops, birds, barriers, turntables.</summary>
    public List<MoverSpec> movers { get; set; } = new();
}

/// <summary>
/// One moving piece of scenery: its kind picks the component, the optional fields are its
/// settings. Points are [x, z] on the ground unless said otherwise; speeds are metres per second.
/// </summary>
public sealed class MoverSpec
{
    /// <summary>walker, wanderer, attendant, sound, loop, bird, barrier or turntable.</summary>
    public string kind { get; set; } = "";

    public string name { get; set; } = "";

    /// <summary>[x, z]: where it stands (a walker and a wanderer start at their first point).</summary>
    public float[]? position { get; set; }

    /// <summary>Heading, degrees about the vertical (0 faces +Z).</summary>
    public float yaw { get; set; }

    /// <summary>Walker, wanderer: [x, z] points; loop: [x, y, z] with y over the ground.</summary>
    public List<float[]>? points { get; set; }

    /// <summary>Walker, wanderer: metres per second.</summary>
    public float? speed { get; set; }

    /// <summary>Walker: the index of the point it walks to (the last one when missing).</summary>
    public int? amount { get; set; }

    /// <summary>Wanderer: seed of its destination choices (the level's number and the entry's index when missing).</summary>
    public int? seed { get; set; }

    /// <summary>Attendant: where its right hand reaches, [x, y, z] with y over the ground; looks at the vehicle.</summary>
    public float[]? hand { get; set; }

    /// <summary>Attendant: its hand and gaze targets are on (default true).</summary>
    public bool? ikActive { get; set; }

    /// <summary>Sound: one of horn, bell, pigeons.</summary>
    public string? sound { get; set; }

    public bool? playOnAwake { get; set; }
    public bool? loopCheck { get; set; }

    /// <summary>Sound: seconds before the first timed play.</summary>
    public float? waitTime { get; set; }

    /// <summary>Sound: seconds between plays.</summary>
    public float? loopWaitTime { get; set; }

    /// <summary>Loop: Euler angles [x, y, z] per point.</summary>
    public List<float[]>? orients { get; set; }

    /// <summary>Loop: squared distance, m², at which a point counts as reached.</summary>
    public float? accuracy { get; set; }

    /// <summary>Loop: the moving piece's look, box, cylinder or sphere.</summary>
    public string? shape { get; set; }

    public float[]? size { get; set; }
    public float[]? color { get; set; }

    /// <summary>Bird: height over the ground, metres.</summary>
    public float? height { get; set; }

    /// <summary>Barrier: the length of its arm across the road, metres.</summary>
    public float? width { get; set; }

    /// <summary>Barrier: the volume that starts it, [x, z] centre.</summary>
    public float[]? triggerPosition { get; set; }

    /// <summary>Barrier: the volume's size, [x, y, z].</summary>
    public float[]? triggerSize { get; set; }

    /// <summary>Barrier: raise the arm through the animator's "Open" parameter (true) or by switching its animator on (false).</summary>
    public bool? trueState { get; set; }

    /// <summary>Barrier with trueState: switch the raised arm on rather than set the parameter.</summary>
    public bool? enableObject { get; set; }

    /// <summary>Turntable: degrees per second about the vertical.</summary>
    public float? rotationAmount { get; set; }

    /// <summary>Turntable: it takes the vehicle (default true).</summary>
    public bool? freeCar { get; set; }

    /// <summary>Turntable: radius of its disc, metres.</summary>
    public float? radius { get; set; }
}
