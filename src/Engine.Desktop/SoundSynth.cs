namespace Korvath.Engine.Desktop;

/// <summary>
/// Procedural audio for the desktop: a short clip per sound name (the game's sound types: clicks, pops, gunfire,
/// hits on iron, stone and wood, explosions, jingles) and a looping music track, so the game has sound without
/// shipping audio files. Buffers are mono 32-bit float in [−1, 1]; the same name always gives the same samples.
/// Every clip starts and ends at silence, so no click is heard at its edges.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 44100;

    /// <summary>Sound names in the game's sound-type order (the enumeration value is the index).</summary>
    [ProcessWide("constant table: written only by its initialiser")]
    public static readonly string[] SoundTypeNames =
    [
        "Pop", "Click", "Shot", "Explosion", "AkFire", "DeagleFire", "RifleFire", "ShotgunFire", "UziFire", "IronHit",
        "IronHitLast", "StoneHit", "StoneHitLast", "WoodHit", "WoodHitLast", "ExitClick", "ArrowClick", "ExChanger",
        "MeleeWeaponShop", "UpgradesPanel", "WeaponShop", "DoorReveal", "SpendCurrency", "WeaponUpgrade", "ChestOpening",
        "UpgradeShopClick", "CountDown", "CountDownEnd", "ExchangerShopClick", "ShopButton", "RwOfferButton",
        "SettingsButton", "PickMeleeWeapon", "PickRangedWeapon", "PlayerDying", "SadTrumpet", "MiniGunFire", "RocketFire",
        "Rope", "IronObstacleHit",
    ];

    /// <summary>The clip for <paramref name="name"/>; an unknown name gets a soft blip pitched from its name.</summary>
    public static float[] Synthesize(string name, int sampleRate = SampleRate)
    {
        var noise = new Noise(Hash(name));
        float[] s;
        switch (name)
        {
            case "Click" or "ExitClick" or "ArrowClick" or "UpgradeShopClick" or "ExchangerShopClick" or "ShopButton"
                or "RwOfferButton" or "SettingsButton":
                s = Tone(sampleRate, 0.06f, 1200f + Hash(name) % 600, 1200f + Hash(name) % 600, 60f, Wave.Sine);
                break;
            case "Pop":
                s = Tone(sampleRate, 0.12f, 320f, 900f, 30f, Wave.Sine);
                break;
            case "Shot" or "AkFire" or "RifleFire" or "UziFire" or "MiniGunFire" or "DeagleFire":
                {
                    float len = name is "UziFire" or "MiniGunFire" ? 0.09f : name == "DeagleFire" ? 0.22f : 0.16f;
                    s = NoiseBurst(sampleRate, len, ref noise, 0.35f, 40f);
                    Mix(s, Tone(sampleRate, len, 180f, 60f, 30f, Wave.Sine), 0.8f);
                    break;
                }
            case "ShotgunFire":
                s = NoiseBurst(sampleRate, 0.3f, ref noise, 0.25f, 14f);
                Mix(s, Tone(sampleRate, 0.3f, 120f, 40f, 12f, Wave.Sine), 0.9f);
                break;
            case "Explosion" or "RocketFire":
                {
                    float len = name == "Explosion" ? 0.9f : 0.5f;
                    s = NoiseBurst(sampleRate, len, ref noise, 0.08f, name == "Explosion" ? 4.5f : 7f);
                    Mix(s, Tone(sampleRate, len, 90f, 30f, 5f, Wave.Sine), 1f);
                    break;
                }
            case "IronHit" or "IronHitLast" or "IronObstacleHit":
                {
                    float len = name == "IronHitLast" ? 0.5f : 0.25f;
                    s = Tone(sampleRate, len, 820f, 820f, 12f, Wave.Sine);
                    Mix(s, Tone(sampleRate, len, 2270f, 2270f, 18f, Wave.Sine), 0.5f);
                    Mix(s, NoiseBurst(sampleRate, 0.03f, ref noise, 0.6f, 120f), 0.6f);
                    break;
                }
            case "StoneHit" or "StoneHitLast":
                s = NoiseBurst(sampleRate, name == "StoneHitLast" ? 0.3f : 0.15f, ref noise, 0.2f, 28f);
                Mix(s, Tone(sampleRate, 0.1f, 260f, 180f, 40f, Wave.Triangle), 0.6f);
                break;
            case "WoodHit" or "WoodHitLast":
                s = Tone(sampleRate, name == "WoodHitLast" ? 0.3f : 0.15f, 240f, 170f, 26f, Wave.Triangle);
                Mix(s, NoiseBurst(sampleRate, 0.04f, ref noise, 0.3f, 90f), 0.5f);
                break;
            case "CountDown":
                s = Tone(sampleRate, 0.15f, 880f, 880f, 10f, Wave.Square);
                break;
            case "CountDownEnd":
                s = Tone(sampleRate, 0.4f, 1320f, 1320f, 5f, Wave.Square);
                break;
            case "PlayerDying" or "SadTrumpet":
                s = Notes(sampleRate, [392f, 370f, 349f, 311f], 0.22f, Wave.Square);
                break;
            case "Rope":
                s = NoiseBurst(sampleRate, 0.35f, ref noise, 0.05f, 6f);
                break;
            case "SpendCurrency" or "DoorReveal" or "WeaponUpgrade" or "ChestOpening" or "PickMeleeWeapon"
                or "PickRangedWeapon" or "ExChanger" or "MeleeWeaponShop" or "UpgradesPanel" or "WeaponShop":
                {
                    float root = 440f * MathF.Pow(2f, Hash(name) % 7 / 12f);
                    s = Notes(sampleRate, [root, root * 1.26f, root * 1.5f, root * 2f], 0.07f, Wave.Triangle);
                    break;
                }
            default:
                s = Tone(sampleRate, 0.1f, 500f + Hash(name) % 700, 500f + Hash(name) % 700, 35f, Wave.Sine);
                break;
        }
        Finish(s, sampleRate);
        return s;
    }

    /// <summary>
    /// Number of samples of <see cref="MusicLoop"/>, without synthesising it (clip lengths are asked for at load).
    /// </summary>
    public static int MusicLoopSamples(int bars = 8, int sampleRate = SampleRate) =>
        (int)MathF.Round(bars * 4 * (60f / MusicBpm) * sampleRate);

    private const float MusicBpm = 100f;

    /// <summary>
    /// A looping music track of <paramref name="bars"/> 4/4 bars at 100 bpm: bass, chords and a plucked arpeggio over
    /// I–vi–IV–V. Its length is a whole number of bars and every note dies out before the loop point, so it loops
    /// without a seam.
    /// </summary>
    public static float[] MusicLoop(int bars = 8, int sampleRate = SampleRate)
    {
        const float bpm = MusicBpm;
        float beat = 60f / bpm;
        int total = MusicLoopSamples(bars, sampleRate);
        var s = new float[total];
        float[][] chords =
        [
            [261.63f, 329.63f, 392.00f], // C
            [220.00f, 261.63f, 329.63f], // Am
            [174.61f, 220.00f, 261.63f], // F
            [196.00f, 246.94f, 293.66f], // G
        ];
        for (int bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar % chords.Length];
            int barStart = (int)(bar * 4 * beat * sampleRate);
            AddNote(s, barStart, 4 * beat * 0.95f, chord[0] * 0.5f, 0.22f, 2.2f, Wave.Triangle, sampleRate);
            for (int n = 0; n < 3; n++)
                AddNote(s, barStart, 4 * beat * 0.95f, chord[n], 0.06f, 1.2f, Wave.Sine, sampleRate);
            for (int step = 0; step < 8; step++)
            {
                int at = barStart + (int)(step * beat * 0.5f * sampleRate);
                float f = chord[step % 3] * (step >= 4 ? 2f : 1f);
                AddNote(s, at, beat * 0.45f, f, 0.08f, 9f, Wave.Triangle, sampleRate);
            }
        }
        Normalise(s, 0.6f);
        return s;
    }

    /// <summary>16-bit PCM of <paramref name="samples"/> (what the audio device is fed).</summary>
    public static short[] ToPcm16(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
            pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * 32767f);
        return pcm;
    }

    /// <summary>A mono 16-bit PCM WAV file of <paramref name="samples"/> (how the music stream is handed to the decoder).</summary>
    public static byte[] ToWav(float[] samples, int sampleRate)
    {
        var pcm = ToPcm16(samples);
        var bytes = new byte[44 + pcm.Length * 2];
        var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        w.Write(36 + pcm.Length * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)1); // mono
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(pcm.Length * 2);
        foreach (short v in pcm)
            w.Write(v);
        w.Flush();
        return bytes;
    }

    private enum Wave
    {
        Sine,
        Triangle,
        Square,
    }

    private static float Osc(Wave wave, float phase) => wave switch
    {
        Wave.Sine => MathF.Sin(phase * MathF.Tau),
        Wave.Triangle => 4f * MathF.Abs(phase - MathF.Floor(phase + 0.5f)) - 1f,
        _ => phase - MathF.Floor(phase) < 0.5f ? 0.6f : -0.6f,
    };

    private static float[] Tone(int rate, float seconds, float f0, float f1, float decay, Wave wave)
    {
        int n = Math.Max(1, (int)(seconds * rate));
        var s = new float[n];
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            phase += (f0 + (f1 - f0) * t) / rate;
            s[i] = Osc(wave, phase) * MathF.Exp(-decay * i / rate);
        }
        return s;
    }

    private static float[] NoiseBurst(int rate, float seconds, ref Noise noise, float smoothing, float decay)
    {
        int n = Math.Max(1, (int)(seconds * rate));
        var s = new float[n];
        float lp = 0f;
        for (int i = 0; i < n; i++)
        {
            // One-pole low-pass: smaller smoothing = duller, deeper noise.
            lp += smoothing * (noise.Next() - lp);
            s[i] = lp * MathF.Exp(-decay * i / rate) * 2f;
        }
        return s;
    }

    private static float[] Notes(int rate, float[] freqs, float noteSeconds, Wave wave)
    {
        int per = (int)(noteSeconds * rate);
        var s = new float[per * freqs.Length + per * 2];
        for (int k = 0; k < freqs.Length; k++)
            AddNote(s, k * per, noteSeconds * (k == freqs.Length - 1 ? 3f : 1.2f), freqs[k], 0.5f, 8f, wave, rate);
        return s;
    }

    private static void AddNote(float[] s, int start, float seconds, float freq, float gain, float decay, Wave wave, int rate)
    {
        int n = Math.Min((int)(seconds * rate), s.Length - start);
        int attack = Math.Min(n, rate / 200);
        for (int i = 0; i < n; i++)
        {
            float env = MathF.Exp(-decay * i / rate) * (i < attack ? i / (float)attack : 1f);
            // Short release so the note reaches silence at its end.
            int left = n - i;
            if (left < rate / 100)
                env *= left / (rate / 100f);
            s[start + i] += Osc(wave, freq * i / rate) * gain * env;
        }
    }

    private static void Mix(float[] into, float[] add, float gain)
    {
        int n = Math.Min(into.Length, add.Length);
        for (int i = 0; i < n; i++)
            into[i] += add[i] * gain;
    }

    /// <summary>Fades the edges (2 ms in, 5 ms out) and scales the peak to 0.8.</summary>
    private static void Finish(float[] s, int rate)
    {
        Normalise(s, 0.8f);
        int fadeIn = Math.Min(s.Length / 4, rate / 500), fadeOut = Math.Min(s.Length / 4, rate / 200);
        for (int i = 0; i < fadeIn; i++)
            s[i] *= i / (float)fadeIn;
        for (int i = 0; i < fadeOut; i++)
            s[s.Length - 1 - i] *= i / (float)fadeOut;
    }

    private static void Normalise(float[] s, float peak)
    {
        float max = 0f;
        foreach (float v in s)
            max = MathF.Max(max, MathF.Abs(v));
        if (max <= 1e-6f)
            return;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++)
            s[i] *= k;
    }

    private static uint Hash(string name)
    {
        uint h = 2166136261;
        foreach (char c in name)
            h = (h ^ c) * 16777619;
        return h;
    }

    /// <summary>Xorshift noise seeded per sound name, so a clip is the same on every run.</summary>
    private struct Noise(uint seed)
    {
        private uint _state = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state & 0xFFFFFF) / (float)0x800000 - 1f;
        }
    }
}
