using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Game.Content;

/// <summary>Keeps a weather emitter over the main camera, so rain and leaves fall wherever the player drives.</summary>
public sealed class FollowCamera : Behaviour
{
    public Vector3 offset;

    public override void OnEnable() => Follow();

    public override void LateUpdate() => Follow();

    private void Follow()
    {
        if (Camera.main is { } cam) transform.position = cam.transform.position + offset;
    }
}
