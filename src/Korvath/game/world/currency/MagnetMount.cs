using System.Numerics;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Puts the pickup magnet on the player as soon as the scene hub knows one (the player may wake after the
/// magnet); until then the magnet stays where the scene put it.
/// </summary>
public sealed class MagnetMount : Behaviour
{
    public CollectibleRangeController? magnet;

    protected override void Update()
    {
        if (magnet is null || !magnet || MiniGameManager.Instance is not { playerRef: { } player } || !player)
            return;
        Transform t = magnet.transform;
        if (t.parent == player.transform)
            return;
        t.SetParent(player.transform, worldPositionStays: false);
        t.localPosition = new Vector3(0f, 1f, 0f);
        magnet.SetCharacterRef(player);
    }
}
