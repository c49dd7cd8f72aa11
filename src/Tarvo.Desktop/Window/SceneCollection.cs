using Tarvo.Engine;

namespace Tarvo.Desktop;

/// <summary>
/// After a scene switch the old scene is garbage only once the new one has run a few frames and
/// a physics step: lists that physics, the loop and the drawing reuse let go of it on their next
/// pass. A loop that draws faster than physics steps (or a paused game) waits at most
/// <see cref="MostFrames"/>. Then a
/// full, compacting collection hands its memory back to the system, so each load starts from
/// what the new scene holds instead of keeping the old one around until the next load. The C
/// heap gives back its free pages too: the old scene's GPU copies and sounds were freed into
/// it, and without a trim glibc keeps them.
/// </summary>
internal sealed class SceneCollection
{
    public const int DelayFrames = 3, MostFrames = 60;

    private int countdown = -1, waited;
    private long stepsAtSwitch;

    /// <summary>Collections made so far (for tests).</summary>
    public int Count { get; private set; }

    public void SceneSwitched()
    {
        countdown = DelayFrames;
        waited = 0;
        stepsAtSwitch = Physics.stepsTaken;
    }

    /// <summary>Once a drawn frame: collects when the switch is that many frames old and physics has stepped since.</summary>
    public void EndFrame()
    {
        if (countdown < 0) return;
        waited++;
        if (countdown > 0) countdown--;
        if (countdown > 0) return;
        if (Physics.stepsTaken == stepsAtSwitch && waited < MostFrames) return;
        countdown = -1;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
        Count++;
    }
}
