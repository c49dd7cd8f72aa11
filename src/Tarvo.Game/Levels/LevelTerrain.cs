namespace Tarvo.Game.Levels;

/// <summary>The ground of a level: a base height with smooth hills and hollows added.</summary>
public static class LevelTerrain
{
    /// <summary>Terrain height at level-local (x, z).</summary>
    public static float Height(TerrainSpec t, float x, float z)
    {
        var h = t.baseHeight;
        foreach (var hill in t.hills)
        {
            if (hill.at.Length < 2 || hill.radius <= 0f) continue;
            var dx = x - hill.at[0];
            var dz = z - hill.at[1];
            var d = MathF.Sqrt(dx * dx + dz * dz);
            if (d >= hill.radius) continue;
            // Cosine bell: flat at the top and at the rim, so wheels meet no edge.
            h += hill.height * 0.5f * (1f + MathF.Cos(MathF.PI * d / hill.radius));
        }
        return h;
    }

    public static bool Inside(TerrainSpec t, float x, float z, float margin = 0f) =>
        t.size.Length == 2 && MathF.Abs(x) <= t.size[0] * 0.5f - margin && MathF.Abs(z) <= t.size[1] * 0.5f - margin;
}
