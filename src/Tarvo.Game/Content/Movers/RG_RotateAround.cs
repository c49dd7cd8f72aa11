using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Level;

namespace Tarvo.Game.Content;

/// <summary>Circles its object about the vertical through the player, 20 degrees per second of game time.</summary>
public sealed class RG_RotateAround : Behaviour
{
    public Transform? player;

    public const float DegreesPerSecond = 20f;

    public override void Update()
    {
        if (Ads_Manager.stopAllProcess) return;
        // The vehicle is chosen when the level starts; until it is set, the player is looked up.
        player ??= GuiManager.instance?.player?.transform;
        if (player is null) return;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * Time.deltaTime * MathUtil.Deg2Rad);
        var pivot = player.position;
        transform.SetPositionAndRotation(pivot + Vector3.Transform(transform.position - pivot, turn), Quaternion.Normalize(turn * transform.rotation));
    }
}
