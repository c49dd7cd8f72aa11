using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Ads;

namespace Tarvo.Game.Content;

/// <summary>A tyre spinner: turns its object by <see cref="RotationAmount"/> degrees a second, standing still while the game is held.</summary>
public sealed class RotateBehaviour : Behaviour
{
    /// <summary>Degrees per second about the local x, y and z axes.</summary>
    public Vector3 RotationAmount;

    public override void Update()
    {
        if (Ads_Manager.stopAllProcess) return;
        transform.Rotate(RotationAmount * Time.deltaTime);
    }
}
