using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Ads;

namespace Tarvo.Game.Content;

/// <summary>
/// A badge that pops in: it grows from nothing to full size, vanishes for a second and grows
/// again, for as long as it exists. It waits while the game's global hold is set.
/// </summary>
public sealed class SliderAnimations : Behaviour
{
    /// <summary>Seconds before the first pop-in.</summary>
    public float afterTime;

    /// <summary>Scale units per second.</summary>
    public float speed = 2f;

    public float scale;
    public bool isEnabled;

    /// <summary>Seconds the badge stays away between two pop-ins.</summary>
    public const float AwaySeconds = 1f;

    public override void OnEnable()
    {
        transform.localScale = Vector3.Zero;
        scale = 0f;
    }

    public override void Start() => Invoke(nameof(Animate), afterTime);

    public void Animate() => isEnabled = true;

    public override void Update()
    {
        if (Ads_Manager.stopAllProcess || !isEnabled) return;
        scale += Time.deltaTime * speed;
        transform.localScale = new Vector3(scale, scale, 0f);
        if (scale < 0.995f) return;
        Invoke(nameof(EnableAgain), AwaySeconds);
        gameObject.SetActive(false);
    }

    public void EnableAgain() => gameObject.SetActive(true);
}
