namespace Tarvo.Engine;

/// <summary>
/// The rendering module: a fresh runtime gets default render settings and an empty render
/// registry, and particles are simulated after LateUpdate in game time.
/// </summary>
internal static class ParticleModule
{
    public static void Install(Runtime rt)
    {
        RenderWorld.Reset();
        RenderSettings.Reset();
        rt.LateSystems.Add(Simulate);
    }

    private static void Simulate()
    {
        var dt = Time.deltaTime;
        if (dt <= 0f) return;
        var list = RenderWorld.particleSystems.Items;
        for (var i = 0; i < list.Count; i++) list[i].Simulate(dt);
    }
}
