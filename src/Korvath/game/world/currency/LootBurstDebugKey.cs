using System.Numerics;
using _Game.Scripts.Scripts_Korvath.Exchange;
using _Game.Scripts.Scripts_Korvath.Experience;
using Korvath.Engine;

namespace _Game.Scripts.Scripts_Korvath;

/// <summary>
/// Developer key: pops a burst of loot a few metres from the magnet (the player), as an enemy's death
/// would. With the environment variable <see cref="EnvironmentVariable"/> set to 1 one burst also pops
/// shortly after the start, so an unattended run shows the whole flight.
/// </summary>
public sealed class LootBurstDebugKey : Behaviour
{
    public const string EnvironmentVariable = "KORVATH_LOOT_BURST";

    /// <summary>Game seconds after the start of the automatic burst.</summary>
    public const float AutoBurstDelay = 0.5f;

    public KeyCode key = KeyCode.F10;
    public MultipleLootPopper? popper;
    public Transform? around;
    public Vector3 offset = new(1.2f, 0f, 0.9f);

    /// <summary>Experience orbs released with the burst, as a defeated enemy's would be.</summary>
    public ExperienceBall? orbTemplate;
    public int orbCount = 3;
    public int orbXp = 5;

    private float _autoAt = -1f;

    /// <summary>Moves the popper next to the magnet and pops its list.</summary>
    public void Burst()
    {
        if (popper is null || !popper)
            return;
        Vector3 centre = (around ? around!.position : Vector3.Zero) + offset;
        centre.Y = 0f;
        popper.transform.position = centre;
        popper.Pop();
        if (orbTemplate is null || !orbTemplate || around is null)
            return;
        for (int i = 0; i < orbCount; i++)
        {
            ExperienceBall orb = Instantiate(orbTemplate, centre + new Vector3(0f, 1f, 0f), Quaternion.Identity);
            orb.Init(around, orbXp);
        }
    }

    protected override void Start()
    {
        if (Environment.GetEnvironmentVariable(EnvironmentVariable) == "1")
            _autoAt = Time.time + AutoBurstDelay;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(key))
            Burst();
        if (_autoAt >= 0f && Time.time >= _autoAt)
        {
            _autoAt = -1f;
            Burst();
        }
    }
}
