namespace Tarvo.Engine;

/// <summary>Wires the engine's systems into a fresh runtime, in loop order.</summary>
internal static class EngineModules
{
    public static void InstallAll(Runtime rt)
    {
        rt.EarlySystems.Add(() => Input.Poll(rt.Backends.Input));
        Input.Reset();
        SceneManager.ResetState();
        PhysicsModule.Install(rt);
        UiModule.Install(rt);
        TweenModule.Install(rt);
        ParticleModule.Install(rt);
        AudioModule.Install(rt);
        StoreModule.Install(rt);
    }
}
