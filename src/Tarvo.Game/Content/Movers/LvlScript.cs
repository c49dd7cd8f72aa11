using Tarvo.Engine;

namespace Tarvo.Game.Content;

/// <summary>
/// Dresses a city level when it starts: the buildings' facade by day or by night, and one of a
/// few ground surfaces, chosen by a seeded generator.
/// </summary>
public sealed class LvlScript : Behaviour
{
    public Material? buildingMat;

    /// <summary>Day facade, night facade.</summary>
    public Sprite?[] buildingTextures = new Sprite?[2];

    public bool isNight;

    /// <summary>The ground; its renderer and those of its tiles take the chosen material.</summary>
    public GameObject? ground;

    public List<Material> groundMats = new();

    /// <summary>Seed of the ground choice.</summary>
    public int seed;

    public override void Start() => Guard.Run(() =>
    {
        if (buildingMat is not null && buildingTextures.Length >= 2)
            buildingMat.mainTexture = buildingTextures[isNight ? 1 : 0];
        if (ground is null || groundMats.Count == 0) return;
        var chosen = groundMats[new Random(seed).Next(groundMats.Count)];
        foreach (var r in ground.GetComponentsInChildren<MeshRenderer>(true)) r.material = chosen;
    }, "LvlScript.Start");
}
