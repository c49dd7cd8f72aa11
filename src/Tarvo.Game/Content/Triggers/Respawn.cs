/*
 * Each enabling empties the ring, Update advances ring and number by the frame's time, and a full
 * ring hands control back to GameManager through Finished.
 */
using Tarvo.Engine;
using Tarvo.Game.Level;

namespace Tarvo.Game.Content;

/// <summary>The respawn offer's countdown: a ring filling over 1/fillSpeed s of game time, then the offer lapses.</summary>
public sealed class Respawn : Behaviour
{
    public Text? sec;
    public Image? filler;
    public float fillSpeed = 0.15f;
    public bool finished;
    public float time = 5f;

    public override void OnEnable() => Guard.Run(() =>
    {
        finished = false;
        if (filler is not null) filler.fillAmount = 0f;
    }, "Respawn.OnEnable");

    public override void Update() => Guard.Run(() =>
    {
        if (finished) return;
        var dt = Time.deltaTime;
        // The factor 5 matches time's starting value: at fillSpeed 0.15, a count from 5 to 0 and
        // the ring both take about 6.7 s.
        time -= dt * fillSpeed * 5f;
        if (filler is not null)
        {
            filler.fillAmount += dt * fillSpeed;
            if (filler.fillAmount >= 1f) Finished();
        }
        if (sec is not null) sec.text = ((int)time).ToString();
    }, "Respawn.Update");

    public void Finished() => Guard.Run(() =>
    {
        // Keeps Update from lapsing the offer again next frame; OnEnable clears it.
        finished = true;
        GameManager.instance?.backonrespawnpanel();
    }, nameof(Finished));
}
