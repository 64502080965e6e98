using _Game.Scripts.Scripts_Korvath;
using Korvath.Content.Prefabs;
using Korvath.Engine;
using Korvath.Testing;
using OlvoStudio.Managers;
using Xunit.Abstractions;

namespace Korvath.Tests.game.combat;

/// <summary>
/// A hit on a fighter in the level pops the bullet-hit effect and a damage number, and every shot plays its
/// sound: once the pools are warm none of it allocates.
/// </summary>
public sealed class HitAllocationTests(ITestOutputHelper output)
{
    [Fact]
    public void Shooting_an_enemy_with_effects_floaters_and_sounds_allocates_nothing_once_warm()
    {
        var audio = new CountingAudioBackend();
        using var run = new Level1Run(audio);
        run.Movement.agent!.Warp(new Vector3(0f, 0f, -26f));
        GameObject go = EngineObject.Instantiate(Prefabs.Get(CharacterPrefabs.KindPath("Grunt"))!, new Vector3(0f, 0f, -21f), Quaternion.Identity);
        Enemy enemy = go.GetComponent<Enemy>()!;
        enemy.InitEnemy(0);
        enemy.currentEquippedWeapon!.attackLock = true;
        run.Host.StepSeconds(0.2f);
        enemy.characterHealthController!.SetHealth(1_000_000);
        run.Player.SetForWar(true);
        var hits = 0;
        enemy.characterHealthController.onDamageTaken.AddListener(_ => hits++);
        // Warm: the pools reach their working size within the first ten seconds of the fight.
        run.Host.StepSeconds(12f);
        int hitsBefore = hits;
        int soundsBefore = audio.Started;
        // The window opens after a full collection (AllocationWindow.Settle): what the runtime drops then and the
        // game makes again is counted; a collection inside it is the runtime's work and the window is measured again.
        AllocationWindow.Result shooting = AllocationWindow.Frames(run.Host, 600);
        int measured = hits - hitsBefore;
        Assert.True(audio.Started - soundsBefore > 10, "sounds " + audio.Started);
        output.WriteLine($"hits {measured}: " + shooting);
        Assert.True(measured > 10, "hits " + measured);
        Assert.True(shooting.Bytes == 0, "600 frames of shooting: " + shooting);
    }
}

/// <summary>
/// A sound device that only counts the voices it starts: the engine's headless device keeps a record of every
/// voice for the tests that read it, and that record is not part of a shot's cost.
/// </summary>
internal sealed class CountingAudioBackend : Korvath.Engine.Audio.IAudioBackend
{
    public int Started { get; private set; }

    public bool TryLoadClip(string name, out float lengthSeconds)
    {
        lengthSeconds = 0.5f;
        return true;
    }

    public int StartVoice(Korvath.Engine.Audio.AudioClip clip, float gain, float pitch, bool loop, float startSeconds) => ++Started;

    public void SetVoice(int voice, float gain, float pitch)
    {
    }

    public void PauseVoice(int voice)
    {
    }

    public void ResumeVoice(int voice)
    {
    }

    public void StopVoice(int voice)
    {
    }

    public void SetMasterVolume(float volume)
    {
    }

    public void SetPaused(bool paused)
    {
    }
}

/// <summary>The blade chopping and the shoulder turret firing allocate nothing per frame once warm.</summary>
public sealed class ArsenalAllocationTests(ITestOutputHelper output)
{
    [Fact]
    public void Chopping_a_log_and_the_turret_firing_at_an_enemy_allocate_nothing_once_warm()
    {
        var audio = new CountingAudioBackend();
        using var run = new Level1Run(audio);
        PracticeLog log = EngineObject.FindObjectsByType<PracticeLog>()[0];
        log.health!.SetHealth(1_000_000);
        // Far south of the cast, so only this enemy is in reach.
        log.transform.position = new Vector3(0f, 0f, -26f);
        run.Movement.agent!.Warp(log.transform.position + new Vector3(0f, 0f, -1.1f));
        IronManWeapon turret = run.Player.ironManWeapon!;
        turret.gameObject.SetActive(true);
        GameObject go = EngineObject.Instantiate(Prefabs.Get(CharacterPrefabs.KindPath("Grunt"))!, log.transform.position + new Vector3(1.5f, 0f, 4f), Quaternion.Identity);
        Enemy enemy = go.GetComponent<Enemy>()!;
        enemy.InitEnemy(0);
        enemy.currentEquippedWeapon!.attackLock = true;
        run.Host.StepSeconds(0.2f);
        enemy.characterHealthController!.SetHealth(1_000_000);
        // The turret opens away from the base; the main gun holds its fire, so only the blade and the turret work.
        GameManager.Instance!.IsPlayerInBase = false;
        turret.SetWeapon1(true);
        run.Player.currentEquippedWeapon!.attackLock = true;
        run.Host.StepSeconds(8f);
        // The window opens after a full collection (AllocationWindow.Settle): what the runtime drops then and the
        // game makes again is counted; a collection inside it is the runtime's work and the window is measured again.
        int swings = run.Player.currentMeleeWeapon!.SwingsCast;
        AllocationWindow.Result chopping = AllocationWindow.Frames(run.Host, 300);
        swings = run.Player.currentMeleeWeapon.SwingsCast - swings;

        // At war the blade rests (an enemy is in range) and the turret takes its own target.
        run.Player.SetForWar(true);
        run.Host.StepSeconds(10f);
        int shots = turret.ShotsFired;
        AllocationWindow.Result firing = AllocationWindow.Frames(run.Host, 300);
        shots = turret.ShotsFired - shots;
        output.WriteLine($"swings {swings}: {chopping}; turret shots {shots}: {firing}");
        Assert.True(swings > 3, "swings " + swings);
        Assert.True(shots > 3, "shots " + shots);
        Assert.True(chopping.Bytes == 0, "300 frames of chopping: " + chopping);
        Assert.True(firing.Bytes == 0, "300 frames of the turret firing: " + firing);
    }
}
