using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Game.Levels;

/// <summary>On a level root: the file it was built from and the world points the scene needs from it.</summary>
public sealed class LevelInfo : Behaviour
{
    public LevelFile? file;
    public Vector3 origin;

    /// <summary>The autopilot's route in world space, on the ground.</summary>
    public readonly List<Vector3> route = new();

    public Collider? goal;
    public Transform? startPose;

    /// <summary>A city level's opening flight, shown by the level start.</summary>
    public GameObject? opening;

    /// <summary>Terrain height at a world (x, z).</summary>
    public float GroundAt(float x, float z) =>
        file is null ? origin.Y : origin.Y + LevelTerrain.Height(file.terrain, x - origin.X, z - origin.Z);
}
