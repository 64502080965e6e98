using System.Numerics;
using Korvath.Engine;
using Korvath.Engine.Rendering;
using _Game.Scripts.Scripts_Korvath.Tutorial;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>The player's respawn point at the base and the effect of a respawn or a revive.</summary>
public class PlayerReSpawner : Behaviour
{
    public Transform? transformPoint;
    public ParticleSystem? fx;

    /// <summary>Not used by code.</summary>
    public ParticleSystem? deathFx;

    public int RespawnCount { get; private set; }

    public int ReviveCount { get; private set; }

    /// <summary>The player is back at the base: the tutorial hears of it first, then the effect plays at the point.</summary>
    public void Respawn()
    {
        RespawnCount++;
        KorvathTutorial.Current?.OnPlayerReSpawn();
        if (!fx)
            return;
        fx!.transform.localPosition = Vector3.Zero;
        fx.Play();
    }

    public void Revive(Vector3 oldPos, Vector3 newPos)
    {
        ReviveCount++;
        if (!fx)
            return;
        fx!.transform.position = newPos;
        fx.Play();
    }
}
